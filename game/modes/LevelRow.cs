namespace Snowline.Game;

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
