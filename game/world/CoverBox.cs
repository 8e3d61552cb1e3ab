using System.Numerics;
using System.Runtime.CompilerServices;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>One flat block of snow cover: the centre of its footprint on the ground, its heading, and its footprint (across, along).</summary>
public readonly record struct CoverBox(Vector3 Position, float Heading, Vector2 Footprint);
