using Snowline.Engine;
using Snowline.Platform.Ads;

namespace Snowline.Game;

/// <summary>
/// Asks the consent module for the player's ads consent: updates the consent information, shows
/// the consent form when one is required, and tells whether ads may be requested. Errors also go
/// to the error popup when one is authored.
/// </summary>
public sealed class ConsentController : Component
{
    public GameObject? _errorPopup;
    public Label? _errorText;

    /// <summary>The consent module's answer: ads may be requested.</summary>
    public bool CanRequestAds => ConsentInformation.CanRequestAds();

    protected override void Start()
    {
        _errorPopup?.SetActive(false);
    }

    /// <summary>Settles consent; <paramref name="onComplete"/> gets an error text, or null on success.</summary>
    public void GatherConsent(Action<string?> onComplete)
    {
        var request = new ConsentRequestParameters
        {
            TagForUnderAgeOfConsent = false,
            ConsentDebugSettings = new ConsentDebugSettings
            {
                DebugGeography = DebugGeography.Disabled,
                TestDeviceHashedIds = AdCalls.TestDeviceIds,
            },
        };
        void Complete(string? error)
        {
            if (!string.IsNullOrEmpty(error)) ShowError(error);
            onComplete?.Invoke(error);
        }
        ConsentInformation.Update(request, updateError =>
        {
            if (updateError != null)
            {
                Log.Info("Gathering consent 4");
                Complete(updateError.Message);
                return;
            }
            if (ConsentInformation.CanRequestAds())
            {
                Complete(null);
                return;
            }
            ConsentForm.LoadAndShowConsentFormIfRequired(formError => Complete(formError?.Message));
        });
    }

    /// <summary>Shows the privacy options form; <paramref name="onComplete"/> gets an error text, or null.</summary>
    public void ShowPrivacyOptionsForm(Action<string?> onComplete)
    {
        Log.Info("Showing privacy options form.");
        ConsentForm.ShowPrivacyOptionsForm(error =>
        {
            if (error != null) ShowError(error.Message);
            onComplete?.Invoke(error?.Message);
        });
    }

    /// <summary>Closes the error popup (its button).</summary>
    public void closeErrorPopup() => _errorPopup?.SetActive(false);

    void ShowError(string message)
    {
        if (_errorPopup == null) return;
        MainThread.Run(this, () =>
        {
            if (_errorText != null) _errorText.Text = message;
            _errorPopup.SetActive(true);
        });
    }
}

/// <summary>Brings work to the engine's main thread: at once when already there, else at the next frame.</summary>
static class MainThread
{
    public static void Run(Component owner, Action work)
    {
        if (owner.World.MainThread.IsMainThread) work();
        else owner.World.MainThread.Post(work, owner);
    }
}
