using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>The land between four streets; <see cref="Min"/>/<see cref="Max"/> are its kerbs.</summary>
public sealed record Block(int Column, int Row, BlockKind Kind, Vector3 Min, Vector3 Max)
{
    public Vector3 Centre => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
}
