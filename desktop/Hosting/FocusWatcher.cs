using Snowline.Engine;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// Polled once a frame: tells the game's application services when the window loses or regains
/// the player's attention (focus, minimise). It pauses nothing itself; the game listens to
/// <see cref="AppServices.FocusChanged"/> and decides.
/// </summary>
public sealed class FocusWatcher(IWindowState window, AppServices app)
{
    public void Poll() => app.ReportFocus(window.IsFocused && !window.IsMinimized);
}
