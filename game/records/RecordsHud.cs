using Snowline.Engine;
using A = Snowline.Engine.RectTransform.Anchors;

namespace Snowline.Game;

/// <summary>What a session shows of the records: the split beside the countdown and the complete panel's time, medal and best.</summary>
public static class RecordsHud
{
    /// <summary>Where the complete panel's records lines sit, from its card's top; its buttons start below <see cref="CompleteRowsEnd"/>.</summary>
    public const float CompleteRowsTop = 246f, CompleteRowsEnd = 358f;

    /// <summary>Adds the session's <see cref="RunKeeper"/> with its labels on the HUD and the complete panel's card.</summary>
    public static RunKeeper Attach(GamePlayManager gpm, Transform hud, Transform completeCard)
    {
        var keeper = gpm.GameObject.AddComponent<RunKeeper>();
        keeper.gpm = gpm;
        // Left of the countdown, where the penalty's flash on its right mirrors it.
        keeper.split = Builders.Text(hud, "Split", MedalLook.Split(-12.3f), A.Top, -250, 90, 240, 70, 50f);

        float y = CompleteRowsTop;
        // "Time 1:23.45 (disc) Gold", centred as a whole on the card.
        keeper.runTime = Builders.Text(completeCard, "RunTime", "Time 0:00.00", A.Top, -150, y, 460, 56, 46f, align: TextAlign.Right);
        keeper.medalDisc = Builders.Image(completeCard, "MedalDisc", A.Top, 115, y + 4, 48, 48, MedalLook.ColorOf(Medal.None), 24f);
        keeper.medalDisc.Outline = Color.White.WithAlpha(0.7f);
        keeper.medalName = Builders.Text(completeCard, "MedalName", "", A.Top, 245, y, 190, 56, 44f, align: TextAlign.Left);
        keeper.bestLine = Builders.Text(completeCard, "BestLine", "", A.Top, 0, y + 58, 600, 44, 36f, MenuKit.SoftInk);
        return keeper;
    }
}
