/*
 * Builds the campaign's closing screen: a titled town menu, a card with two wrapped texts, and two
 * buttons bound by method name to an Ending component, which is made first because the bindings
 * need it.
 */
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>The campaign's finale over the town square: a word of thanks, and the ways back to the menus.</summary>
public static class EndingScene
{
    [Scene(SessionPanels.EndingScene)]
    static void Build(World world)
    {
        var canvas = MenuKit.TownMenu(world, "The Town Is Clear!");
        var ending = new GameObject(world, "Ending").AddComponent<Ending>();
        ending.btnSound = MenuKit.ClickSound(world);

        var card = Builders.Image(canvas, "Card", Anchors.Center, 0, -40, 1200, 420, Builders.PanelColor, 36f).Transform;
        Builders.Text(card, "Thanks", "Every street is ploughed and every patient reached the hospital.", Anchors.Top, 0, 50, 1080, 130,
            44f, wrap: true);
        Builders.Text(card, "More", "Play any level again from the level selection, or try another mode.", Anchors.Top, 0, 200, 1080, 110,
            36f, MenuKit.SoftInk, wrap: true);

        // Centred 260 either side of the middle and 460 wide, the two buttons leave a gap of 60
        // between them.
        Builders.Button(canvas, "LevelsButton", "Level Selection", Anchors.Center, -260, 280, 460, 110, MenuKit.Secondary)
            .Bind(ending, nameof(Ending.toLevelSelection));
        // Both the default button and the Escape key lead here, so either way of dismissing the
        // screen ends at the main menu.
        Builders.Button(canvas, "MenuButton", "Main Menu", Anchors.Center, 260, 280, 460, 110, MenuKit.Primary)
            .Default().Shortcut(Key.Escape).Bind(ending, nameof(Ending.toMainMenu));
    }
}
