/*
 * Adds itself to the log's sinks when constructed and buffers lines until disposed; those already
 * gathered stay readable afterwards.
 */
namespace Snowline.Engine;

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
        // Copies under the lock that Write takes, so callers can enumerate the result while other
        // threads log.
        get { lock (lines) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Texts => Lines.Select(l => l.Text).ToArray();
    public IReadOnlyList<string> Errors => Lines.Where(l => l.IsError).Select(l => l.Text).ToArray();
    public bool Contains(string text) => Texts.Contains(text);

    public void Dispose() => Log.RemoveSink(this);
}
