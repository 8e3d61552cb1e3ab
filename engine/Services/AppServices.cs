namespace Snowline.Engine;

/// <summary>
/// Application services for the game: web links (checked before anything opens them), quitting
/// with its notification, reachability and orientation.
/// </summary>
public sealed class AppServices
{
    public AppServices(IPlatform platform) { Platform = platform; }

    public IPlatform Platform { get; }
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public NetworkReachability InternetReachability => Platform.Reachability;
    public bool IsQuitting { get; private set; }

    /// <summary>Raised once when the application is about to quit.</summary>
    public event Action? Quitting;

    /// <summary>Whether the window has the player's attention: focused and not minimised (always true headless).</summary>
    public bool IsFocused { get; private set; } = true;

    /// <summary>
    /// Raised with true when the window gains focus or is restored, false when it loses focus or
    /// is minimised; only on a change. Nothing pauses by itself: a listener decides what to do.
    /// </summary>
    public event Action<bool>? FocusChanged;

    /// <summary>The host reports the window's state, as often as it likes; listeners hear changes only.</summary>
    public void ReportFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        foreach (var listener in FocusChanged?.GetInvocationList() ?? [])
        {
            try { ((Action<bool>)listener)(focused); }
            catch (Exception e) { Log.Error($"while the focus changed: {e.GetType().Name}: {e.Message}"); }
        }
    }

    /// <summary>Runs after every quitting listener, just before the platform quits: saves what they wrote.</summary>
    internal Action? FinalFlush;

    /// <summary>
    /// Opens a web page in the user's browser. Only an absolute http or https address with a host
    /// opens; anything else is refused with one error line. True when the platform opened it.
    /// </summary>
    public bool OpenUrl(string? address)
    {
        if (!LinkCheck.TryAccept(address, out var uri, out string reason))
        {
            // The refused address is not echoed: its query or credentials may hold a secret.
            Log.Error($"refused to open a link: {reason}");
            return false;
        }
        try
        {
            return Platform.OpenBrowser(uri!);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error($"could not open a link to {uri!.Host}: {e.Message}");
            return false;
        }
    }

    /// <summary>What the game tells of itself (version, data folder, the software it carries); the host fills it in.</summary>
    public AboutInfo About { get; set; } = new();

    /// <summary>Opens the data folder in the desktop's file manager, through the host; false when there is none.</summary>
    public bool OpenDataFolder()
    {
        if (About.DataFolder is not { Length: > 0 } folder || About.FolderOpener is not { } open) return false;
        try { return open(folder); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            Log.Error("could not open the data folder: " + e.Message);
            return false;
        }
    }

    /// <summary>Raises the quitting notification once, then asks the platform to quit.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        // One failing listener must not keep the others (saving preferences) from running, nor the game from quitting.
        foreach (var listener in Quitting?.GetInvocationList() ?? [])
        {
            try { ((Action)listener)(); }
            catch (Exception e) { Log.Error($"while quitting: {e.GetType().Name}: {e.Message}"); }
        }
        FinalFlush?.Invoke();
        Platform.Quit();
    }
}
