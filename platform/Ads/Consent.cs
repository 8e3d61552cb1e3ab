using System.Text.Json;
using Snowline.Engine;

namespace Snowline.Platform.Ads;

public enum ConsentStatus { Unknown = 0, NotRequired = 1, Required = 2, Obtained = 3 }

public enum DebugGeography { Disabled = 0, EEA = 1, NotEEA = 2 }

public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; init; }
    public List<string> TestDeviceHashedIds { get; init; } = new();
}

/// <summary>What a consent information update is asked with.</summary>
public sealed class ConsentRequestParameters
{
    public bool TagForUnderAgeOfConsent { get; init; }
    public ConsentDebugSettings? ConsentDebugSettings { get; init; }
}

/// <summary>Why the consent module could not do what it was asked.</summary>
public sealed class FormError(int errorCode, string message)
{
    public int ErrorCode { get; } = errorCode;
    public string Message { get; } = message;
}

/// <summary>
/// The consent module's state: the player's consent status (kept between runs in the data
/// directory) and whether ads may be requested. Its callbacks follow the mobile ads SDK's
/// main-thread option.
/// </summary>
public static class ConsentInformation
{
    const string FileName = "ads-consent.json";
    static ConsentStatus? status;
    static int updates;

    public static ConsentStatus ConsentStatus => status ??= ReadStored();
    public static int Updates => Volatile.Read(ref updates);
    public static ConsentRequestParameters? LastRequest { get; private set; }

    /// <summary>Ads may be requested once consent is settled: obtained, or not required.</summary>
    public static bool CanRequestAds() => ConsentStatus is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Asks whether consent is needed where the player is; the callback gets an error, or null.</summary>
    public static void Update(ConsentRequestParameters request, Action<FormError?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(request);
        Interlocked.Increment(ref updates);
        LastRequest = request;
        SdkRuntime.Later(() =>
        {
            FormError? error = null;
            var s = Sdk.Settings;
            if (SdkRuntime.World.App.InternetReachability == NetworkReachability.NotReachable)
                error = new FormError(2, "Error making request: no network connection.");
            else if (s.ConsentError)
                error = new FormError(1, "Internal error: the consent information could not be updated.");
            else if (!s.ConsentRequired)
                Store(ConsentStatus.NotRequired);
            else if (ConsentStatus != ConsentStatus.Obtained)
                Store(ConsentStatus.Required);
            MobileAds.Raise(() => onUpdated(error));
        });
    }

    internal static void Store(ConsentStatus value)
    {
        status = value;
        if (PlatformPaths.File(FileName) is not { } path) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(new Dictionary<string, string> { ["status"] = value.ToString() }));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("The consent module could not store the player's answer.");
        }
    }

    static ConsentStatus ReadStored()
    {
        if (PlatformPaths.File(FileName) is not { } path || !File.Exists(path)) return ConsentStatus.Unknown;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            return stored != null && stored.TryGetValue("status", out var text) && Enum.TryParse<ConsentStatus>(text, out var s) && Enum.IsDefined(s)
                ? s : ConsentStatus.Unknown;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return ConsentStatus.Unknown;
        }
    }

    /// <summary>Forgets the stored answer too (the consent module's reset).</summary>
    public static void ResetStored()
    {
        status = ConsentStatus.Unknown;
        if (PlatformPaths.File(FileName) is { } path && File.Exists(path)) File.Delete(path);
    }

    internal static void Reset()
    {
        status = null;
        updates = 0;
        LastRequest = null;
        ConsentForm.ResetAll();
    }
}

/// <summary>The consent form and the privacy options form, drawn as full-screen pages.</summary>
public static class ConsentForm
{
    static FullScreenView? open;

    /// <summary>Shows the consent form when the status says it is required; the callback gets an error, or null.</summary>
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        SdkRuntime.Later(() =>
        {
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
            if (open != view) return;
            open = null;
            view!.Remove();
            answered();
        });
        open = view;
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
