using System.Diagnostics;

namespace Snowline.Engine;

public enum NetworkReachability { NotReachable, ReachableViaCarrier, ReachableViaLocalArea }
public enum ScreenOrientation { LandscapeLeft, LandscapeRight, Portrait, PortraitUpsideDown, AutoRotation }

/// <summary>What the host (the desktop, or a headless run) provides to the game.</summary>
public interface IPlatform
{
    /// <summary>Opens an already checked absolute http(s) address in the user's browser; false when it could not.</summary>
    bool OpenBrowser(Uri address);
    void Quit();
    NetworkReachability Reachability { get; }
}

/// <summary>A host with no window: links are only recorded as opened, quitting is recorded.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public List<Uri> Opened { get; } = new();
    public bool QuitRequested { get; private set; }
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;
    /// <summary>When set, no page opens (a machine with no browser); the tries are still listed.</summary>
    public bool BrowserMissing { get; set; }
    public bool OpenBrowser(Uri address) { Opened.Add(address); return !BrowserMissing; }
    public void Quit() => QuitRequested = true;
}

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

/// <summary>
/// The build's facts for an About card: its version, where the player's data is kept, a way to
/// open that folder, and one line for each piece of third-party software it carries.
/// </summary>
public sealed record AboutInfo
{
    public string Version { get; init; } = "";
    public string? DataFolder { get; init; }
    public Func<string, bool>? FolderOpener { get; init; }
    public IReadOnlyList<string> Notices { get; init; } = [];
}

/// <summary>The rules a web link must pass before anything opens it.</summary>
public static class LinkCheck
{
    public const int MaxLength = 2048;

    // Characters that a URL never needs unescaped and that mean something to a shell or a command line.
    const string Forbidden = "`$;|<>\\\"'{}^";

    static readonly HashSet<string> KnownSchemes =
        ["file", "javascript", "vbscript", "data", "ftp", "mailto", "tel", "sms", "about", "blob", "ws", "wss", "intent", "market", "http", "https"];

    /// <summary>Accepts an absolute http or https address with a host and no credentials; otherwise says why not.</summary>
    public static bool TryAccept(string? address, out Uri? uri, out string reason)
    {
        uri = null;
        reason = Check(address, ref uri);
        return reason.Length == 0;
    }

    static string Check(string? address, ref Uri? uri)
    {
        if (string.IsNullOrEmpty(address)) return "empty address";
        if (address.Length > MaxLength) return "address too long";
        foreach (char c in address)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c > '\u007e') return "spaces, control or non-ASCII characters";
            if (Forbidden.Contains(c)) return $"character '{c}' not allowed";
        }
        if (HasEncodedControl(address)) return "encoded control characters";
        // Demanding "scheme://" up front also refuses "http:host" and "http:/path" forms that parsers accept.
        bool http = address.StartsWith("http://", StringComparison.OrdinalIgnoreCase);
        bool https = address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (!http && !https)
        {
            int colon = address.IndexOf(':');
            if (colon <= 0) return "not an absolute address";
            // Named only when it is a well-known scheme: text before a colon may be a user name.
            string scheme = address[..colon].ToLowerInvariant();
            return KnownSchemes.Contains(scheme) ? $"scheme '{scheme}' not allowed" : "scheme not allowed";
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return "not a valid address";
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return "scheme not allowed";
        string afterScheme = address[(address.IndexOf("//", StringComparison.Ordinal) + 2)..];
        int authorityEnd = afterScheme.IndexOfAny(['/', '?', '#']);
        string authority = authorityEnd < 0 ? afterScheme : afterScheme[..authorityEnd];
        if (authority.Contains('@') || parsed.UserInfo.Length > 0) return "credentials in the address";
        if (string.IsNullOrEmpty(parsed.Host)) return "no host";
        uri = parsed;
        return "";
    }

    static bool HasEncodedControl(string s)
    {
        for (int i = s.IndexOf('%'); i >= 0 && i + 2 < s.Length; i = s.IndexOf('%', i + 1))
        {
            if (!int.TryParse(s.AsSpan(i + 1, 2), System.Globalization.NumberStyles.HexNumber, null, out int code)) continue;
            if (code < 0x20 || code == 0x7f) return true;
        }
        return false;
    }
}

/// <summary>
/// Opens a checked address with the system's opener, passing it as one argument of a process,
/// never through a shell. The desktop uses it for <see cref="IPlatform.OpenBrowser"/>.
/// </summary>
public static class SystemBrowser
{
    public static bool Open(Uri address)
    {
        if (!LinkCheck.TryAccept(address.AbsoluteUri, out var checkedUri, out _)) return false;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            // rundll32 hands the address to the default browser without cmd.exe parsing it.
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(checkedUri!.AbsoluteUri);
        using var process = Process.Start(start);
        return process != null;
    }
}

/// <summary>The current world's application services, for components.</summary>
public static class Application
{
    static AppServices App => World.Current.App;
    public static bool OpenURL(string address) => App.OpenUrl(address);
    public static void Quit() => App.Quit();
    public static NetworkReachability InternetReachability => App.InternetReachability;
    public static bool IsQuitting => App.IsQuitting;
    public static bool IsFocused => App.IsFocused;
}
