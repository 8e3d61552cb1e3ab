/*
 * Puts a consent page on screen and records that the player answered it. Both entry points check
 * the stored status first, then hand ShowPage the action to run on closing: store Obtained, then
 * raise the caller's callback. A refusal raises the callback with an error and leaves the stored
 * status alone.
 */
using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>The consent form and the privacy options form, drawn as full-screen pages.</summary>
public static class ConsentForm
{
    /// <summary>
    /// Compared by reference, so a late click or timer from an earlier page cannot close a newer
    /// one.
    /// </summary>
    static FullScreenView? open;

    /// <summary>Shows the consent form when the status says it is required; the callback gets an error, or null.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        SdkRuntime.Later(() =>
        {
            // Unknown also ends here: without an earlier update that found consent required, the
            // caller gets null and no page appears.
            if (ConsentInformation.ConsentStatus != ConsentStatus.Required)
            {
                MobileAds.Raise(() => onDismissed(null));
                return;
            }
            if (SdkRuntime.World.App.InternetReachability == NetworkReachability.NotReachable)
            {
                MobileAds.Raise(() => onDismissed(new FormError(2, "The consent form could not be loaded: no network connection.")));
                return;
            }
            ShowPage("Consent form: may we show personalised ads?", () =>
            {
                // Stored before the callback is raised, so a callback that asks CanRequestAds
                // already gets true.
                ConsentInformation.Store(ConsentStatus.Obtained);
                MobileAds.Raise(() => onDismissed(null));
            }, onDismissed);
        });
    }

    /// <summary>Shows the privacy options form, where the player can change the answer.</summary>
    public static void ShowPrivacyOptionsForm(Action<FormError?> onDismissed)
    {
        SdkRuntime.OnMain(() =>
        {
            // Obtained passes, so a settled answer can be reopened; Unknown and NotRequired get
            // error 3.
            if (ConsentInformation.ConsentStatus is not (ConsentStatus.Obtained or ConsentStatus.Required))
            {
                MobileAds.Raise(() => onDismissed(new FormError(3, "Privacy options are not required here.")));
                return;
            }
            ShowPage("Privacy options: change your consent choice", () =>
            {
                ConsentInformation.Store(ConsentStatus.Obtained);
                MobileAds.Raise(() => onDismissed(null));
            }, onDismissed);
        });
    }

    public static bool IsShowing => open is { IsDestroyed: false };

    static void ShowPage(string title, Action answered, Action<FormError?> onDismissed)
    {
        if (IsShowing || FullScreenAd.Showing != null)
        {
            MobileAds.Raise(() => onDismissed(new FormError(4, "Another form or ad is showing.")));
            return;
        }
        FullScreenView? view = null;
        view = AdViews.FullScreen(title, "closing this page records a choice", null, () =>
        {
            // Lets answered run at most once per page; clearing open before it frees the slot for
            // another form.
            if (open != view) return;
            open = null;
            view!.Remove();
            answered();
        });
        open = view;
        // Clicks the button rather than closing directly, so a timed close records the choice as a
        // press does.
        if (Sdk.Settings.AutoCloseSeconds is { } after)
            SdkRuntime.After(after, () => { if (open == view) view.CloseButton.Click(); });
    }

    internal static void ResetAll() => open = null;

    /// <summary>Answers the open form as the player would (tests, headless runs).</summary>
    public static void Answer()
    {
        if (open is { } view) view.CloseButton.Click();
    }
}
