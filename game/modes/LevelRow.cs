namespace Snowline.Game;

/// <summary>What the player drives or steers in a level.</summary>
public enum VehicleKind { Tractor, QuadBike, Bulldozer, GarbageTruck, Wolf, Helicopter }

/// <summary>The driving scene's vehicle numbers (<see cref="GameConstants.activeCharacter"/>): 1 the tractor, 2 the bulldozer, 3 the quad bike.</summary>
public static class VehicleNumbers
{
    public static int Of(VehicleKind kind) => kind switch
    {
        VehicleKind.Bulldozer => 2,
        VehicleKind.QuadBike => 3,
        _ => 1,
    };

    /// <summary>The kind a number names; any other number names the tractor.</summary>
    public static VehicleKind KindOf(int number) => number switch
    {
        2 => VehicleKind.Bulldozer,
        3 => VehicleKind.QuadBike,
        _ => VehicleKind.Tractor,
    };
}

/// <summary>What a level asks of the player.</summary>
public enum MissionKind { Ploughing, Hospital, Garbage, Wildlife, Flight }

/// <summary>What the level setup's mission start step does (<see cref="LevelManager.startGame"/>).</summary>
public enum MissionStart { None, Ambulance, Helicopter, ShowGroup }

/// <summary>What moves along a <see cref="TrafficPath"/>.</summary>
public enum TrafficKind { Cars, Tram, People }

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

/// <summary>
/// Every fact of one level of a mode. Whatever needs a level fact (the level setup, the
/// countdown, the mission dialog, the level content, the autopilot, the level selection, the
/// command line) reads it from here. A mode with facts of its own derives a record from this one.
/// </summary>
public record LevelRow
{
    public required int Level { get; init; }
    public required VehicleKind Vehicle { get; init; }
    public required MissionKind Mission { get; init; }

    /// <summary>
    /// True: the level setup switches on this vehicle alone, sets the vehicle number and the gauge
    /// and points the camera at it. False: it leaves the vehicles, those numbers and the camera as
    /// they are and only moves <see cref="Vehicle"/> to the start.
    /// </summary>
    public bool SetsVehicle { get; init; } = true;

    /// <summary>The countdown's start, seconds; unless a row says otherwise, the usual one for its level number.</summary>
    public float Countdown
    {
        get => countdown ?? StandardCountdown(Level);
        init => countdown = value;
    }
    readonly float? countdown;

    /// <summary>Pieces of snow cleared per gauge point (the gauge reads pieces ÷ this); null leaves the earlier value.</summary>
    public int? Percentage { get; init; }

    public MissionStart Start { get; init; }

    /// <summary>The crossings (column, row) the route visits first; it is continued to <see cref="RouteSteps"/> streets.</summary>
    public IReadOnlyList<(int C, int R)> Route { get; init; } = [];
    public int RouteSteps { get; init; }
    /// <summary>Snow pieces side by side across the band, and the band's width in metres.</summary>
    public int Across { get; init; } = 3;
    public float BandWidth { get; init; } = 2.4f;
    /// <summary>Destination missions: the route step whose middle holds the pickup point (−1: none).</summary>
    public int Pickup { get; init; } = -1;

    /// <summary>Where traffic drives in this level.</summary>
    public IReadOnlyList<TrafficPath> TrafficPaths { get; init; } = [];

    /// <summary>The mission dialog's opening text; null keeps the dialog's authored text.</summary>
    public string? MissionText { get; init; }
    /// <summary>The hint lines of the fail and complete panels.</summary>
    public string FailText { get; init; } = "The roads are still snowed in.";
    public string CompleteText { get; init; } = "The roads are clear. Well done!";

    /// <summary>A level with a snow band and a clearing gauge.</summary>
    public bool IsSnowLevel => Mission == MissionKind.Ploughing;

    /// <summary>The vehicle number the session keeps in <see cref="GameConstants.activeCharacter"/>.</summary>
    public int VehicleNumber => VehicleNumbers.Of(Vehicle);

    /// <summary>The usual countdown start by level number: 90 s for levels 1–3, rising to 420 s at level 8, 300 s beyond.</summary>
    public static float StandardCountdown(int level) => level switch
    {
        1 or 2 or 3 => 90f,
        4 or 5 => 120f,
        6 => 150f,
        7 => 240f,
        8 => 420f,
        _ => 300f,
    };
}
