namespace Snowline.Engine;

/// <summary>A line of the log: ordinary or error, with its text.</summary>
public readonly record struct LogLine(bool IsError, string Text)
{
    public override string ToString() => IsError ? "error: " + Text : Text;
}
