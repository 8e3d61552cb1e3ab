namespace Snowline.Desktop.Hosting;

/// <summary>What the display settings ask of the window.</summary>
public interface IDisplay
{
    bool IsFullScreen { get; }
    void ToggleFullScreen();
    void SetWindowSize(int width, int height);
    void SetFrameCap(int framesPerSecond);
}
