/*
 * Checks the desktop program's command line at two depths. Some tests hand arguments straight to
 * CommandLine.Parse and look at the options or the error it returns; others run the program in
 * process through Program.Run, with string writers in place of the console, and look at the exit
 * code and the two streams. Ok serves the first kind and RunProgram the second. RunProgram and
 * TempDir, which gives a run its own data folder, are also used by other test classes in this
 * namespace.
 */
using Snowline.Desktop;

namespace Snowline.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Asserts success before touching Options, with the parser's error as the failure message, so
    /// a wrongly refused line shows its reason instead of failing later on a null.
    /// </summary>
    static RunOptions Ok(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.True(result.Ok, result.Error);
        return result.Options!;
    }

    [Fact]
    public void Defaults_open_a_1280_by_720_window_in_the_game_s_first_scene()
    {
        // With no arguments the params array is empty, not null. The nullable options come back as
        // null, which keeps "not given" apart from a given value.
        var o = Ok();
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.False(o.Headless);
        Assert.Null(o.Scene);
        Assert.Null(o.Level);
        Assert.Null(o.Seconds);
        Assert.Null(o.DataDir);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The spellings are mixed in one line: --level=3 and --data-dir=/tmp/x carry their value
        // after an equals sign, while --scene and --seconds take the next argument.
        var o = Ok("--scene", "GamePlay", "--level=3", "--seconds", "2.5", "--headless", "--record", "r.jsonl",
            "--size", "1920x1080", "--data-dir=/tmp/x", "--autoplay");
        Assert.Equal("GamePlay", o.Scene);
        Assert.Equal(3, o.Level);
        Assert.Equal(2.5, o.Seconds);
        Assert.True(o.Headless);
        Assert.True(o.Autoplay);
        Assert.Equal("r.jsonl", o.Record);
        Assert.Equal((1920, 1080), (o.Width, o.Height));
        Assert.Equal("/tmp/x", o.DataDir);
        // Density was not given above, so this is its default; the next line parses afresh to set
        // it.
        Assert.Equal(1, o.Density);
        Assert.Equal(3, Ok("--density=3").Density);

        // These need a parse of their own: --screenshot is refused with --headless, and --replay
        // is refused with --record, both of which the first line uses.
        var shot = Ok("--screenshot", "a.png", "--screenshot-at", "2", "--replay", "in.jsonl");
        Assert.Equal("a.png", shot.Screenshot);
        Assert.Equal(2.0, shot.ScreenshotAt);
        Assert.Equal("in.jsonl", shot.Replay);

        Assert.True(Ok("--help").Help);
        Assert.True(Ok("-h").Help);
        Assert.True(Ok("--version").Version);
    }

    /// <summary>
    /// Whichever spelling comes in, a value leaves joined to its option: "--ads-autoclose", "4"
    /// becomes "--ads-autoclose=4". The order is kept, and --remote-value may be repeated, once for
    /// each key.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--offline", "--ads-no-fill", "--ads-load-fail", "--ads-show-fail", "--ads-init-fail", "--consent-required", "--consent-error" },
        new[] { "--offline", "--ads-no-fill", "--ads-load-fail", "--ads-show-fail", "--ads-init-fail", "--consent-required", "--consent-error" })]
    [InlineData(new[] { "--ads-latency=1.5", "--ads-autoclose", "4", "--remote", "pending" },
        new[] { "--ads-latency=1.5", "--ads-autoclose=4", "--remote=pending" })]
    [InlineData(new[] { "--remote=failure", "--remote-value=IS_BAN_ON=false", "--remote-value", "USE_TWO_BANNER=true" },
        new[] { "--remote=failure", "--remote-value=IS_BAN_ON=false", "--remote-value=USE_TWO_BANNER=true" })]
    public void The_simulated_sdk_options_are_kept_in_the_form_the_sdks_read(string[] args, string[] expected)
    {
        // The program's own options follow the simulated ones, which shows that the parser splits
        // the two: SdkArguments must hold none of them, and they must still take effect.
        var o = Ok([.. args, "--headless", "--seconds", "3"]);
        Assert.Equal(expected, o.SdkArguments);
        Assert.True(o.Headless);
        Assert.Equal(3.0, o.Seconds);
        // And the SDKs read them as meant.
        var settings = Snowline.Platform.Ads.SdkOptions.Parse(o.SdkArguments).ApplyTo(Snowline.Platform.Ads.SdkSettings.Defaults);
        // Just the first row has --offline, so it expects Online to be false; the other two expect
        // the default, true, to survive their options.
        Assert.Equal(!args.Contains("--offline"), settings.Online);
    }

    [Fact]
    public void Without_sdk_options_the_settings_file_decides()
        => Assert.Empty(Ok("--headless").SdkArguments);

    /// <summary>
    /// The expected text comes first because a params array must be last. A number can be readable
    /// and still refused, as 1e9 is, and "--remote", "--headless" shows that a following option is
    /// not swallowed as the value. "--remotely=yes" is reported by its name alone, without the
    /// value, and is not taken for --remote.
    /// </summary>
    [Theory]
    [InlineData("--ads-latency takes a number of seconds", "--ads-latency=soon")]
    [InlineData("--ads-latency takes a number of seconds", "--ads-latency", "-1")]
    [InlineData("--ads-latency takes a number of seconds", "--ads-latency")]
    [InlineData("--ads-autoclose takes a number of seconds", "--ads-autoclose=1e9")]
    [InlineData("--remote takes success, failure or pending", "--remote=maybe")]
    [InlineData("--remote takes success, failure or pending", "--remote", "--headless")]
    [InlineData("--remote-value takes KEY=VALUE", "--remote-value=IS_BAN_ON")]
    [InlineData("--remote-value takes KEY=VALUE", "--remote-value", "=true")]
    [InlineData("unknown option '--ads-bogus'", "--ads-bogus")]
    [InlineData("unknown option '--remotely'", "--remotely=yes")]
    [InlineData("takes no value", "--offline=yes")]
    [InlineData("more than once", "--offline", "--offline")]
    [InlineData("more than once", "--remote=success", "--remote=failure")]
    public void Malformed_sdk_options_are_refused(string expected, params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
    }

    [Fact]
    public void Help_lists_the_sdk_options()
    {
        // The help must give each word of SdkOptions.Usage a line of its own, indented by two
        // spaces with nothing after it. The words are found by splitting at spaces, so a usage
        // entry containing a space would be looked for in pieces.
        var (exit, stdout, _) = RunProgram("--help");
        Assert.Equal(0, exit);
        foreach (string option in Snowline.Platform.Ads.SdkOptions.Usage.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Assert.Contains("  " + option + Environment.NewLine, stdout);
    }

    /// <summary>
    /// Rows that expect just an option's name check that the message says which option was wrong.
    /// NaN, 1e400 (past the largest double) and "1,5" must not pass as seconds, and 100x100 is
    /// refused although it is well formed. The last rows are about combinations: a picture at 5
    /// seconds could never be taken in a run of 3.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '-x'", "--scene", "Demo", "-x")]
    [InlineData("unexpected argument", "Demo")]
    [InlineData("needs a value", "--scene")]
    [InlineData("needs a value", "--level", "--headless")]
    [InlineData("needs a value", "--scene=")]
    [InlineData("takes no value", "--headless=yes")]
    [InlineData("more than once", "--level", "1", "--level", "2")]
    [InlineData("--level", "--level", "0")]
    [InlineData("--level", "--level", "11")]
    [InlineData("--level", "--level", "two")]
    [InlineData("--level", "--level", "-1")]
    [InlineData("--density", "--density", "0")]
    [InlineData("--density", "--density", "6")]
    [InlineData("--seconds", "--seconds", "0")]
    [InlineData("--seconds", "--seconds", "-3")]
    [InlineData("--seconds", "--seconds", "NaN")]
    [InlineData("--seconds", "--seconds", "1e400")]
    [InlineData("--seconds", "--seconds", "1,5")]
    [InlineData("--size", "--size", "1280")]
    [InlineData("--size", "--size", "100x100")]
    [InlineData("--size", "--size", "1280x720x3")]
    [InlineData("--size", "--size", "wide")]
    [InlineData("must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--screenshot-at needs --screenshot", "--screenshot-at", "2")]
    [InlineData("--screenshot-at", "--screenshot", "a.png", "--screenshot-at", "soon")]
    [InlineData("needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("cannot be used together", "--record", "a.jsonl", "--replay", "b.jsonl")]
    [InlineData("before --screenshot-at", "--screenshot", "a.png", "--screenshot-at", "5", "--seconds", "3")]
    public void Mistakes_are_refused_with_what_was_wrong(string expected, params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.Ok);
        Assert.Contains(expected, result.Error);
    }

    /// <summary>
    /// 0 is for a request that was answered, 2 for a command line that was refused, whether for an
    /// unknown option, a bad value or a scene that does not exist. Exit code 1 is checked below,
    /// with the missing display.
    /// </summary>
    [Theory]
    [InlineData(0, "--help")]
    [InlineData(0, "--version")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--level", "99")]
    [InlineData(2, "--scene", "NoSuchScene")]
    [InlineData(2, "--ads-latency=soon")]
    [InlineData(2, "--ads-bogus")]
    public void Exit_codes(int code, params string[] args)
    {
        var (exit, _, _) = RunProgram(args);
        Assert.Equal(code, exit);
    }

    [Fact]
    public void A_bad_option_prints_the_usage_to_standard_error()
    {
        var (_, stdout, stderr) = RunProgram("--size", "tiny");
        // Standard output stays empty, so whoever pipes it does not get the usage text mixed into
        // the results.
        Assert.Equal("", stdout);
        Assert.Contains("snowline: --size", stderr);
        Assert.Contains("Usage: snowline [options]", stderr);
        foreach (var option in new[] { "--help", "--version", "--scene", "--level", "--seconds", "--headless", "--screenshot",
                     "--screenshot-at", "--record", "--replay", "--size", "--data-dir", "--autoplay" })
            Assert.Contains(option, stderr);
    }

    [Fact]
    public void An_unknown_scene_lists_the_scenes()
    {
        var (_, _, stderr) = RunProgram("--headless", "--scene", "Nowhere");
        Assert.Contains("unknown scene 'Nowhere'", stderr);
        Assert.Contains("scenes: ", stderr);
        Assert.Contains("Demo", stderr);
    }

    [Fact]
    public void Version_prints_the_program_s_version()
    {
        var (_, stdout, _) = RunProgram("--version");
        // The pattern is anchored at the start only, so text may follow the three numbers.
        Assert.Matches(@"^snowline \d+\.\d+\.\d+", stdout);
    }

    [Fact]
    public void A_bad_replay_line_is_reported_with_its_number()
    {
        using var dir = new TempDir();
        // The third line is blank and the fourth lacks "down". The error must say 4, so blank
        // lines have to be counted even though they hold no event.
        string file = dir.File("bad.jsonl", "{\"frame_time\": 0.02}\n{\"t\": 0.1, \"key\": \"W\", \"down\": true}\n\n{\"t\": 0.2, \"key\": \"W\"}\n");
        var (exit, _, stderr) = RunProgram("--headless", "--replay", file, "--seconds", "1", "--data-dir", dir.Path);
        Assert.Equal(2, exit);
        Assert.Contains("bad.jsonl:4:", stderr);
        Assert.Contains("missing \"down\"", stderr);
    }

    [Fact]
    public void Without_a_display_a_window_run_says_how_to_run_and_exits_1_while_a_headless_run_goes_on()
    {
        // Returning early counts as a pass on these two systems; the display variables looked up
        // below matter on the others.
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        using var dir = new TempDir();
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The last argument stands in for the environment and finds no variable, so the result is
        // the same on a machine that does have a display.
        int exit = Program.Run(["--seconds", "1", "--data-dir", dir.Path], stdout, stderr, _ => null);
        Assert.Equal(1, exit);
        Assert.Contains("no display was found", stderr.ToString());
        Assert.Contains("xvfb-run", stderr.ToString());
        Assert.Contains("--headless", stderr.ToString());
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "logs"))); // nothing was started

        exit = Program.Run(["--headless", "--seconds", "1", "--offline", "--data-dir", dir.Path], new StringWriter(), new StringWriter(), _ => null);
        Assert.Equal(0, exit);
        // WAYLAND_DISPLAY alone is enough to count as a display.
        Assert.True(Program.HasDisplay(name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
    }

    /// <summary>
    /// Runs the program with fresh writers on each call and returns all it wrote once it has ended.
    /// No environment lookup is passed, so a test that depends on one calls Program.Run itself.
    /// </summary>
    internal static (int Exit, string Stdout, string Stderr) RunProgram(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = Program.Run(args, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        // The random name keeps tests that run at the same time out of each other's folders.
        // System.IO is spelled out because the Path property hides the class of that name, as the
        // File method does below.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "snowline-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>
    /// Returns the full path, ready to be passed as an argument.
    /// </summary>
    public string File(string name, string content)
    {
        string path = System.IO.Path.Combine(Path, name);
        System.IO.File.WriteAllText(path, content);
        return path;
    }

    public void Dispose()
    {
        // An IOException, such as from a file still open or a folder already gone, must not fail a
        // test that has otherwise passed.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
