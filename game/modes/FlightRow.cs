using System.Numerics;

namespace Snowline.Game;

/// <summary>A flight: the row of a level with its chain of rings, in visiting order.</summary>
public sealed record FlightRow : LevelRow
{
    public required IReadOnlyList<Vector3> Rings { get; init; }
}
