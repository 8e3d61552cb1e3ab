namespace Snowline.Engine;

/// <summary>A line of the log: ordinary or error, with its text.</summary>
public readonly record struct LogLine(bool IsError, string Text)
{
    public override string ToString() => IsError ? "error: " + Text : Text;
}

/// <summary>Receives log lines; implementations must be safe to call from any thread.</summary>
public interface ILogSink
{
    void Write(LogLine line);
}

/// <summary>
/// The game's log: plain ordinary and error lines. Lines go to every registered sink (console,
/// log file, test capture). Safe to write from any thread.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static ILogSink[] sinks = [];

    public static void Info(string text) => Write(new LogLine(false, text));
    public static void Error(string text) => Write(new LogLine(true, text));

    public static void Write(LogLine line)
    {
        ILogSink[] current = Volatile.Read(ref sinks);
        foreach (var sink in current) sink.Write(line);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = sinks.Where(s => s != sink).ToArray();
    }

    /// <summary>Collects every line written until disposed (tests assert on the game's own texts).</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : ILogSink, IDisposable
{
    readonly List<LogLine> lines = new();

    internal LogCapture() => Log.AddSink(this);

    public void Write(LogLine line)
    {
        lock (lines) lines.Add(line);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToArray();
    public IReadOnlyList<string> Errors => Lines.Where(l => l.IsError).Select(l => l.Text).ToArray();
    public bool Contains(string text) => Texts.Contains(text);

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Writes lines to standard output (errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    static readonly object gate = new();

    public void Write(LogLine line)
    {
        lock (gate)
        {
            if (line.IsError) Console.Error.WriteLine("error: " + line.Text);
            else Console.Out.WriteLine(line.Text);
        }
    }
}
