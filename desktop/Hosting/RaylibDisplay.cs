/*
 * Passes the display settings' requests straight to raylib's window; full screen means borderless
 * windowed mode both when read and when toggled.
 */
using Raylib_cs;

namespace Snowline.Desktop.Hosting;

public sealed class RaylibDisplay : IDisplay
{
    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();
    public void SetWindowSize(int width, int height) => Raylib.SetWindowSize(width, height);
    public void SetFrameCap(int framesPerSecond) => Raylib.SetTargetFPS(framesPerSecond);
}
