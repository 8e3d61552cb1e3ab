using System.Text.Json;
using Snowline.Engine;

namespace Snowline.Platform.Ads;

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
