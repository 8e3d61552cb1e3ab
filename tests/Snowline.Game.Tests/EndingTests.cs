/*
 * Runs the real scenes through MenuHarness and looks at what the player sees once a level is over.
 * AtLevel opens a campaign level, and the tests then win it by calling LevelComplete instead of
 * playing it. From there they click buttons by name and step, so that the next scene is in place
 * before it is checked. The chosen level lives in the static GameConstants.activeLevel, which
 * carries over from scene to scene.
 */
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

/// <summary>The end panels of each kind of level, the campaign's finale, and what PLAY plays after it.</summary>
public class EndingTests
{
    static MenuHarness AtLevel(int level)
    {
        var run = new MenuHarness(seed: p => p.SetInt(GameConstants.privacy, 1));
        // Must be set before the load, since GamePlay is built for the level this static holds.
        GameConstants.activeLevel = level;
        run.World.Scenes.LoadNow("GamePlay");
        run.RunFor(5); // past the mission dialog
        return run;
    }

    /// <summary>
    /// Reads the text straight from the panel's card, so neither panel needs the level to be won or
    /// lost first.
    /// </summary>
    static string Hint(MenuHarness run, string panel) => run.Object(panel).Transform.Find("Card")!.Find("Hint")!.GameObject.GetComponent<Label>()!.Text;

    [Theory]
    [InlineData(1, "The roads are clear. Well done!", "The roads are still snowed in.")]
    [InlineData(9, "The patient reached the hospital. Well done!", "The patient did not reach the hospital in time.")]
    public void Each_kind_of_level_has_panel_texts_of_its_own(int level, string won, string lost)
    {
        using var run = AtLevel(level);
        Assert.Equal(won, Hint(run, "LevelCompletePanel"));
        Assert.Equal(lost, Hint(run, "LevelFailPanel"));
    }

    [Fact]
    public void Level_8s_complete_panel_closes_the_gap_of_its_hidden_next_button()
    {
        using var run = AtLevel(8);
        run.Get<GamePlayManager>().LevelComplete();
        run.Step();
        Assert.False(run.Object("Next").ActiveSelf);
        Assert.False(run.Object("Ending").ActiveSelf);
        // Play Again takes the place of the hidden button, Main Menu follows.
        var card = run.Object("LevelCompletePanel").Transform.Find("Card")!;
        // The hidden Next button still keeps its own position, so an equal Y means that Restart
        // has moved into its slot.
        Assert.Equal(card.Find("Next")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y,
            card.Find("Restart")!.GameObject.GetComponent<RectTransform>()!.AnchoredPosition.Y);
    }

    [Fact]
    public void Winning_level_10_leads_to_the_ending_and_PLAY_then_plays_level_10_again()
    {
        using var run = AtLevel(10);
        run.Get<GamePlayManager>().LevelComplete();
        run.Step();
        Assert.False(run.Object("Next").ActiveSelf);
        Assert.True(run.Object("Ending").ActiveInHierarchy);
        // Found even when inactive, so this works whether or not the panel came up; switched off,
        // it cannot stand between the click and the Ending button.
        run.World.FindIncludingInactive("RateUsPanel")!.SetActive(false);
        run.Click("Ending");
        run.Step();
        Assert.Equal("Ending", run.Scene);

        run.Click("MenuButton");
        run.Step();
        Assert.Equal("MainMenu", run.Scene);
        Assert.Equal(11, GameConstants.activeLevel); // as the won level left it

        // The active level is now 11, one past the last, so PLAY has to bring it back to 10 before
        // the scene is built.
        run.Click("PlayButton");
        run.RunFor(3.5);
        Assert.Equal("GamePlay", run.Scene);
        Assert.Equal(10, GameConstants.activeLevel);
        Assert.True(run.Object("Level10").ActiveSelf);
    }

    [Fact]
    public void The_ending_leads_to_the_campaigns_level_selection_whose_back_key_returns_to_the_ending()
    {
        using var run = new MenuHarness("Ending");
        run.Step();
        run.Click("LevelsButton");
        run.Step();
        Assert.Equal("LevelSelection", run.Scene);
        Assert.Same(GameModes.Campaign, GameModes.Current);
        run.Press(Key.Escape);
        run.Step();
        Assert.Equal("Ending", run.Scene);
    }
}
