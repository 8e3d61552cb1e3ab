/*
 * Boots each level at several window sizes, fills the session screen with its longest texts, and
 * measures the resulting layout. The test turns on the dialog and panels, overwrites the labels,
 * and only then asks the UI for its layout. Each visible label is checked against the screen edges
 * and its own box, with TextFit estimating line breaks and widths from character counts, so no
 * font is needed. Problems are collected and reported together.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>
/// Every mode's session screen at the window sizes players use, with each level's own mission
/// text in the dialog and every panel shown: all on screen, and each text inside its box.
/// </summary>
public class SessionLayoutTests
{
    public static TheoryData<string, int, int, int> Screens()
    {
        var data = new TheoryData<string, int, int, int>();
        foreach (var mode in GameModes.All)
        foreach (var row in mode.Rows)
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600) })
            data.Add(mode.Scene, row.Level, w, h);
        return data;
    }

    /// <summary>
    /// Picks the longer text by character count, which matches TextFit.Width, where width depends
    /// only on length and size.
    /// </summary>
    static readonly string longestBest = new[] { RunKeeper.NewBestText, "Best " + MedalLook.Time(5999.99f) }.MaxBy(t => t.Length)!;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_a_session_fits_its_box(string scene, int level, int width, int height)
    {
        // The size is set before booting, so the scene is built and stepped at the window size
        // under test.
        var world = new World { ScreenWidth = width, ScreenHeight = height };
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level });
        world.Step(0.02);
        world.Step(0.02);
        var gpm = world.FindObjectOfType<GamePlayManager>()!;
        // Read before the dialog is overwritten, because it is the fallback for a level whose row
        // has no mission text.
        var authored = gpm.dialogScript.dialogText.Text;
        string mission = GameModes.ForScene(scene)!.Row(level)!.MissionText ?? authored;
        gpm.dialogScript.GameObject.SetActive(true);
        gpm.dialogScript.dialogText.Text = mission;
        foreach (var panel in new[] { gpm.levelCompletePanel, gpm.levelFailPanel, gpm.pausePanel, gpm.confirmPanel, gpm.rateUsPanel })
            panel.SetActive(true);
        // The records at their longest: a split, the run's time and medal, and the best beside it.
        var records = world.FindObjectOfType<RunKeeper>()!;
        records.split.GameObject.SetActive(true);
        records.split.Text = MedalLook.Split(-123.4f);
        records.runTime.Text = "Time " + MedalLook.Time(5999.99f);
        records.medalName.Text = MedalLook.Name(Medal.Bronze);
        records.bestLine.Text = longestBest;
        // Must follow the last text and visibility change, so that the layout below is computed
        // from the edited screen.
        world.UI.Invalidate();
        var layout = world.UI.Layout();

        var problems = new List<string>();
        foreach (var e in layout)
        {
            // Empty labels take no room and are skipped along with inactive ones.
            if (!e.Object.ActiveInHierarchy || e.Object.GetComponent<Label>() is not { } label || label.Text.Length == 0) continue;
            var r = e.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                problems.Add($"{Path(e.Object)} leaves the screen: {r}");
            // Font sizes are scaled to screen pixels here, the same unit as ScreenRect.
            float px = label.FontSize * e.Scale;
            // A label that does not wrap gets unlimited width, so only its own newlines split it
            // and an overlong line shows up in the width check.
            var lines = TextFit.Lines(label.Text, px, label.Wrap ? r.Width : float.MaxValue);
            float widest = lines.Max(l => TextFit.Width(l, px));
            if (widest > r.Width + 0.5f) problems.Add($"{Path(e.Object)} '{label.Text}' is wider than its box ({widest:F0} > {r.Width:F0})");
            // A line is taken as 1.15 times the font size high: three lines at 20 px need 69 px.
            // Half a pixel of overrun is allowed for rounding.
            if (lines.Count * px * 1.15f > r.Height + 0.5f)
                problems.Add($"{Path(e.Object)} '{label.Text}' takes {lines.Count} lines, {lines.Count * px * 1.15f:F0} px, in a box {r.Height:F0} px high");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static string Path(GameObject o) => o.Transform.Parent == null ? o.Name : Path(o.Transform.Parent.GameObject) + "/" + o.Name;
}

/// <summary>A generous estimate of how a sans-serif face sets a text: its width, and its lines when wrapped as the desktop wraps them.</summary>
static class TextFit
{
    /// <summary>
    /// Counts 0.56 of the font size per character, so ten characters at 20 px measure 112 px.
    /// </summary>
    public static float Width(string line, float px) => line.Length * px * 0.56f;

    /// <summary>
    /// Fills lines greedily, word by word. At 10 px and a width of 30, "aa bb cc" becomes "aa bb"
    /// (28 px) and "cc", since all three words would need 44.8 px.
    /// </summary>
    public static List<string> Lines(string text, float px, float width)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string attempt = line.Length == 0 ? word : line + " " + word;
                // The length test keeps a word wider than the box on a line of its own instead of
                // adding an empty line before it; the caller's width check then reports it.
                if (line.Length > 0 && Width(attempt, px) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = attempt;
            }
            // Closes each paragraph even when it is empty, so blank lines count towards the height
            // and the result has at least one line, which the caller's Max needs.
            lines.Add(line);
        }
        return lines;
    }
}
