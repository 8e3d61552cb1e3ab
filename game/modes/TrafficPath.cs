namespace Snowline.Game;

/// <summary>
/// Where traffic moves in a level, in crossings (column, row). Cars: a loop round a rectangle of
/// blocks, given by its corners, driven with the blocks on the right. Tram: a street along X
/// between two avenues, travelled there and back in one lane. People: the pavements of one block
/// (<see cref="Loop"/> holds the block's column and row).
/// </summary>
public sealed record TrafficPath(IReadOnlyList<(int C, int R)> Loop)
{
    public TrafficKind Kind { get; init; } = TrafficKind.Cars;
    /// <summary>Vehicles on the loop, or people on the block.</summary>
    public int Count { get; init; } = 2;
    /// <summary>The tram's lane: +1 on the north (+Z) side of its street, −1 on the south.</summary>
    public int Side { get; init; } = 1;

    /// <summary>Cars round the blocks between two opposite corner crossings.</summary>
    public static TrafficPath Cars((int C, int R) corner, (int C, int R) opposite, int count = 2)
    {
        var (c0, r0) = (Math.Min(corner.C, opposite.C), Math.Min(corner.R, opposite.R));
        var (c1, r1) = (Math.Max(corner.C, opposite.C), Math.Max(corner.R, opposite.R));
        return new TrafficPath([(c0, r0), (c0, r1), (c1, r1), (c1, r0)]) { Count = count };
    }

    /// <summary>The tram on street <paramref name="row"/> between two avenues, in the lane on <paramref name="side"/>.</summary>
    public static TrafficPath Tram(int row, int fromAvenue, int toAvenue, int side)
        => new([(Math.Min(fromAvenue, toAvenue), row), (Math.Max(fromAvenue, toAvenue), row)]) { Kind = TrafficKind.Tram, Count = 1, Side = side };

    /// <summary>People on the pavements of block (column, row).</summary>
    public static TrafficPath People(int column, int row, int count = 3) => new([(column, row)]) { Kind = TrafficKind.People, Count = count };
}
