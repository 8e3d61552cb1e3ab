/*
 * Builds the whole report in memory, writes it under a name not yet taken, then prunes older
 * reports, sharing the log sink's time stamp and retention helpers.
 */
using System.Text;

namespace Snowline.Engine;

/// <summary>Writes what an unhandled exception leaves behind: <c>crash-&lt;time&gt;.txt</c> next to the logs.</summary>
public static class CrashReport
{
    /// <summary>Writes the report (exception, stack trace, the last log lines) and returns its path.</summary>
    public static string Write(string logsFolder, Exception exception, IReadOnlyList<string>? recentLines = null, DateTime? time = null)
    {
        Directory.CreateDirectory(logsFolder);
        DateTime at = time ?? DateTime.UtcNow;
        string stamp = FileLogSink.Stamp(at);
        string path = Path.Combine(logsFolder, $"crash-{stamp}.txt");
        // A second crash stamped 20260102-153000 gets crash-20260102-153000_02.txt; "_" sorts
        // after ".", so pruning by name still ranks it newer.
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(logsFolder, $"crash-{stamp}_{n:D2}.txt");

        var text = new StringBuilder();
        text.AppendLine($"Snowline crashed at {at.ToUniversalTime():yyyy-MM-dd HH:mm:ss} UTC");
        text.AppendLine($"{Environment.OSVersion}, .NET {Environment.Version}");
        text.AppendLine();
        text.AppendLine(exception.ToString());
        // Null and empty both fail this pattern, so the heading never stands without lines.
        if (recentLines is { Count: > 0 })
        {
            text.AppendLine();
            text.AppendLine("Last log lines:");
            foreach (string line in recentLines) text.AppendLine(line);
        }
        File.WriteAllText(path, text.ToString(), new UTF8Encoding(false));
        // Comes after the write so the new report counts towards the limit; passing its path
        // spares it even when an earlier given time sorts it among the oldest.
        FileLogSink.KeepNewest(logsFolder, "crash-*.txt", FileLogSink.KeepFiles, path);
        return path;
    }
}
