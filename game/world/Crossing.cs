using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>A square where streets meet.</summary>
public sealed record Crossing(string Id, int Column, int Row, Vector3 Centre, float Size);
