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

/// <summary>A host with no window: links are only logged as opened, quitting is recorded.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public List<Uri> Opened { get; } = new();
    public bool QuitRequested { get; private set; }
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalArea;
    public bool OpenBrowser(Uri address) { Opened.Add(address); return true; }
    public void Quit() => QuitRequested = true;
}

/// <summary>
/// Application services for the game: web links (checked before anything opens them), quitting
/// with its notification, reachability and orientation. (Link checks land with the services work.)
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

    public bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
        {
            Log.Error("refused to open a link that is not an absolute http or https address");
            return false;
        }
        return Platform.OpenBrowser(uri);
    }

    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
        Platform.Quit();
    }
}

/// <summary>The current world's application services, for components.</summary>
public static class Application
{
    static AppServices App => World.Current.App;
    public static bool OpenURL(string address) => App.OpenUrl(address);
    public static void Quit() => App.Quit();
    public static NetworkReachability InternetReachability => App.InternetReachability;
}
