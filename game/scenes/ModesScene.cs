/*
 * Builds one card for each entry of GameModes.All, placed by CardOffset, and binds it to a single
 * ModeSelection component. A card passes its index in that list to chooseMode, so the loop's order
 * and the list's order must stay the same. Progress comes from the world's preferences and medals
 * from its RecordBook, both read once as the scene is built.
 */
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>Every mode of the game as a card (its name, a short line, its progress) over the town square, and the way back.</summary>
public static class ModesScene
{
    /// <summary>
    /// The steps leave gaps of 60 between columns and 30 between rows; CentreY moves the whole
    /// block down from the screen centre.
    /// </summary>
    public const float CardWidth = 840f, CardHeight = 270f, ColumnStep = 900f, RowStep = 300f, CentreY = 40f;

    [Scene(ModeSelection.SceneName)]
    static void Build(World world)
    {
        var canvas = MenuKit.TownMenu(world, "Modes");
        var selection = new GameObject(world, "ModeSelection").AddComponent<ModeSelection>();
        selection.btnSound = MenuKit.ClickSound(world);

        var modes = GameModes.All;
        for (int i = 0; i < modes.Count; i++)
        {
            var mode = modes[i];
            var (x, y) = CardOffset(i, modes.Count);
            // The button's own text is empty because the texts added below carry the content; the
            // current mode's card stands out by its colour.
            var card = Builders.Button(canvas, "Mode " + mode.Scene, "", Anchors.Center, x, y, CardWidth, CardHeight,
                mode == GameModes.Current ? MenuKit.Primary : MenuKit.Secondary);
            card.Bind(selection, nameof(ModeSelection.chooseMode), i);
            if (mode == GameModes.Current) card.Default();
            Builders.Text(card.Transform, "Name", mode.Title, Anchors.Top, 0, 20, CardWidth - 60, 72, 60f);
            Builders.Text(card.Transform, "Summary", mode.Summary, Anchors.Top, 0, 98, CardWidth - 70, 100, 36f, MenuKit.Ink, wrap: true);
            // Progress takes 510 from the left edge and the medals 330 from the right, which
            // together fill the 840 width exactly; widening either makes them overlap.
            Builders.Text(card.Transform, "Progress", ModeSelection.ProgressText(mode, world.Prefs), Anchors.BottomLeft, 30, -16, 480, 48, 34f,
                MenuKit.Ink, TextAlign.Left);
            Builders.Text(card.Transform, "Medals", ModeSelection.MedalsText(mode, RecordBook.Of(world)), Anchors.BottomRight, -30, -16, 300, 48, 34f,
                MenuKit.Ink, TextAlign.Right);
        }

        Builders.Button(canvas, "BackButton", "Back", Anchors.TopLeft, 40, 40, 220, 84, MenuKit.Quiet, 36f)
            .Shortcut(Key.Escape).Bind(selection, nameof(ModeSelection.toMainMenu));
    }

    /// <summary>Where card <paramref name="index"/> of <paramref name="count"/> sits from the screen centre: two columns, rows centred.</summary>
    public static (float X, float Y) CardOffset(int index, int count)
    {
        int columns = count == 1 ? 1 : 2;
        int rows = (count + columns - 1) / columns;
        int row = index / columns, column = index % columns;
        // An odd last card is centred alone: index 4 of 5 is in row 2 with inRow 1, which gives
        // (0, 340), while index 1 gives (450, -260).
        int inRow = Math.Min(columns, count - row * columns);
        return ((column - (inRow - 1) / 2f) * ColumnStep, (row - (rows - 1) / 2f) * RowStep + CentreY);
    }
}
