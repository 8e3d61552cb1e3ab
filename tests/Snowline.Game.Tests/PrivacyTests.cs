/*
 * Runs the main menu scene through MenuHarness and checks the privacy question: when its panel
 * shows, what each answer stores under "privacy", and which ad calls follow. Each test builds its
 * own harness, steps one frame so the scene can start, then clicks buttons or calls PrivacyPolicy
 * directly. Results are read from the panel, the preferences, the recorded ad calls and the static
 * GameConstants.policyPanelOn.
 */
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

public class PrivacyTests
{
    /// <summary>
    /// Without acceptance the key is left absent rather than set to 0; GetInt then still reads 0.
    /// </summary>
    static MenuHarness Menu(bool accepted) => new("MainMenu", p => { if (accepted) p.SetInt("privacy", 1); });

    [Theory]
    // stored acceptance: hidden, back key free, the SDKs started with consent, the acceptance written again
    [InlineData(true, false, true, "initializeSDK(true)")]
    // nothing stored: the question is up and nothing has started
    [InlineData(false, true, false, "")]
    public void The_panel_at_start(bool stored, bool panelShown, bool policyPanelOn, string calls)
    {
        using var run = Menu(stored);
        run.Step();
        Assert.Equal(panelShown, run.Object("PrivacyPanel").ActiveSelf);
        Assert.Equal(policyPanelOn, GameConstants.policyPanelOn);
        // ShowBanner entries are dropped before the comparison, so only the remaining calls and
        // their order count.
        Assert.Equal(calls, string.Join(" ", run.Ads.Where(a => a != "ShowBanner")));
        Assert.Equal(stored ? 1 : 0, run.Prefs.GetInt("privacy"));
    }

    [Theory]
    [InlineData("AcceptButton", true, 1, "initializeSDK(true)")]
    [InlineData("DeclineButton", false, 0, "initializeSDK(false) showBanner")]
    public void The_answers(string button, bool policyPanelOn, int stored, string calls)
    {
        using var run = Menu(accepted: false);
        run.Step();
        // Forgets the calls made while the menu started, so the comparison below sees only what
        // the click caused.
        run.Ads.Clear();
        run.Click(button);
        Assert.False(run.Object("PrivacyPanel").ActiveSelf);
        Assert.Equal(policyPanelOn, GameConstants.policyPanelOn);
        Assert.Equal(stored, run.Prefs.GetInt("privacy"));
        Assert.Equal(calls, string.Join(" ", run.Ads));
    }

    [Fact]
    public void A_decline_is_asked_again_at_the_next_start_and_an_acceptance_is_not()
    {
        using var run = Menu(accepted: false);
        run.Step();
        run.Click("DeclineButton");
        // Reloads the menu in the same world, so the preferences survive as they would between two
        // starts.
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        Assert.True(run.Object("PrivacyPanel").ActiveSelf);
        Assert.False(GameConstants.policyPanelOn);

        run.Ads.Clear();
        run.Click("AcceptButton");
        Assert.Equal(["initializeSDK(true)"], run.Ads);
        Assert.Equal(1, run.Prefs.GetInt("privacy"));
        run.World.Scenes.LoadNow("MainMenu");
        run.Step();
        Assert.False(run.Object("PrivacyPanel").ActiveSelf);
    }

    [Fact]
    public void The_toggle_opens_and_closes_the_question()
    {
        using var run = Menu(accepted: true);
        run.Step();
        var privacy = run.Get<PrivacyPolicy>();
        privacy.togglePrivacyPanel(true);
        Assert.True(privacy.privacyPanel.ActiveSelf);
        Assert.False(GameConstants.policyPanelOn);
        privacy.togglePrivacyPanel(false);
        Assert.False(privacy.privacyPanel.ActiveSelf);
        // The flag runs opposite to the panel here: false while the question is open, true once it
        // is closed.
        Assert.True(GameConstants.policyPanelOn);
    }

    [Fact]
    public void The_policy_page_opens_from_the_settings_and_a_bad_address_is_refused()
    {
        using var run = Menu(accepted: false);
        run.Step();
        run.Click("PolicyButton");
        Assert.Equal([GameSettings.Default.PrivacyLink], run.Platform.Opened.Select(u => u.OriginalString));

        var privacy = run.Get<PrivacyPolicy>();
        privacy.privacyLink = "file:///etc/passwd";
        privacy.visitWebsite();
        // The one page is still that of the earlier click, so the file address never reached the
        // platform.
        Assert.Single(run.Platform.Opened);
        Assert.NotEmpty(run.Log.Errors);
    }
}
