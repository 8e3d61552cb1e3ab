using Snowline.Desktop.Diagnostics;
using Snowline.Desktop.Hosting;
using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Hosting.WindowsConsole.AttachToParent(args);
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>The exit code when a window is asked for and there is no display to open it on.</summary>
    public const int NoDisplayExitCode = 1;

    public const string NoDisplayMessage =
        "snowline: no display was found, so no window can open.\n" +
        "Run it on a desktop, under a virtual display (xvfb-run -a dotnet run --project desktop), or without a window (--headless).";

    /// <summary>The whole program: read the command line, check what it names, then run headless or in a window.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
        => Run(args, stdout, stderr, Environment.GetEnvironmentVariable);

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?> environment)
    {
        // The game's input modes name what settings files and replays bind; they are known before either is read.
        GameInputModes.Register();
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine("snowline: " + parsed.Error);
            stderr.WriteLine();
            stderr.Write(CommandLine.Usage);
            return CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            stdout.Write(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            stdout.WriteLine(CommandLine.VersionText);
            return 0;
        }

        if (options.WriteIcons != null)
        {
            if (!HasDisplay(environment))
            {
                stderr.WriteLine(NoDisplayMessage);
                return NoDisplayExitCode;
            }
            return IconWriter.Write(options.WriteIcons, stdout, stderr);
        }

        if (options.Scene != null && !GameScenes.All.Any(s => s.Name == options.Scene))
        {
            stderr.WriteLine($"snowline: unknown scene '{options.Scene}'");
            stderr.WriteLine("scenes: " + string.Join(", ", GameScenes.All.Select(s => s.Name)));
            return CommandLine.UsageExitCode;
        }

        InputScript? script = null;
        if (options.Replay != null)
        {
            try { script = InputScript.Load(options.Replay); }
            catch (InputScriptException e)
            {
                stderr.WriteLine("snowline: " + e.Message);
                return CommandLine.UsageExitCode;
            }
        }

        // Without a display the window library dies in native code with no word of why.
        if (!options.Headless && !HasDisplay(environment))
        {
            stderr.WriteLine(NoDisplayMessage);
            return NoDisplayExitCode;
        }

        string dataDir;
        try { dataDir = DataDirectory.Prepare(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("snowline: cannot use the data folder: " + e.Message);
            return CommandLine.UsageExitCode;
        }

        return WithLogs(dataDir, stdout, stderr,
            () => options.Headless ? RunHeadless(options, dataDir, script) : WindowedRunner.Run(options, dataDir, script));
    }

    /// <summary>On Linux and the BSDs a window needs an X or Wayland display; elsewhere there always is one.</summary>
    internal static bool HasDisplay(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>The exit code of a crash (an unhandled exception).</summary>
    public const int CrashExitCode = 70;

    /// <summary>
    /// Runs the game with its log on the console and in this run's file; an unhandled exception
    /// writes the crash report beside the logs, says where, and exits with <see cref="CrashExitCode"/>.
    /// </summary>
    internal static int WithLogs(string dataDir, TextWriter stdout, TextWriter stderr, Func<int> run)
    {
        FileLogSink? log = null;
        string? noLog = null;
        try { log = FileLogSink.OpenInDataDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            noLog = File.Exists(FileLogSink.LogsFolderOf(dataDir))
                ? $"no log file this run: {FileLogSink.LogsFolderOf(dataDir)} is a file, not a folder"
                : "no log file this run: " + e.Message;
        }
        var console = new WriterLogSink(stdout, stderr);
        Log.AddSink(console);
        if (log != null) Log.AddSink(log);
        if (noLog != null) Log.Error(noLog);
        string logsFolder = FileLogSink.LogsFolderOf(dataDir);
        UnhandledExceptionEventHandler onCrash = (_, e) => ReportCrash(logsFolder, log, e.ExceptionObject as Exception, stderr);
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        try
        {
            return run();
        }
        catch (Exception e)
        {
            ReportCrash(logsFolder, log, e, stderr);
            return CrashExitCode;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onCrash;
            if (log != null) Log.RemoveSink(log);
            Log.RemoveSink(console);
            log?.Dispose();
        }
    }

    static int RunHeadless(RunOptions options, string dataDir, InputScript? script)
    {
        using var run = new GameRun(options, dataDir, script, headless: true);
        return HeadlessRunner.Run(run);
    }

    static void ReportCrash(string logsFolder, FileLogSink? log, Exception? error, TextWriter stderr)
    {
        error ??= new Exception("unknown failure");
        try
        {
            string path = CrashReport.Write(logsFolder, error, log?.RecentLines());
            stderr.WriteLine($"snowline crashed: {error.GetType().Name}: {error.Message}");
            stderr.WriteLine("the crash report is in " + path);
        }
        catch (Exception writeError) when (writeError is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("snowline crashed and could not write its crash report: " + writeError.Message);
            stderr.WriteLine(error.ToString());
        }
    }
}
