namespace Snowline.Engine;

/// <summary>What the host (the desktop, or a headless run) provides to the game.</summary>
public interface IPlatform
{
    /// <summary>Opens an already checked absolute http(s) address in the user's browser; false when it could not.</summary>
    bool OpenBrowser(Uri address);
    void Quit();
    NetworkReachability Reachability { get; }
}
