/*
 * Runs planned soak runs in this process and tests the check that compares a player's folder with
 * what it should still hold. Soak.Plan makes the runs and Soak.Play plays one and returns its
 * counts. SoakFolder.Prepare writes a folder and returns the expectations that SoakFolder.Lost
 * later needs.
 */
using Snowline.Bench;

namespace Snowline.Desktop.Tests;

/// <summary>The soak benchmark in small: short runs to every scene, and what its checks catch.</summary>
public class SoakTests
{
    [Fact]
    public void Short_runs_from_the_loading_screen_to_every_scene_find_nothing()
    {
        var plan = Soak.Plan(Soak.Scenes().Count * 25, seed: 3, each: 25);
        var found = plan.Select(r => Soak.Play(r)).Where(r => r.Faults > 0)
            .Select(r => $"{r.Run.Scene} [{r.Run.Fault}, {r.Run.Damage}]: {string.Join("; ", r.Unexpected)}").ToList();
        // Comparing a list of texts, not a count, makes a failure print the scene, fault and
        // damage of the run.
        Assert.Empty(found);
        // Without a damaged folder in the plan, the empty list above would say nothing about
        // damage.
        Assert.Contains(SoakFolder.Damages, d => plan.Any(r => r.Damage == d.Name));
    }

    [Fact]
    public void The_same_run_gives_the_same_result()
    {
        var run = Soak.Plan(30, seed: 5, each: 30)[0];
        var (a, b) = (Soak.Play(run), Soak.Play(run));
        Assert.Equal((a.GameSeconds, a.SceneLoads, a.Restarts), (b.GameSeconds, b.SceneLoads, b.Restarts));
        Assert.Equal(0, a.Diverged);
    }

    [Theory]
    [InlineData("progress reset", "progress: 'unlockedLevels'")]
    [InlineData("marker gone", "progress: 'soak.marker' is gone")]
    [InlineData("settings reset", "the master volume of 37 is gone")]
    [InlineData("key reset", "the throttle rebound to I is gone")]
    public void The_folder_check_names_what_a_run_lost(string what, string named)
    {
        using var temp = new TempDir();
        var expect = SoakFolder.Prepare(temp.Path, "player's folder", 1);
        string prefs = Path.Combine(temp.Path, "prefs.json"), settings = Path.Combine(temp.Path, "settings.json");
        switch (what)
        {
            // If the stored text no longer held the searched words, Replace would change nothing,
            // Lost would report nothing and the assertion below would fail.
            case "progress reset": File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("\"int\": 10", "\"int\": 1")); break;
            case "marker gone": File.WriteAllText(prefs, File.ReadAllText(prefs).Replace("soak.marker", "other")); break;
            case "settings reset": File.WriteAllText(settings, File.ReadAllText(settings).Replace("37", "100")); break;
            case "key reset": File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"I\"", "\"W\"")); break;
        }
        Assert.Contains(SoakFolder.Lost(temp.Path, expect, settingsOpened: false), l => l.Contains(named));
        // Checks the same damaged folder against the expectations of a fresh one, which has
        // nothing to lose.
        Assert.Empty(SoakFolder.Lost(temp.Path, SoakFolder.Prepare(Path.Combine(temp.Path, "again"), "fresh folder", 1), false));
    }
}
