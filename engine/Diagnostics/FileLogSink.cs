using System.Globalization;
using System.Text;

namespace Snowline.Engine;

/// <summary>
/// Writes the log to one file per run in a logs folder, named by the run's start time
/// (<c>snowline-20260102-153000.log</c>); opening a new one keeps only the newest
/// <see cref="KeepFiles"/>. Each line is flushed as it is written, so a crash loses nothing.
/// A line written again and again in a row (a per-frame report) stays one line in the file,
/// with its count: <c>currentCar: 1 (x240)</c>. Safe to write from any thread; lines never interleave.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const int KeepFiles = 10;
    const string Prefix = "snowline-";
    const string Extension = ".log";
    const int RecentCapacity = 200;

    readonly object gate = new();
    readonly StreamWriter writer;
    readonly Queue<string> recent = new();
    bool disposed;
    // The last line in the file, where it starts and how many times in a row it came.
    string? last;
    long lastStart;
    int lastCount;

    FileLogSink(string path, StreamWriter writer)
    {
        FilePath = path;
        this.writer = writer;
    }

    public string FilePath { get; }
    public string Folder => Path.GetDirectoryName(FilePath)!;

    /// <summary>The folder of the log files inside the data directory.</summary>
    public static string LogsFolderOf(string dataDirectory) => Path.Combine(dataDirectory, "logs");

    /// <summary>Opens this run's file in the data directory's logs folder.</summary>
    public static FileLogSink OpenInDataDirectory(string dataDirectory, DateTime? startTime = null)
        => Open(LogsFolderOf(dataDirectory), startTime);

    /// <summary>Creates the folder when missing, starts this run's file and deletes the oldest beyond the last ten.</summary>
    public static FileLogSink Open(string logsFolder, DateTime? startTime = null)
    {
        Directory.CreateDirectory(logsFolder);
        string stamp = Stamp(startTime ?? DateTime.UtcNow);
        string path = Path.Combine(logsFolder, Prefix + stamp + Extension);
        // Two runs in the same second get their own files ("_" sorts after ".", so the later one sorts last).
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(logsFolder, $"{Prefix}{stamp}_{n:D2}{Extension}");
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        var sink = new FileLogSink(path, new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true });
        KeepNewest(logsFolder, Prefix + "*" + Extension, KeepFiles, path);
        return sink;
    }

    public void Write(LogLine line)
    {
        string text = line.ToString();
        lock (gate)
        {
            if (disposed) return;
            if (text != last)
            {
                recent.Enqueue(text);
                if (recent.Count > RecentCapacity) recent.Dequeue();
            }
            try
            {
                var stream = writer.BaseStream;
                if (text == last && stream.CanSeek)
                {
                    // The same line again: the file's last line becomes it with its count.
                    lastCount++;
                    stream.SetLength(lastStart);
                    stream.Position = lastStart;
                    writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{text} (x{lastCount})"));
                    return;
                }
                last = text;
                lastCount = 1;
                lastStart = stream.CanSeek ? stream.Position : 0;
                writer.WriteLine(text);
            }
            catch (IOException)
            {
                // A full disk must not take the game down with it; the console still has the line.
            }
        }
    }

    /// <summary>The last lines written, oldest first (crash reports include them).</summary>
    public IReadOnlyList<string> RecentLines()
    {
        lock (gate) return recent.ToArray();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            writer.Dispose();
        }
    }

    internal static string Stamp(DateTime time) => time.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    // Names sort by time, so the oldest come first.
    internal static void KeepNewest(string folder, string pattern, int keep, string current)
    {
        var files = Directory.GetFiles(folder, pattern).Order(StringComparer.Ordinal).ToList();
        for (int i = 0; i < files.Count - keep; i++)
        {
            if (files[i] == current) continue;
            try { File.Delete(files[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
