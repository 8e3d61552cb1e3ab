using Snowline.Engine;

namespace Snowline.Desktop.Hosting;

/// <summary>
/// The display settings in the window: full screen (borderless, on the window's monitor), the
/// window size, the frame cap (0: none). Changes made in the settings panel are applied between
/// frames, never in the middle of one.
/// </summary>
public sealed class DisplaySettings
{
    readonly IDisplay display;
    readonly PlayerSettings settings;
    readonly bool sizeGiven;
    bool pending;
    (int W, int H) size;

    public DisplaySettings(IDisplay display, PlayerSettings settings, bool sizeGiven)
    {
        this.display = display;
        this.settings = settings;
        this.sizeGiven = sizeGiven;
        settings.Changed += () => pending = true;
    }

    public void ApplyAtStart()
    {
        display.SetFrameCap(settings.FrameCap);
        size = (settings.WindowWidth, settings.WindowHeight);
        // A size asked for on the command line is a window of that size.
        if (settings.FullScreen && !sizeGiven && !display.IsFullScreen) display.ToggleFullScreen();
        pending = false;
    }

    /// <summary>F11: the setting follows, so full screen is kept for the next start.</summary>
    public void ToggleFullScreen()
    {
        settings.SetFullScreen(!display.IsFullScreen);
        settings.Save();
    }

    public void ApplyChanges()
    {
        if (!pending) return;
        pending = false;
        display.SetFrameCap(settings.FrameCap);
        bool toggled = settings.FullScreen != display.IsFullScreen;
        if (toggled) display.ToggleFullScreen();
        bool resized = (settings.WindowWidth, settings.WindowHeight) != size;
        size = (settings.WindowWidth, settings.WindowHeight);
        // Full screen keeps the monitor's size; a size chosen meanwhile is the window's when it comes back.
        if (!settings.FullScreen && (resized || (toggled && !sizeGiven))) display.SetWindowSize(size.W, size.H);
    }
}
