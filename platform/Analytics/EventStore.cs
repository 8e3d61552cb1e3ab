using Snowline.Engine;

namespace Snowline.Platform.Analytics;

/// <summary>
/// The event store of one analytics SDK: events wait in a queue until the SDK is initialised,
/// then each is appended as one JSON line to its file in the data directory. The most recent
/// written events are kept in memory too, for tests; the file holds them all. Safe from any thread.
/// </summary>
internal sealed class EventStore(string sdk, string fileName)
{
    const int QueueLimit = 2000;
    /// <summary>How many written events stay in memory; a long run would otherwise keep every one.</summary>
    public const int WrittenLimit = 1000;
    readonly object gate = new();
    readonly Queue<AnalyticsRecord> queued = new();
    readonly Queue<AnalyticsRecord> written = new();
    bool ready;
    bool fileFailed;

    public IReadOnlyList<AnalyticsRecord> Written { get { lock (gate) return written.ToArray(); } }
    public int QueuedCount { get { lock (gate) return queued.Count; } }
    public bool Ready { get { lock (gate) return ready; } }

    public string? FilePath => PlatformPaths.File(fileName);

    public void Add(AnalyticsRecord record)
    {
        lock (gate)
        {
            if (!ready)
            {
                // A real SDK keeps a bounded backlog; the oldest events go first.
                if (queued.Count == QueueLimit) queued.Dequeue();
                queued.Enqueue(record);
                return;
            }
            WriteLocked([record]);
        }
    }

    public void Open()
    {
        lock (gate)
        {
            if (ready) return;
            ready = true;
            var backlog = queued.ToArray();
            queued.Clear();
            WriteLocked(backlog);
        }
    }

    void WriteLocked(AnalyticsRecord[] records)
    {
        if (records.Length == 0) return;
        foreach (var r in records)
        {
            if (written.Count == WrittenLimit) written.Dequeue();
            written.Enqueue(r);
        }
        if (FilePath is not { } path || fileFailed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllLines(path, records.Select(r => r.ToJson(sdk)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true; // one line, then memory only
            Log.Error($"The {sdk} analytics file cannot be written; events are kept in memory only.");
        }
    }

    public void Reset()
    {
        lock (gate)
        {
            queued.Clear();
            written.Clear();
            ready = false;
            fileFailed = false;
        }
    }
}
