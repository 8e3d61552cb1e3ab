namespace Snowline.Game;

/// <summary>A garbage level: its legs, in visiting order. The stops are the first one or two, the depot (levels 2 and 3) the last.</summary>
public sealed record GarbageLevelRow : LevelRow
{
    public required IReadOnlyList<GarbageLeg> Legs { get; init; }
    /// <summary>True when the last leg ends at the depot rather than at a stop.</summary>
    public bool EndsAtDepot { get; init; }

    public int StopCount => EndsAtDepot ? Legs.Count - 1 : Legs.Count;
}
