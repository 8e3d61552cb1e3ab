/*
 * Builds the level menu for whichever mode GameModes.Current holds when the scene loads. Build
 * first creates one LevelSelection component, then binds the buttons to its methods by name and
 * hands it the objects it works on: the locks, the continue button, the locked panel and the
 * loading overlay. Each pass of the level loop asks ButtonOffset for a place, then has Record and
 * Lock add their parts to the new button. Levels count from 1 in the bindings and records, while
 * the locks array counts from 0.
 */
using Snowline.Engine;
using static Snowline.Engine.RectTransform;

namespace Snowline.Game;

/// <summary>The current mode's level buttons with locks, the locked-level panel, a continue button and the way back.</summary>
public static class LevelSelectionScene
{
    /// <summary>
    /// FirstRowY is the top row's height for a two-row layout only; ButtonOffset shifts it for
    /// other row counts. Y grows downward, and the steps leave gaps of 50 between columns and 70
    /// between rows.
    /// </summary>
    public const float ButtonWidth = 250f, ButtonHeight = 190f, ColumnStep = 300f, FirstRowY = -150f, RowStep = 260f;

    [Scene("LevelSelection")]
    static void Build(World world)
    {
        // The mode needs at least one row, since Rows[0] is read for both the square's vehicle and
        // the loading overlay.
        var mode = GameModes.Current;
        // The mode's own vehicle drives round the square behind its levels.
        var canvas = MenuKit.TownMenu(world, "Select Level", mode.Rows[0].Vehicle);
        var selection = new GameObject(world, "LevelSelection").AddComponent<LevelSelection>();
        selection.btnSound = MenuKit.ClickSound(world);
        MenuKit.Caption(canvas, "ModeName", mode.Title, 40f, Anchors.Top, 0, 170, 700, 66, MenuKit.SoftInk);

        var records = RecordBook.Of(world);
        // Holds the lock of level n at index n - 1, so the loop must fill it in level order.
        var locks = new GameObject[mode.LastLevel];
        for (int i = 0; i < locks.Length; i++)
        {
            int level = i + 1;
            var (x, y) = ButtonOffset(level, locks.Length);
            var button = Builders.Button(canvas, $"Level{level}", level.ToString(), Anchors.Center, x, y, ButtonWidth, ButtonHeight, MenuKit.Secondary, 96f);
            button.Bind(selection, nameof(LevelSelection.selectLevel), level);
            Builders.Text(button.Transform, "Caption", "LEVEL", Anchors.Top, 0, 10, ButtonWidth, 40, 30f, MenuKit.SoftInk);
            // The medal and the best time are looked up by mode as well as level, so the same
            // level number in another mode has its own record.
            Record(button.Transform, records.MedalOf(mode, level), records.Best(mode, level));
            // Every button gets a lock here, whatever the player's progress. It is added last so
            // that it covers the caption and the record.
            locks[i] = Lock(button.Transform);
        }
        selection.locks = locks;

        // One value feeds both the button's label and its bound argument, so the level named is
        // the level picked.
        int resume = LevelSelection.ProgressLevel(world);
        var continueButton = Builders.Button(canvas, "ContinueButton", $"Continue · Level {resume}", Anchors.Bottom, 0, -MenuKit.AboveBanners, 560, 110, MenuKit.Primary, 50f)
            .Default().Bind(selection, nameof(LevelSelection.selectLevel), resume);
        selection.selectBtn = continueButton.GameObject;

        Builders.Button(canvas, "BackButton", "Back", Anchors.TopLeft, 40, 40, 220, 84, MenuKit.Quiet, 36f)
            // Back to where the mode or the car was chosen.
            .Shortcut(Key.Escape).Bind(selection, LevelSelection.BackMethod(mode));
        Builders.Button(canvas, "MenuButton", "Menu", Anchors.TopRight, -40, 40, 220, 84, MenuKit.Quiet, 36f)
            .Bind(selection, nameof(LevelSelection.toMainMenu));

        var locked = Builders.Panel(canvas, "LevelLockedPanel", "Level Locked", 900, 440, active: true);
        var card = Builders.CardOf(locked);
        Builders.Text(card, "Body", "Win the levels before this one to unlock it.", Anchors.Top, 0, 150, 800, 110, 38f, MenuKit.SoftInk, wrap: true);
        // Closing the panel brings the continue button back, which a locked pick hid.
        var bringBack = locked.AddComponent<ObjectSwitch>();
        bringBack.target = continueButton.GameObject;
        Builders.Button(card, "OkButton", "OK", Anchors.Bottom, 0, -50, 320, 100, MenuKit.Primary)
            .Default().Shortcut(Key.Escape)
            .Bind(selection, nameof(LevelSelection.toggleLockPanel), false)
            .Bind(bringBack, nameof(ObjectSwitch.switchOn));
        // Filled while active and hidden only now, so the menu opens with the panel closed.
        locked.SetActive(false);
        selection.levelLockedPanel = locked;

        selection.loading = MenuKit.LoadingOverlay(canvas, mode.Rows[0].Vehicle);
    }

    /// <summary>Where a level's button sits from the screen centre: rows of five (ten levels: two rows), each row centred.</summary>
    public static (float X, float Y) ButtonOffset(int level, int count)
    {
        // For level 7 of 10, i is 6, which gives row 1, column 1 and the offset (-300, 110).
        int i = level - 1;
        // Rounds up, so 10 levels take 2 rows and 11 take 3.
        int rows = (count + PerRow - 1) / PerRow;
        int row = i / PerRow;
        // A short last row is centred on its own count: with 12 levels the third row holds 2, at
        // -150 and 150.
        int inRow = Math.Min(PerRow, count - row * PerRow);
        // Each row beyond two lifts the top by half a step, keeping the block's middle at -20:
        // three rows start at -280, a single row at -20.
        float firstRow = FirstRowY - (rows - 2) * RowStep / 2f;
        return ((i % PerRow - (inRow - 1) / 2f) * ColumnStep, firstRow + row * RowStep);
    }

    const int PerRow = 5;

    /// <summary>A level's medal in the button's corner and its best time along the bottom (nothing for a level never won).</summary>
    static void Record(Transform button, Medal medal, RunRecord? best)
    {
        if (medal != Medal.None)
        {
            var disc = Builders.Image(button, "Medal", Anchors.TopRight, -14, 14, 44, 44, MedalLook.ColorOf(medal), 22f);
            disc.Outline = Color.White.WithAlpha(0.7f);
            // Lets a press on the medal reach the level button beneath it.
            disc.RaycastTarget = false;
        }
        if (best is { } b)
            Builders.Text(button, "BestTime", MedalLook.Time(b.Time), Anchors.Bottom, 0, -6, ButtonWidth - 20, 38, 30f, MenuKit.Ink);
    }

    static GameObject Lock(Transform button)
    {
        var cover = Builders.Cover(button, "Lock", Color.Hex("#0f1b29f5"));
        cover.GetComponent<Image>()!.CornerRadius = ButtonHeight * 0.3f;
        // A clear fill with a thick outline leaves a hollow loop. It spans -56 to 4 and the body
        // -13 to 49, so the body, added after it, hides the loop's lower end.
        var shackle = Builders.Image(cover.Transform, "Shackle", Anchors.Center, 0, -26, 56, 60, Color.Clear, 26f);
        shackle.Outline = Color.Hex("#e8c25a");
        shackle.OutlineWidth = 9f;
        Builders.Image(cover.Transform, "Body", Anchors.Center, 0, 18, 84, 62, Color.Hex("#e8c25a"), 10f);
        Builders.Text(cover.Transform, "Text", "Locked", Anchors.Bottom, 0, -12, ButtonWidth, 40, 30f, MenuKit.SoftInk);
        return cover;
    }
}
