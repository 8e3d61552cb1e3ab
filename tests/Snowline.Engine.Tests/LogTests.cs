using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class LogTests : IDisposable
{
    readonly TempFolder folder = new();
    public void Dispose() => folder.Dispose();

    [Fact]
    public void Each_run_gets_a_file_named_by_its_start_and_only_the_last_ten_are_kept()
    {
        var start = new DateTime(2026, 1, 2, 15, 30, 0, DateTimeKind.Utc);
        string oldest = "", newest = "";
        for (int run = 0; run < 14; run++)
        {
            using var sink = FileLogSink.Open(folder.Path, start.AddMinutes(run));
            sink.Write(new LogLine(false, $"run {run}"));
            if (run == 0) oldest = Path.GetFileName(sink.FilePath);
            newest = Path.GetFileName(sink.FilePath);
        }
        var names = folder.Names();
        Assert.Equal(10, names.Length);
        Assert.Equal("snowline-20260102-153000.log", oldest);
        Assert.DoesNotContain(oldest, names);
        Assert.Equal("snowline-20260102-154300.log", names[^1]);
        Assert.Equal(newest, names[^1]);
        Assert.Equal(["run 13"], File.ReadAllLines(folder.File(newest)));
    }

    [Fact]
    public void Runs_in_the_same_second_get_their_own_files_in_order()
    {
        var start = new DateTime(2026, 1, 2, 15, 30, 0, DateTimeKind.Utc);
        var sinks = Enumerable.Range(0, 3).Select(_ => FileLogSink.Open(folder.Path, start)).ToList();
        Assert.Equal(sinks.Select(s => Path.GetFileName(s.FilePath)), folder.Names());
        Assert.Equal("snowline-20260102-153000_03.log", folder.Names()[^1]);
        sinks.ForEach(s => s.Dispose());
    }

    [Fact]
    public void A_line_repeated_in_a_row_is_one_line_with_its_count_and_the_next_line_follows_it()
    {
        string path;
        using (var sink = FileLogSink.Open(folder.Path))
        {
            path = sink.FilePath;
            sink.Write(new LogLine(false, "scene: VehicleSelection"));
            for (int i = 0; i < 240; i++) sink.Write(new LogLine(false, "currentCar: 1"));
            sink.Write(new LogLine(false, "currentCar: 2"));
            sink.Write(new LogLine(true, "oops"));
            sink.Write(new LogLine(true, "oops"));
            sink.Write(new LogLine(false, "currentCar: 1"));
            // On disk at once, count and all: a crash now loses nothing.
            Assert.Equal(["scene: VehicleSelection", "currentCar: 1 (x240)", "currentCar: 2", "error: oops (x2)", "currentCar: 1"],
                File.ReadAllLines(path));
            Assert.Equal(["scene: VehicleSelection", "currentCar: 1", "currentCar: 2", "error: oops", "currentCar: 1"], sink.RecentLines());
        }
        Assert.Equal(5, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void Concurrent_writes_never_interleave_lines()
    {
        string path;
        const int threads = 8, perThread = 500;
        using (var sink = FileLogSink.Open(folder.Path))
        {
            path = sink.FilePath;
            Log.AddSink(sink);
            try
            {
                var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
                {
                    for (int i = 0; i < perThread; i++)
                    {
                        if (i % 2 == 0) Log.Info($"thread {t} line {i} " + new string('x', 200));
                        else Log.Error($"thread {t} line {i} " + new string('y', 200));
                    }
                })).ToList();
                workers.ForEach(w => w.Start());
                workers.ForEach(w => w.Join());
            }
            finally
            {
                Log.RemoveSink(sink);
            }
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(threads * perThread, lines.Length);
        Assert.All(lines, l => Assert.Matches(@"^(error: )?thread \d line \d+ (x{200}|y{200})$", l));
        for (int t = 0; t < threads; t++)
        {
            // Each thread's own lines keep their order.
            var mine = lines.Where(l => l.Contains($"thread {t} ")).Select(l => int.Parse(l.Split(' ')[l.StartsWith("error") ? 4 : 3])).ToList();
            Assert.Equal(Enumerable.Range(0, perThread), mine);
        }
    }

    [Fact]
    public void A_crash_report_holds_the_stack_trace_and_the_last_lines_next_to_the_logs()
    {
        Exception caught;
        try { Explode(); throw new InvalidOperationException("unreachable"); }
        catch (Exception e) { caught = e; }

        using var sink = FileLogSink.Open(folder.Path);
        sink.Write(new LogLine(false, "scene: GamePlay"));
        string path = CrashReport.Write(folder.Path, caught, sink.RecentLines(), new DateTime(2026, 1, 2, 15, 30, 5, DateTimeKind.Utc));

        Assert.Equal(folder.File("crash-20260102-153005.txt"), path);
        string text = File.ReadAllText(path);
        Assert.Contains("the plough broke", text);
        Assert.Contains(nameof(Explode), text); // the stack trace
        Assert.Contains("scene: GamePlay", text);
    }

    static void Explode() => throw new InvalidOperationException("the plough broke");

    [Fact]
    public void Capture_sees_lines_written_while_it_lives()
    {
        Log.Info("before");
        using (var log = Log.Capture())
        {
            Log.Info("during");
            Log.Error("bad");
            Assert.Equal(["during", "bad"], log.Texts);
            Assert.Equal(["bad"], log.Errors);
            Assert.Equal("error: bad", log.Lines[1].ToString());
        }
    }
}
