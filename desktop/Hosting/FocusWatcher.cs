using Raylib_cs;
using Snowline.Engine;

namespace Snowline.Desktop.Hosting;

/// <summary>What the focus watcher asks of the window.</summary>
public interface IWindowState
{
    bool IsFocused { get; }
    bool IsMinimized { get; }
}

/// <summary>The raylib window's state.</summary>
public sealed class RaylibWindowState : IWindowState
{
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
}

/// <summary>
/// Polled once a frame: tells the game's application services when the window loses or regains
/// the player's attention (focus, minimise). It pauses nothing itself; the game listens to
/// <see cref="AppServices.FocusChanged"/> and decides.
/// </summary>
public sealed class FocusWatcher(IWindowState window, AppServices app)
{
    public void Poll() => app.ReportFocus(window.IsFocused && !window.IsMinimized);
}
