/*
 * Builds the fixed table of garbage rounds once, when the class is first used, and exposes it as a
 * single mode object. Each table entry passes its legs and traffic through the small private
 * helpers, which return finished rows and paths. The mode checks the list as it is assigned, so
 * rows must stay in order and numbered from 1 without gaps, or type initialisation throws.
 */
namespace Snowline.Game;

/// <summary>
/// The garbage run in the "GarbageRun" scene: the garbage truck empties the town's bins against
/// the clock. Level 1 is one stop; levels 2 and 3 a stop and then back to the depot; levels 4 to 6
/// two stops. Rounds grow with the levels and run through streets with traffic. The countdowns
/// are the usual ones by level number; every level keeps its distance marker.
/// </summary>
public static class GarbageLevels
{
    /// <summary>
    /// Also the analytics name and the suffix of the progress key, so changing it makes saved
    /// progress read from a new key, which starts again at level 1.
    /// </summary>
    public const string SceneName = "GarbageRun";

    const string Fail = "The bins are still full. The round ran out of time.";
    const string Complete = "Every bin emptied. The street thanks you!";

    /// <summary>
    /// In a two-leg level the second leg must begin with the first one's last crossing: in level 2
    /// the truck stops between (3, 1) and (4, 1), so the next leg starts at (4, 1).
    /// </summary>
    public static readonly GameMode<GarbageLevelRow> Mode = new()
    {
        Scene = SceneName,
        ProgressKey = CampaignLevels.ProgressKey + "." + SceneName,
        Medals = MedalThresholds.Standard,
        AnalyticsName = SceneName,
        Title = "Garbage Run",
        Summary = "Drive the garbage truck through the busy town, stop at the bins and beat the clock.",
        NextHiddenLevels = [6],
        Levels =
        [
            Row(1, "Drive to the bins and stop beside them!", false,
                [Leg((1, 0), (1, 1), (2, 1))],
                [Cars((1, 0), (2, 1), 2), Cars((2, 1), (3, 2), 2), People(1, 0, 2)]),
            Row(2, "Empty the bins, then bring the truck back to the depot!", true,
                [Leg((3, 0), (3, 1), (4, 1)), Leg((4, 1), (4, 2), (3, 2))],
                [Cars((3, 1), (4, 2), 3), Cars((1, 0), (3, 1), 2), People(3, 1, 2)]),
            Row(3, "Collect the bins behind the shops, then head for the depot!", true,
                [Leg((0, 3), (1, 3), (1, 2), 0.55f), Leg((1, 2), (2, 2), (2, 1))],
                [Cars((0, 2), (1, 3), 2), Cars((1, 1), (2, 2), 3), People(1, 2, 2)]),
            Row(4, "Two streets wait for you today. Empty both bins!", false,
                [Leg((5, 3), (4, 3), (4, 2)), Leg((4, 2), (3, 2), (3, 1))],
                [Cars((4, 2), (5, 3), 3), Cars((3, 1), (4, 2), 3), Cars((2, 2), (3, 3), 2), People(4, 2, 2)]),
            Row(5, "Rush hour! Weave through the traffic to both bins!", false,
                [Leg((0, 0), (1, 0), (2, 0), (2, 1)), Leg((2, 1), (3, 1), (3, 2), (4, 2))],
                [Cars((0, 0), (2, 1), 4), Cars((3, 1), (4, 2), 3), Cars((2, 1), (3, 2), 2), People(2, 1, 2), People(1, 0, 2)]),
            Row(6, "The long round: two bins across town before the clock runs out!", false,
                [Leg((5, 5), (4, 5), (3, 5), (3, 4)), Leg((3, 4), (2, 4), (2, 3), (1, 3), (1, 2))],
                [Cars((3, 4), (5, 5), 4), Cars((1, 2), (2, 4), 4), Cars((2, 3), (3, 4), 2), Tram(1, 0, 4, 1), People(3, 4, 2), People(1, 3, 2)]),
        ],
    };

    static GarbageLeg Leg(params (int C, int R)[] through) => new(through);
    /// <summary>
    /// Places the stop off the middle of the street: 0.55 in level 3 is just past halfway from (1,
    /// 3) to (1, 2).
    /// </summary>
    static GarbageLeg Leg((int C, int R) a, (int C, int R) b, (int C, int R) c, float at) => new([a, b, c], at);

    /// <summary>
    /// Needs at least one leg, since the route is the first leg's crossings. Countdown is left
    /// unset and follows the level number, for example 120 s for level 4.
    /// </summary>
    static GarbageLevelRow Row(int level, string text, bool depot, GarbageLeg[] legs, TrafficPath[] traffic) => new()
    {
        Level = level,
        Vehicle = VehicleKind.GarbageTruck,
        Mission = MissionKind.Garbage,
        MissionText = text,
        FailText = Fail,
        CompleteText = Complete,
        Route = legs[0].Through,
        Legs = legs,
        EndsAtDepot = depot,
        TrafficPaths = traffic,
    };

    /// <summary>
    /// The corners may come in either order: (3, 1) and (4, 2) give the loop (3, 1), (3, 2), (4,
    /// 2), (4, 1).
    /// </summary>
    static TrafficPath Cars((int C, int R) corner, (int C, int R) opposite, int count) => TrafficPath.Cars(corner, opposite, count);
    static TrafficPath Tram(int row, int fromAvenue, int toAvenue, int side) => TrafficPath.Tram(row, fromAvenue, toAvenue, side);
    static TrafficPath People(int column, int row, int count) => TrafficPath.People(column, row, count);

}
