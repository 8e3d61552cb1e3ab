namespace Snowline.Engine;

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
