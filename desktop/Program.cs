using Snowline.Desktop.Diagnostics;
using Snowline.Desktop.Hosting;
using Snowline.Desktop.Input;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>The whole program: read the command line, check what it names, then run headless or in a window.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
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

        string dataDir;
        try { dataDir = DataDirectory.Prepare(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine("snowline: cannot use the data folder: " + e.Message);
            return CommandLine.UsageExitCode;
        }

        using var log = new RunLogFile(Path.Combine(dataDir, "logs"), DateTime.UtcNow);
        var console = new ConsoleLogSink();
        Log.AddSink(console);
        Log.AddSink(log.Sink);
        UnhandledExceptionEventHandler onCrash = (_, e) => ReportCrash(log, e.ExceptionObject as Exception, stderr);
        AppDomain.CurrentDomain.UnhandledException += onCrash;
        try
        {
            return options.Headless ? RunHeadless(options, dataDir, script) : WindowedRunner.Run(options, dataDir, script);
        }
        catch (Exception e)
        {
            ReportCrash(log, e, stderr);
            return 70;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= onCrash;
            Log.RemoveSink(log.Sink);
            Log.RemoveSink(console);
        }
    }

    static int RunHeadless(RunOptions options, string dataDir, InputScript? script)
    {
        using var run = new GameRun(options, dataDir, script, headless: true);
        return HeadlessRunner.Run(run);
    }

    static void ReportCrash(IRunLog log, Exception? error, TextWriter stderr)
    {
        error ??= new Exception("unknown failure");
        try
        {
            string path = log.WriteCrash(error);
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
