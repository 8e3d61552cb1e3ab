using Snowline.Engine;
using Snowline.Game;
using Snowline.Platform.Ads;

namespace Snowline.Game.Tests;

/// <summary>
/// Every way out of a level gets there: no key, ad or pause on the way can leave the game
/// standing on a loading screen or behind a hold that never lifts.
/// </summary>
public class WayOutTests
{
    static AdRun AtMainMenu(SdkSettings? settings = null)
    {
        var run = new AdRun(settings);
        run.World.Scenes.LoadNow("Loading");
        Assert.True(run.RunUntil(() => run.Scene == "MainMenu", 30));
        if (FullScreenAd.Showing is { } ad) ad.Close(); // the app-open ad
        run.RunFor(1);
        return run;
    }

    static GamePlayManager InLevel(AdRun run)
    {
        GameConstants.activeLevel = 1;
        run.World.Scenes.LoadNow("GamePlay");
        run.RunFor(6);
        return run.World.FindObjectOfType<GamePlayManager>()!;
    }

    static void Press(AdRun run, Key key)
    {
        run.World.Input.SetKey(key, true);
        run.Step();
        run.World.Input.SetKey(key, false);
        run.Step();
    }

    static bool AdShowing => FullScreenAd.Showing != null || ReelAds.IsShowing;

    [Fact]
    public void Tab_and_enter_on_the_loading_screen_cannot_pause_the_scene_change()
    {
        using var run = AtMainMenu();
        var gpm = InLevel(run);
        gpm.pauseGame();
        Assert.True(run.RunUntil(() => AdShowing, 1));
        // Under the pause interstitial the keys reach only the ad: its close button, never "Resume".
        for (int i = 0; i < 3; i++) Press(run, Key.Tab);
        Press(run, Key.Enter);
        Assert.False(AdShowing);
        Assert.True(gpm.pausePanel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);

        gpm.toMainMenu();
        for (int i = 0; i < 4; i++)
        {
            Press(run, Key.Tab);
            Press(run, Key.Enter);
            Press(run, Key.P);
        }
        gpm.pauseGame(); // a pause button bound elsewhere does nothing either
        Assert.Equal(1f, Time.TimeScale);
        // The video interstitial on the way holds the change until the player closes it.
        Assert.True(run.RunUntil(() => AdShowing, 2));
        run.RunFor(3);
        Assert.Equal("GamePlay", run.Scene);
        ReelAds.CloseShowing();
        if (FullScreenAd.Showing is { } ad) ad.Close();
        Assert.True(run.RunUntil(() => run.Scene == "MainMenu", 2));
    }

    [Theory]
    [InlineData(0.0)]   // closed in the frame it opens, before the view has woken
    [InlineData(0.02)]
    [InlineData(2.0)]
    public void An_interstitial_that_closes_by_itself_lifts_its_hold_however_soon(double autoClose)
    {
        using var run = AtMainMenu(SdkSettings.Defaults with { LatencySeconds = 0, AutoCloseSeconds = autoClose });
        var gpm = InLevel(run);
        Press(run, Key.P); // paused from within a frame, as the player does
        Assert.True(gpm.pausePanel.ActiveSelf);
        run.RunFor(autoClose + 0.5);
        Assert.False(AdShowing);
        Assert.False(run.World.Clock.IsHeld);
        gpm.resumeGame();
        float before = run.World.Clock.Time;
        run.RunFor(1);
        Assert.InRange(run.World.Clock.Time - before, 0.95f, 1.05f);
    }

    [Fact]
    public void Pause_then_vehicles_starts_the_time_again_in_the_vehicle_selection()
    {
        using var run = AtMainMenu();
        var gpm = InLevel(run);
        gpm.pauseGame();
        run.RunFor(0.5);
        gpm.toVehicleSelection();
        Assert.True(run.RunUntil(() => run.Scene == "CharacterSelection", 2));
        run.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }
}
