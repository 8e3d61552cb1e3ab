namespace Snowline.Game;

/// <summary>
/// The ploughing campaign in the "GamePlay" scene: eight snow levels, then two hospital runs.
/// Snow bands are a little narrower than the blades (3.4 m, 2.2 m, 4.4 m), so a fair line clears
/// them; routes grow with the levels and each leaves a fair driver about a quarter of the countdown.
/// </summary>
public static class CampaignLevels
{
    public const string SceneName = "GamePlay";
    /// <summary>The campaign's progress key, the first of the game's; every other mode's is this with its scene after a dot.</summary>
    public const string ProgressKey = "unlockedLevels";

    /// <summary>
    /// Against the blades of 3.4, 2.2 and 4.4 m these leave 0.7, 0.6 and 0.8 m to spare for
    /// steering. Each goes with a fixed across value in the rows: 2.7 with 3, 1.6 with 2 and 3.6
    /// with 4. A wider band uses up the margin that lets a single pass clear the snow.
    /// </summary>
    const float TractorBand = 2.7f, QuadBand = 1.6f, DozerBand = 3.6f;
    /// <summary>
    /// Has no exclamation mark because level 1 shows it bare and level 2 appends one; the quad bike
    /// text carries its own.
    /// </summary>
    const string ByTractor = "Plow the Snowy Road using Tractor";
    const string ByQuadBike = "Plow the Snowy Road using Quad Bike!";
    const string ByBulldozer = "Plow the Snowy Road using BullDozer";

    public static readonly GameMode<LevelRow> Mode = new()
    {
        Scene = SceneName,
        // The campaign's keys came before the other modes: its progress and analytics keep their first names.
        ProgressKey = ProgressKey,
        Medals = MedalThresholds.Standard,
        EndingScene = SessionPanels.EndingScene,
        ChoosesVehicle = true,
        Title = "Snow Plough",
        Summary = "Plough the town's roads against the clock, then race patients to the hospital.",
        ArrowsHiddenFrom = 6,
        NextHiddenLevels = [8, 10],
        Levels =
        [
            Snow(1, VehicleKind.Tractor, 8, MissionStart.Ambulance, ByTractor, steps: 9, across: 3, TractorBand, (0, 1), (1, 1), (2, 1)),
            Snow(2, VehicleKind.Tractor, 10, MissionStart.Helicopter, ByTractor + "!", steps: 9, across: 3, TractorBand, (3, 0), (3, 1), (4, 1), (5, 1)),
            Snow(3, VehicleKind.QuadBike, 12, MissionStart.Ambulance, ByQuadBike, steps: 11, across: 2, QuadBand, (0, 4), (1, 4), (1, 3), (2, 3)),
            Snow(4, VehicleKind.Bulldozer, 12, MissionStart.Helicopter, ByBulldozer, steps: 7, across: 4, DozerBand, (5, 3), (4, 3), (4, 2), (3, 2)),
            Snow(5, VehicleKind.QuadBike, 15, MissionStart.Ambulance, ByQuadBike, steps: 15, across: 2, QuadBand, (0, 0), (1, 0), (2, 0), (2, 1), (3, 1)),
            Snow(6, VehicleKind.QuadBike, 25, MissionStart.Ambulance, ByQuadBike, steps: 18, across: 2, QuadBand,
                (5, 5), (4, 5), (3, 5), (3, 4), (2, 4), (2, 5), (1, 5)),
            Snow(7, VehicleKind.Bulldozer, 28, MissionStart.Ambulance, ByBulldozer, steps: 14, across: 4, DozerBand,
                (1, 2), (0, 2), (0, 3), (1, 3), (1, 4), (2, 4), (3, 4), (3, 3)),
            Snow(8, VehicleKind.Bulldozer, 50, MissionStart.Helicopter, ByBulldozer, steps: 26, across: 4, DozerBand,
                (5, 0), (4, 0), (4, 1), (4, 2), (5, 2), (5, 3), (5, 4), (4, 4), (3, 4), (3, 3), (2, 3), (2, 2), (1, 2)),
            Hospital(9, steps: 5, pickup: 1, (2, 1), (3, 1), (3, 2), (3, 3), (4, 3), (4, 4)),
            Hospital(10, steps: 10, pickup: 5, (0, 5), (0, 4), (0, 3), (1, 3), (1, 2), (2, 2), (3, 2), (4, 2), (4, 3), (5, 3), (5, 4)),
        ],
    };

    /// <summary>
    /// Fields not set here, such as Pickup and the fail and complete texts, keep the defaults of
    /// LevelRow. The route comes last as params so that its points can be listed bare: level 1
    /// gives three points, 9 steps, a percentage of 8 and the five traffic paths of TrafficOf(1).
    /// </summary>
    static LevelRow Snow(int level, VehicleKind vehicle, int percentage, MissionStart start, string text, int steps, int across, float band,
        params (int C, int R)[] route) => new()
    {
        Level = level,
        Vehicle = vehicle,
        Mission = MissionKind.Ploughing,
        Percentage = percentage,
        Start = start,
        MissionText = text,
        Route = route,
        RouteSteps = steps,
        Across = across,
        BandWidth = band,
        TrafficPaths = TrafficOf(level),
    };

    // The hospital runs keep the vehicles, vehicle number and gauge of the scene; the tractor is
    // moved to the start, and the mission dialog keeps its authored text.
    static LevelRow Hospital(int level, int steps, int pickup, params (int C, int R)[] route) => new()
    {
        Level = level,
        Vehicle = VehicleKind.Tractor,
        SetsVehicle = false,
        Mission = MissionKind.Hospital,
        Start = MissionStart.ShowGroup,
        Route = route,
        RouteSteps = steps,
        Pickup = pickup,
        FailText = "The patient did not reach the hospital in time.",
        CompleteText = "The patient reached the hospital. Well done!",
        TrafficPaths = TrafficOf(level),
    };

    // Loops round blocks near each route (crossing it at crossings), a tram on a street along X
    // and people on a few blocks; more of them in the later levels.
    static IReadOnlyList<TrafficPath> TrafficOf(int level) => level switch
    {
        1 => [Cars((0, 1), (1, 2), 2), Cars((2, 1), (4, 2), 3), Tram(1, 0, 4, -1), People(0, 1, 3), People(1, 0, 2)],
        2 => [Cars((1, 0), (3, 1), 3), Cars((4, 1), (5, 2), 2), Cars((0, 1), (2, 3), 3), Tram(2, 2, 5, 1), People(3, 1, 3), People(2, 0, 2)],
        3 => [Cars((0, 3), (1, 4), 2), Cars((2, 3), (4, 5), 4), Cars((1, 1), (3, 2), 3), Cars((3, 0), (5, 1), 2), Tram(2, 0, 4, 1),
              People(0, 3, 3), People(1, 2, 2)],
        4 => [Cars((4, 3), (5, 4), 2), Cars((1, 2), (3, 3), 3), Cars((2, 0), (4, 1), 2), Cars((0, 3), (2, 5), 3), Tram(1, 0, 5, 1),
              People(4, 2, 3), People(3, 2, 2)],
        5 => [Cars((0, 1), (2, 2), 3), Cars((4, 2), (5, 4), 2), Cars((0, 3), (2, 5), 3), Cars((3, 2), (4, 3), 2), Tram(2, 0, 3, 1),
              People(1, 0, 3), People(2, 1, 2)],
        6 => [Cars((3, 3), (5, 4), 3), Cars((0, 3), (2, 4), 3), Cars((1, 1), (3, 2), 3), Cars((3, 0), (5, 2), 3), Cars((0, 0), (1, 2), 2),
              Tram(3, 0, 5, -1), People(3, 4, 3), People(2, 4, 2)],
        7 => [Cars((0, 3), (1, 5), 3), Cars((1, 2), (3, 4), 4), Cars((4, 0), (5, 3), 3), Cars((1, 0), (3, 1), 3), Cars((3, 4), (5, 5), 3),
              Tram(1, 0, 4, 1), People(1, 1, 3), People(0, 2, 2)],
        8 => [Cars((0, 0), (2, 2), 3), Cars((2, 0), (4, 1), 3), Cars((4, 0), (5, 2), 2), Cars((0, 3), (2, 5), 3), Cars((2, 3), (4, 4), 2),
              Cars((4, 2), (5, 4), 1), Cars((2, 1), (4, 3), 2), Tram(3, 0, 2, -1),
              People(4, 0, 3), People(3, 3, 2), People(1, 2, 2)],
        9 => [Cars((0, 1), (2, 3), 3), Cars((3, 1), (5, 3), 4), Cars((1, 3), (3, 5), 3), Cars((2, 0), (5, 1), 3), Tram(5, 0, 5, 1),
              People(2, 1, 3), People(3, 3, 3)],
        10 => [Cars((0, 3), (2, 5), 4), Cars((1, 0), (3, 2), 4), Cars((2, 2), (4, 4), 4), Cars((4, 0), (5, 2), 2), Cars((3, 4), (5, 5), 3),
               Tram(0, 0, 5, -1), People(0, 2, 3), People(1, 1, 2)],
        _ => [],
    };

    /// <summary>
    /// Takes two opposite corners of the loop and the number of cars. The table gives the corner
    /// with the lower column and row first: (0, 1), (1, 2), 2 is a loop round one block with two
    /// cars.
    /// </summary>
    static TrafficPath Cars((int C, int R) corner, (int C, int R) opposite, int count) => TrafficPath.Cars(corner, opposite, count);
    /// <summary>
    /// The row comes first here, then the avenues the line runs between, lower one first, and a
    /// side of 1 or -1. Tram(2, 2, 5, 1) is row 2 from avenue 2 to 5.
    /// </summary>
    static TrafficPath Tram(int row, int fromAvenue, int toAvenue, int side) => TrafficPath.Tram(row, fromAvenue, toAvenue, side);
    /// <summary>
    /// Takes the column before the row, the other way round from Tram: People(3, 1, 3) puts three
    /// people at column 3, row 1. The table keeps both numbers within 0 to 4, while route points go
    /// up to 5.
    /// </summary>
    static TrafficPath People(int column, int row, int count) => TrafficPath.People(column, row, count);
}
