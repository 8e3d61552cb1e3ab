using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

/// <summary>
/// The menu screens at the window sizes players use: everything on screen, text big enough to
/// read and short enough for its box, and no two buttons of one layer on top of each other.
/// </summary>
public class MenuLayoutTests
{
    public static TheoryData<string, int, int> Screens()
    {
        var data = new TheoryData<string, int, int>();
        foreach (string scene in new[] { "Loading", "MainMenu", "VehicleSelection", "LevelSelection", "CharacterSelection", "Modes", "Settings", "Ending" })
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (1600, 1200), (800, 600) })
            data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Menus_fit_the_screen(string scene, int width, int height)
    {
        using var run = new MenuHarness();
        // Every level won, at the longest time, with every kind of medal: the level selection and the Modes cards show them.
        var records = RecordBook.Of(run.World);
        foreach (var mode in GameModes.All)
            for (int level = 1; level <= mode.LastLevel; level++)
                records.Offer(mode, level, 5999.99f, 0f, (Medal)(1 + level % 3), [], null);
        run.World.ScreenWidth = width;
        run.World.ScreenHeight = height;
        run.World.Scenes.LoadNow(scene);
        run.Step();
        // Show every panel that can come up, on top of what is already there.
        foreach (string panel in new[] { "ExitPanel", "LevelLockedPanel", "LoadingOverlay" })
            run.World.FindIncludingInactive(panel)?.SetActive(true);
        run.World.UI.Invalidate();
        var layout = run.World.UI.Layout();
        Assert.NotEmpty(layout);

        var problems = new List<string>();
        foreach (var e in layout)
        {
            var r = e.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                problems.Add($"{Path(e.Object)} leaves the screen: {r}");
            if (e.Object.GetComponent<Label>() is { } label && label.Text.Length > 0)
            {
                float px = label.FontSize * e.Scale;
                if (px < 12f) problems.Add($"{Path(e.Object)} is {px:F1} px high");
                // A generous estimate of a line's width for a sans-serif face.
                float estimate = label.Text.Length * label.FontSize * 0.56f * e.Scale;
                if (!label.Wrap && estimate > r.Width) problems.Add($"{Path(e.Object)} '{label.Text}' may not fit ({estimate:F0} > {r.Width:F0})");
            }
        }

        var buttons = layout.Where(e => e.Object.GetComponent<Button>() != null).ToList();
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
        {
            if (Layer(buttons[i].Object) != Layer(buttons[j].Object)) continue;
            if (Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect))
                problems.Add($"{Path(buttons[i].Object)} overlaps {Path(buttons[j].Object)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // A full-screen cover (a panel, the loading overlay) starts a layer of its own.
    static GameObject? Layer(GameObject o)
    {
        for (var t = o.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<RectTransform>() is { AnchorMin.X: 0, AnchorMin.Y: 0, AnchorMax.X: 1, AnchorMax.Y: 1 })
                return t.GameObject;
        return null;
    }

    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    static string Path(GameObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.GameObject) + "/" + o.Name;
}
