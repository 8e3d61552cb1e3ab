namespace Snowline.Engine;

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
