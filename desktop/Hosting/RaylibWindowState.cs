/*
 * Answers the focus watcher by asking raylib afresh at each read, caching nothing.
 */
using Raylib_cs;

namespace Snowline.Desktop.Hosting;

/// <summary>The raylib window's state.</summary>
public sealed class RaylibWindowState : IWindowState
{
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
}
