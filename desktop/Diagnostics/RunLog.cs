using System.Globalization;
using System.Text;
using Snowline.Engine;

namespace Snowline.Desktop.Diagnostics;

/// <summary>What the desktop needs of a run's log file: a sink for the game's lines and a crash report.</summary>
public interface IRunLog : IDisposable
{
    ILogSink Sink { get; }
    string? FilePath { get; }
    /// <summary>Writes the crash report beside the logs and returns its path.</summary>
    string WriteCrash(Exception error);
}

/// <summary>
/// One log file per run in <c>logs/</c>, keeping the last <see cref="Keep"/> runs; a crash writes
/// <c>crash-&lt;time&gt;.txt</c> beside them. A log file that cannot be opened leaves the run
/// with the console only.
/// </summary>
public sealed class RunLogFile : IRunLog, ILogSink
{
    public const int Keep = 10;
    readonly object gate = new();
    readonly StreamWriter? writer;
    readonly string folder;

    public RunLogFile(string logsFolder, DateTime now)
    {
        folder = logsFolder;
        Directory.CreateDirectory(folder);
        string stamp = now.ToUniversalTime().ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"run-{stamp}.log");
        for (int n = 1; File.Exists(path); n++) path = Path.Combine(folder, $"run-{stamp}-{n}.log");
        try
        {
            writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
            FilePath = path;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        Rotate();
    }

    public ILogSink Sink => this;
    public string? FilePath { get; }

    public void Write(LogLine line)
    {
        lock (gate) writer?.WriteLine(line.ToString());
    }

    /// <summary>Keeps the newest runs' files; file names sort by time.</summary>
    void Rotate()
    {
        try
        {
            var old = Directory.GetFiles(folder, "run-*.log").OrderByDescending(f => Path.GetFileName(f), StringComparer.Ordinal).Skip(Keep);
            foreach (var f in old) File.Delete(f);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public string WriteCrash(Exception error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"crash-{stamp}.txt");
        File.WriteAllText(path, $"Snowline crashed at {DateTime.UtcNow:O}{Environment.NewLine}{error}{Environment.NewLine}");
        return path;
    }

    public void Dispose()
    {
        lock (gate) writer?.Dispose();
    }
}
