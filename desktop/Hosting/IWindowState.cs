namespace Snowline.Desktop.Hosting;

/// <summary>What the focus watcher asks of the window.</summary>
public interface IWindowState
{
    bool IsFocused { get; }
    bool IsMinimized { get; }
}
