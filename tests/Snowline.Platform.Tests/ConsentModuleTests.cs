/*
 * Follows a consent request from ConsentInformation.Update, which settles the status, to
 * ConsentForm, which asks the player when the status is Required and then makes it Obtained.
 * CanRequestAds depends on that status, and the form's callback receives null on success or a
 * FormError. Most of the work happens while SdkWorld is stepped, so each test steps the world
 * between a call and its assertions. Update has to finish before a form is requested.
 */
using Snowline.Engine;
using Snowline.Platform;
using Snowline.Platform.Ads;

namespace Snowline.Platform.Tests;

public class ConsentModuleTests
{
    /// <summary>
    /// Steps the world until the callback arrives and returns its error. The separate flag is
    /// needed because a null error means success and can't be told from a callback that hasn't run.
    /// </summary>
    static FormError? Update(SdkWorld sdk)
    {
        FormError? error = null;
        bool done = false;
        ConsentInformation.Update(new ConsentRequestParameters(), e => { error = e; done = true; });
        Assert.True(sdk.RunUntil(() => done, 1));
        return error;
    }

    [Fact]
    public void Where_consent_is_not_required_ads_may_be_requested_and_no_form_shows()
    {
        using var sdk = new SdkWorld();
        MobileAds.RaiseAdEventsOnMainThread = true;
        Assert.False(ConsentInformation.CanRequestAds());
        Assert.Null(Update(sdk));
        Assert.Equal(ConsentStatus.NotRequired, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.CanRequestAds());
        // Starts as a non-null error, so the null asserted below can only come from the callback
        // having run.
        FormError? formError = new(0, "not called");
        ConsentForm.LoadAndShowConsentFormIfRequired(e => formError = e);
        sdk.Step(2);
        Assert.Null(formError);
        Assert.False(ConsentForm.IsShowing);
    }

    [Fact]
    public void A_required_consent_is_asked_in_a_form_and_the_answer_is_kept_for_the_next_run()
    {
        string dir = SdkWorld.TempDirectory();
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, ConsentRequired = true });
        PlatformPaths.DataDirectory = dir;
        MobileAds.RaiseAdEventsOnMainThread = true;
        Assert.Null(Update(sdk));
        Assert.Equal(ConsentStatus.Required, ConsentInformation.ConsentStatus);
        Assert.False(ConsentInformation.CanRequestAds());
        bool dismissed = false;
        ConsentForm.LoadAndShowConsentFormIfRequired(e => dismissed = e == null);
        sdk.Step(2);
        Assert.True(ConsentForm.IsShowing);
        // A hit at this point shows that the open form takes part in the UI's hit testing, not
        // just that its flag is set.
        Assert.NotNull(sdk.World.UI.HitTest(new System.Numerics.Vector2(100, 100)));
        ConsentForm.Answer();
        sdk.Step();
        Assert.True(dismissed);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);

        Sdk.ResetState(); // a new process
        // Read before any new Update, so the answer must have outlived the reset.
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.CanRequestAds()); // settled in an earlier run
        // The settings still require consent, yet a fresh update leaves Obtained in place and
        // doesn't return to Required, so the player isn't asked twice.
        Assert.Null(Update(sdk));
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
    }

    [Theory]
    [InlineData(true, false, "Internal error: the consent information could not be updated.")]
    [InlineData(false, true, "Error making request: no network connection.")]
    public void A_failed_update_reports_its_error_and_leaves_the_status(bool consentError, bool offline, string message)
    {
        // Each row causes one failure alone: the first is online with an internal error, the
        // second offline with no consent error set.
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, ConsentError = consentError }, online: !offline);
        MobileAds.RaiseAdEventsOnMainThread = true;
        Assert.Equal(message, Update(sdk)?.Message);
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
    }

    [Fact]
    public void The_auto_close_setting_answers_the_form_and_the_privacy_options_form_needs_a_consent_region()
    {
        using var sdk = new SdkWorld(SdkSettings.Defaults with { LatencySeconds = 0, ConsentRequired = true, AutoCloseSeconds = 1 });
        MobileAds.RaiseAdEventsOnMainThread = true;
        var answers = new List<string?>();
        // Comes before Update, when no consent region is known yet, so it is refused with an
        // error; the same call after the answer opens the options form.
        ConsentForm.ShowPrivacyOptionsForm(e => answers.Add(e?.Message));
        Update(sdk);
        // Null becomes a text of its own for each form, so the final list shows which callback ran
        // and in which order.
        ConsentForm.LoadAndShowConsentFormIfRequired(e => answers.Add(e?.Message ?? "answered"));
        // The form closes itself after 1 second; the extra 0.1 leaves room for the frames around
        // it.
        sdk.RunFor(1.1);
        ConsentForm.ShowPrivacyOptionsForm(e => answers.Add(e?.Message ?? "options closed"));
        sdk.RunFor(1.1);
        Assert.Equal(["Privacy options are not required here.", "answered", "options closed"], answers);
    }

    [Fact]
    public void Consent_callbacks_follow_the_main_thread_option()
    {
        using var sdk = new SdkWorld();
        // Nullable, so Assert.False also fails if the callback never ran. The main thread option
        // is left unset here, and the callback then arrives on another thread.
        bool? onMain = null;
        ConsentInformation.Update(new ConsentRequestParameters(), _ => onMain = sdk.World.MainThread.IsMainThread);
        sdk.Step(2);
        Assert.False(onMain);
    }
}
