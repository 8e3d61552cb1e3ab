namespace Snowline.Game;

/// <summary>
/// The ploughing campaign in the "GamePlay" scene: eight snow levels, then two hospital runs.
/// Snow bands are a little narrower than the blades (3.4 m, 2.2 m, 4.4 m), so a fair line clears
/// them; routes grow with the levels and each leaves a fair driver about a quarter of the countdown.
/// </summary>
public static class CampaignLevels
{
    public const string SceneName = "GamePlay";

    const float TractorBand = 2.7f, QuadBand = 1.6f, DozerBand = 3.6f;
    const string ByTractor = "Plow the Snowy Road using Tractor";
    const string ByQuadBike = "Plow the Snowy Road using Quad Bike!";
    const string ByBulldozer = "Plow the Snowy Road using BullDozer";

    public static readonly GameMode Mode = new()
    {
        Scene = SceneName,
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
    };
}
