/*
 * Drives the level selection scene headlessly through MenuHarness, with progress kept in an
 * in-memory preference store. Selection seeds that progress before the scene loads, and one step
 * lets the scene set itself up before a test clicks, presses a key or calls a method. Results are
 * read from the locks, the captured ad requests and the active scene. GameConstants.activeLevel is
 * static, so it outlives a single harness.
 */
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

public class LevelTests
{
    /// <summary>
    /// With null the key stays unset, which is how a new player starts; that differs from storing
    /// 0.
    /// </summary>
    static MenuHarness Selection(int? unlocked)
        => new("LevelSelection", p => { if (unlocked is int n) p.SetInt("unlockedLevels", n); });

    /// <summary>
    /// Lock i belongs to level i + 1, so with 3 stored the locks 0 to 2 are off and 3 to 9 on. No
    /// value means one open level, and 15 opens just the ten that exist.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(3, 3)]
    [InlineData(15, 10)]
    public void Locks_come_off_up_to_the_stored_progress(int? unlocked, int open)
    {
        using var run = Selection(unlocked);
        run.Step();
        var locks = run.Get<LevelSelection>().locks;
        Assert.Equal(10, locks.Length);
        for (int i = 0; i < locks.Length; i++)
            Assert.Equal(i >= open, locks[i].ActiveSelf);
        Assert.Equal(1f, run.World.Clock.TimeScale);
    }

    [Fact]
    public void A_locked_pick_shows_the_panel_hides_select_and_goes_nowhere()
    {
        using var run = Selection(null);
        run.Step();
        var selection = run.Get<LevelSelection>();
        // Sets a known value in the static field, so the check below proves that the refused pick
        // of level 2 did not write to it.
        GameConstants.activeLevel = 1;
        run.Click("Level2");
        Assert.True(selection.levelLockedPanel.ActiveSelf);
        Assert.False(selection.selectBtn.ActiveSelf);
        Assert.Equal(1, selection.btnSound.PlayCount);
        // Five seconds outlast the three-second wait of an accepted pick, so a delayed load would
        // show up here.
        run.RunFor(5);
        Assert.Equal("LevelSelection", run.Scene);
        Assert.Equal(1, GameConstants.activeLevel);
        Assert.DoesNotContain("showMREC", run.Ads);

        // Closing the panel (Esc here) brings the continue button back.
        run.Press(Key.Escape);
        Assert.False(selection.levelLockedPanel.ActiveSelf);
        Assert.True(selection.selectBtn.ActiveSelf);
        Assert.Equal("LevelSelection", run.Scene);
    }

    [Fact]
    public void The_stored_value_is_read_afresh_at_each_pick()
    {
        using var run = Selection(1);
        run.Step();
        var selection = run.Get<LevelSelection>();
        // Despite its name, checkIfLocked returns true for an open level: false for level 4 with 1
        // stored, true once 4 is stored.
        Assert.False(selection.checkIfLocked(4));
        run.Prefs.SetInt("unlockedLevels", 4);
        Assert.True(selection.checkIfLocked(4));
        Assert.True(selection.locks[3].ActiveSelf); // the locks themselves wait for the next check
        selection.checkLevelsAreLocked();
        Assert.False(selection.locks[3].ActiveSelf);
    }

    [Fact]
    public void An_unlocked_pick_shows_the_rectangle_asks_for_the_interstitial_and_loads_the_level()
    {
        using var run = Selection(3);
        run.Step();
        var selection = run.Get<LevelSelection>();
        run.Click("Level3"); // clicked where it is drawn
        Assert.Equal(3, GameConstants.activeLevel);
        Assert.Equal(["showMREC"], run.Ads);
        Assert.True(selection.loading.ActiveSelf);
        Assert.Equal(2, selection.btnSound.PlayCount); // the pick and the play path each click

        // The wait starts in the click's release frame. At 0.02 s a frame, 144 frames make 2.88 s,
        // one short of the interstitial; 149 make 2.98 s, one short of hiding the rectangle.
        run.Step(144);
        Assert.Equal(["showMREC"], run.Ads);
        run.Step(1); // 2.9 s
        Assert.Equal(["showMREC", "showPlayButtonInterstitial"], run.Ads);
        run.Step(4);
        Assert.Equal("LevelSelection", run.Scene);
        run.Step(1); // 3 s
        Assert.Equal(["showMREC", "showPlayButtonInterstitial", "hideMREC"], run.Ads);
        run.Step();
        Assert.Equal("GamePlay", run.Scene);
    }

    [Fact]
    public void The_back_key_waits_while_the_level_loads()
    {
        using var run = Selection(3);
        run.Step();
        run.Click("Level1");
        // Without the wait in progress this key would lead to VehicleSelection, as the next test
        // shows.
        run.Press(Key.Escape);
        run.RunFor(3.1);
        Assert.Equal("GamePlay", run.Scene);
        Assert.Equal("hideMREC", run.Ads[^1]);
    }

    [Fact]
    public void Continue_plays_the_highest_unlocked_level_and_back_and_menu_leave()
    {
        using (var run = Selection(3))
        {
            run.Step();
            Assert.Equal("Continue · Level 3", run.Object("ContinueButton").GetComponentInChildren<Label>()!.Text);
            run.Press(Key.Enter);
            Assert.Equal(3, GameConstants.activeLevel);
            run.RunFor(3.1);
            Assert.Equal("GamePlay", run.Scene);
        }
        using (var run = Selection(3))
        {
            run.Step();
            run.Press(Key.Escape);
            run.Step();
            Assert.Equal("VehicleSelection", run.Scene);
        }
        using (var run = Selection(3))
        {
            run.Step();
            run.Click("MenuButton");
            run.Step();
            Assert.Equal("MainMenu", run.Scene);
        }
    }
}
