using System.Numerics;

namespace Snowline.Game;

/// <summary>
/// The helicopter flights in the "Helicopter" scene: three courses over the town, all from the
/// helipad on the hospital's roof. Rings hang over streets, crossings and low blocks, high enough
/// that no building, tree or traffic reaches them, and below 70 m, since a full engine cannot hold
/// the helicopter much above 80 m. Where a leg crosses the tall offices in the middle of town it
/// is flown above their roofs.
/// </summary>
public static class HelicopterLevels
{
    public const string SceneName = "Helicopter";

    const string FailText = "Time ran out before the last ring.";
    const string CompleteText = "Every ring flown. Well done, pilot!";

    public static readonly GameMode<FlightRow> Mode = new()
    {
        Scene = SceneName,
        ProgressKey = CampaignLevels.ProgressKey + "." + SceneName,
        Medals = MedalThresholds.Standard,
        AnalyticsName = SceneName,
        Title = "Helicopter Flights",
        Summary = "Take off from the hospital roof and fly the rings over the town against the clock.",
        Levels =
        [
            Flight(1, 120f, "Fly through the rings over the town!", trafficAsLevel: 1,
                new(122f, 26f, 150f), new(60f, 32f, 150f), new(30f, 36f, 120f), new(30f, 40f, 60f),
                new(-30f, 34f, 30f), new(-90f, 40f, -30f), new(-90f, 30f, -120f)),
            Flight(2, 150f, "Follow the arrow round the edge of town!", trafficAsLevel: 4,
                new(122f, 26f, 150f), new(150f, 30f, 90f), new(150f, 34f, 0f), new(90f, 36f, -90f),
                new(30f, 42f, -90f), new(-30f, 46f, -30f), new(-90f, 40f, 30f), new(-90f, 30f, 90f),
                new(-150f, 25f, 150f)),
            Flight(3, 180f, "High over the offices, low over the houses: the grand tour!", trafficAsLevel: 8,
                new(122f, 26f, 150f), new(60f, 60f, 60f), new(0f, 65f, 0f), new(-60f, 50f, -60f),
                new(-120f, 20f, -120f), new(-120f, 22f, -30f), new(-90f, 30f, 30f), new(-90f, 45f, 90f),
                new(-30f, 50f, 150f), new(30f, 45f, 150f), new(90f, 40f, 150f), new(150f, 30f, 90f)),
        ],
    };

    // The town below is as busy as on a day of the campaign: its traffic, tram and people drive
    // on the ground, far under the lowest ring.
    static FlightRow Flight(int level, float countdown, string text, int trafficAsLevel, params Vector3[] rings) => new()
    {
        Level = level,
        Vehicle = VehicleKind.Helicopter,
        Mission = MissionKind.Flight,
        Countdown = countdown,
        MissionText = text,
        FailText = FailText,
        CompleteText = CompleteText,
        Rings = rings,
        TrafficPaths = CampaignLevels.Mode.Row(trafficAsLevel)!.TrafficPaths,
    };

}
