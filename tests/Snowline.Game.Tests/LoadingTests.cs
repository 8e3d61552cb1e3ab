/*
 * Checks when the loading screen moves on, and that a recorded input file leads from it into level
 * 3. StartOpenAd and StartWithoutOpenAd each begin a ten-second wait for the main menu, the former
 * also asking for an ad at seven seconds; if neither is called within fifteen seconds, the screen
 * begins the wait without the ad. Times are counted in frames of 0.02 s. The replay tests read
 * their events with ReadReplay, from a file that FixturePath finds above the test binaries.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

public class LoadingTests
{
    [Fact]
    public void Without_a_network_verdict_the_main_menu_follows_ten_seconds_after_the_call()
    {
        using var run = new MenuHarness("Loading");
        run.Step(); // the stand-in gives its verdict in the first frame
        Assert.True(run.Get<Loading>().IsWaiting);
        // 499 frames are 9.98 s, just short of the ten; the next two cross the limit and let the
        // scene change happen.
        run.Step(499);
        Assert.Equal("Loading", run.Scene);
        run.Step(2);
        Assert.Equal("MainMenu", run.Scene);
        Assert.DoesNotContain("ShowOpenAd", run.Ads);
    }

    [Fact]
    public void Without_a_verdict_it_goes_on_after_fifteen_seconds_of_real_time_as_without_the_open_ad()
    {
        using var run = new MenuHarness();
        // A scene holding only the Loading component has nothing to give a verdict, so the test
        // alone decides whether and when one comes.
        run.World.Scenes.Add("Quiet", w => new GameObject(w, "Loading").AddComponent<Loading>());
        run.World.Scenes.LoadNow("Quiet");
        Time.TimeScale = 0.5f; // real time counts, not game time
        run.RunFor(14.98);
        // 749 frames have passed: 14.98 s of real time but only 7.49 s of game time. Two frames
        // later the wait has begun, which a fallback on game time could not do.
        Assert.False(run.Get<Loading>().IsWaiting);
        run.Step(2);
        Assert.True(run.Get<Loading>().IsWaiting);
        // With both clocks at the same pace again, 9.9 s falls short of the ten-second wait and
        // 0.2 s more passes it.
        Time.TimeScale = 1f;
        run.RunFor(9.9);
        Assert.Equal("Quiet", run.Scene);
        run.RunFor(0.2);
        Assert.Equal("MainMenu", run.Scene);
        Assert.DoesNotContain("ShowOpenAd", run.Ads);
    }

    [Fact]
    public void A_verdict_in_time_leaves_the_fallback_out()
    {
        using var run = new MenuHarness();
        run.World.Scenes.Add("Quiet", w => new GameObject(w, "Loading").AddComponent<Loading>());
        run.World.Scenes.LoadNow("Quiet");
        run.RunFor(8);
        // A verdict at 8 s puts the ad at 15 s and the menu at 18 s. The run to 17.9 s therefore
        // passes the fallback's own moment before the scene is checked.
        run.Get<Loading>().StartOpenAd();
        run.RunFor(9.9);
        Assert.Equal("Quiet", run.Scene); // the fallback at 15 s added no change of its own
        Assert.Equal(["ShowOpenAd"], run.Ads);
        run.RunFor(0.2);
        Assert.Equal("MainMenu", run.Scene);
    }

    [Fact]
    public void The_open_ad_path_asks_for_the_ad_at_seven_seconds_and_moves_on_at_ten()
    {
        using var run = new MenuHarness();
        run.World.Scenes.Add("Quiet", w => new GameObject(w, "Loading").AddComponent<Loading>());
        run.World.Scenes.LoadNow("Quiet");
        run.Step();
        run.Get<Loading>().StartOpenAd();
        // 349 frames are 6.98 s and the 350th reaches 7 s. Another 149 stop at 9.98 s, and two
        // more complete the change.
        run.Step(349);
        Assert.Empty(run.Ads);
        run.Step(1);
        Assert.Equal(["ShowOpenAd"], run.Ads);
        run.Step(149);
        Assert.Equal("Quiet", run.Scene);
        run.Step(2);
        Assert.Equal("MainMenu", run.Scene);
    }

    [Fact]
    public void Two_verdicts_move_on_once_at_the_first_due_change()
    {
        using var run = new MenuHarness();
        run.World.Scenes.Add("Quiet", w => new GameObject(w, "Loading").AddComponent<Loading>());
        run.World.Scenes.LoadNow("Quiet");
        run.Step();
        var loading = run.Get<Loading>();
        // This first verdict makes the menu due at about 10 s. The second, some 4 s in, would
        // bring an ad at 11 s and a load at 14 s; running for 20 s covers both, so a second load
        // would appear in the scene list.
        loading.StartWithoutOpenAd();
        run.RunFor(4);
        loading.StartOpenAd();
        run.RunFor(20);
        Assert.Equal(["Quiet", "MainMenu"], run.ScenesLoaded());
        Assert.DoesNotContain("ShowOpenAd", run.Ads); // due at 11 s, after the scene had gone
    }

    [Fact]
    public void The_bar_fills_over_the_wait()
    {
        using var run = new MenuHarness("Loading");
        run.Step();
        var fill = run.Object("Fill").GetComponent<Image>()!;
        // The last argument is the number of decimal places compared. Five of the ten seconds give
        // half a bar, checked more loosely because a few frames may lie either way.
        Assert.Equal(0f, fill.FillAmount, 3);
        run.RunFor(5);
        Assert.Equal(0.5f, fill.FillAmount, 2);
        Assert.Equal("Loading the town…", run.Object("Status").GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// The hand-written input file that the desktop's replay also plays: from the loading screen
    /// to the main menu, accept the privacy terms, press play, and drive level 3. Each press is
    /// made twice, 3 s apart, so that a full-screen ad still up over the menu cannot swallow the
    /// only one; the second press lands on empty background (accept) or on the loading overlay
    /// (play), where it does nothing.
    /// </summary>
    [Fact]
    public void The_hand_written_replay_reaches_level_three_from_the_loading_screen()
    {
        var events = ReadReplay(FixturePath("menu-play-level3.jsonl"));
        // Progress of 3 makes play choose level 3. The privacy answer stays unset, so the replay
        // has to give it.
        using var run = new MenuHarness(seed: p => p.SetInt("unlockedLevels", 3));
        run.World.Scenes.LoadNow(GameBoot.DefaultFirstScene);
        int next = 0;
        while (run.World.Clock.UnscaledTime < 28f)
        {
            // The index survives from frame to frame, so an event is fed in once, before the first
            // frame that starts at or after its time.
            for (; next < events.Count && events[next].T <= run.World.Clock.UnscaledTime; next++)
            {
                var e = events[next];
                run.World.Input.SetPointer(run.World.UI.FromReference(e.Pointer));
                // A null Down is a move only and leaves the button as it was.
                if (e.Down is bool down) run.World.Input.SetPointerButton(PointerButton.Left, down);
            }
            run.Step();
        }
        // Fails if the file holds events later than the 28 s played here.
        Assert.Equal(events.Count, next);
        Assert.Equal(["Loading", "MainMenu", "GamePlay"], run.ScenesLoaded());
        Assert.Equal(1, run.Prefs.GetInt("privacy"));
        Assert.Equal(3, GameConstants.activeLevel);
    }

    [Fact]
    public void The_replay_presses_land_on_the_accept_and_play_buttons()
    {
        // Comparing with true drops both releases (false) and plain moves (null). What remains, in
        // order, is accept, its repeat, play and its repeat.
        var presses = ReadReplay(FixturePath("menu-play-level3.jsonl")).Where(e => e.Down == true).ToList();
        Assert.Equal(4, presses.Count);
        using var run = new MenuHarness("MainMenu");
        run.Step();
        Assert.Equal("AcceptButton", run.World.UI.SelectableAt(presses[0].Pointer)?.Name);
        run.Get<PrivacyPolicy>().acceptPolicy();
        run.Step();
        Assert.Null(run.World.UI.HitTest(presses[1].Pointer)); // the repeat falls on the town
        Assert.Equal("PlayButton", run.World.UI.SelectableAt(presses[2].Pointer)?.Name);
        run.Get<MainMenu>().toLevelSelection();
        run.Step();
        Assert.Equal("LoadingOverlay", run.World.UI.HitTest(presses[3].Pointer)?.Object.Name);
    }

    /// <summary>
    /// T is in seconds since the start, Pointer in reference units rather than pixels, and Down is
    /// null when the event says nothing about the button.
    /// </summary>
    readonly record struct ReplayEvent(double T, Vector2 Pointer, bool? Down);

    /// <summary>
    /// Keeps the order of the lines. The playback loop stops at the first event not yet due, so a
    /// line out of time order would hold back those after it.
    /// </summary>
    static List<ReplayEvent> ReadReplay(string path)
    {
        var events = new List<ReplayEvent>();
        foreach (string line in File.ReadLines(path))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (!root.TryGetProperty("t", out var t)) continue; // the frame-time header
            var p = root.GetProperty("pointer");
            bool? down = root.TryGetProperty("down", out var d) ? d.GetBoolean() : null;
            events.Add(new ReplayEvent(t.GetDouble(), new Vector2(p[0].GetSingle(), p[1].GetSingle()), down));
        }
        return events;
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent contains tests/fixtures with this
    /// file, so the depth of the build output does not matter. A missing file throws instead of
    /// giving a null path.
    /// </summary>
    static string FixturePath(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "tests", "fixtures", name);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(string.Create(CultureInfo.InvariantCulture, $"fixture {name} not found above {AppContext.BaseDirectory}"));
    }
}
