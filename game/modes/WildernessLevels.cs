using System.Numerics;

namespace Snowline.Game;

/// <summary>
/// The wilderness in the "Wilderness" scene: the player is a wolf in the forest beyond the town.
/// One rabbit, one bear, then howling spots; later levels ask for two of a kind. The countdowns
/// are the usual ones by level number.
/// </summary>
public static class WildernessLevels
{
    public const string SceneName = "Wilderness";

    const string Fail = "The forest won this time.";
    const string Complete = "The pack will sing of this. Well done!";

    public static readonly GameMode<WildLevelRow> Mode = new()
    {
        Scene = SceneName,
        ProgressKey = CampaignLevels.ProgressKey + "." + SceneName,
        Medals = MedalThresholds.Standard,
        AnalyticsName = SceneName,
        Title = "Wilderness",
        Summary = "Be the wolf: hunt rabbits, fight off bears and howl at the moon.",
        Levels =
        [
            Row(1, "Hunt down the rabbit, then eat it!", rabbits: [WildernessMap.NearRabbit]),
            Row(2, "A bear roams the trail. Fight it off!", bears: [new(0f, 0f, -95f)]),
            Row(3, "Find the howling rock and howl at the moon!", spots: [new(0f, 0f, -110f)]),
            Row(4, "Follow the east trail to the moonlit clearing and howl!", spots: [new(80f, 0f, -40f)]),
            Row(5, "Two rabbits hide on the trail. Hunt and eat both!", rabbits: [WildernessMap.NearRabbit, WildernessMap.FarRabbit]),
            Row(6, "Howl at both howling spots on the trail!", spots: [new(0f, 0f, -105f), new(0f, 0f, 0f)]),
            Row(7, "Howl at the far clearings, east and west!", spots: [new(105f, 0f, -40f), new(-105f, 0f, 40f)]),
            Row(8, "Two bears guard the forest. Defeat them both!", bears: [new(0f, 0f, -95f), new(0f, 0f, 25f)], bearRange: 30f),
        ],
    };

    static WildLevelRow Row(int level, string text, WildernessMap.Rabbit[]? rabbits = null, Vector3[]? bears = null, Vector3[]? spots = null,
        float bearRange = 32f) => new()
    {
        Level = level,
        Vehicle = VehicleKind.Wolf,
        Mission = MissionKind.Wildlife,
        MissionText = text,
        FailText = Fail,
        CompleteText = Complete,
        Rabbits = rabbits ?? [],
        Bears = bears ?? [],
        Spots = spots ?? [],
        BearRange = bearRange,
    };
}
