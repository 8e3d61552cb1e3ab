/*
 * Turns the program's arguments into a ParseResult that carries either a filled RunOptions or one
 * error message, and supplies the help and version texts. The game's own options come from one
 * table that both the help text and the parser read, while the ad and analytics options are
 * derived from the platform's usage string and passed on as text in RunOptions.SdkArguments, which
 * GameRun hands to the SDK set-up. Parsing runs left to right and stops at the first mistake.
 * Rules that involve several options are checked after the loop, when their order on the command
 * line no longer matters.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Snowline.Platform.Ads;

namespace Snowline.Desktop;

/// <summary>
/// Reads the command line with the usual conventions: long options, <c>--name value</c> or
/// <c>--name=value</c>, <c>-h</c>/<c>-?</c> for help, <c>--</c> ending the options. Every
/// mistake is reported with what was wrong, never guessed around.
/// </summary>
public static class CommandLine
{
    public const int UsageExitCode = 2;

    /// <summary>
    /// A null ValueName makes the option a flag that refuses a value; otherwise a value is
    /// required, and the text is its placeholder in the help and in error messages.
    /// </summary>
    sealed record OptionInfo(string Name, string? ValueName, string Help);

    /// <summary>
    /// Parse accepts what is listed here, but the effect comes from its switch: an entry without a
    /// case there would be accepted and do nothing. The help prints the entries in this order.
    /// </summary>
    static readonly OptionInfo[] Known =
    [
        new("--help", null, "Show this help and exit."),
        new("--version", null, "Show the version and exit."),
        new("--scene", "NAME", "The first scene to load."),
        new("--level", "N", "The level that the scene's mode plays (GamePlay: 1-10)."),
        new("--seconds", "S", "Quit after S seconds of run time (frames x frame time)."),
        new("--headless", null, "No window, GPU or sound: fixed 0.02 s frames, as fast as possible, log to the console."),
        new("--screenshot", "FILE", "Write a PNG of the window (at --screenshot-at, default 0)."),
        new("--screenshot-at", "S", "Run time in seconds at which --screenshot is taken."),
        new("--record", "FILE", "Write every input change of the run as JSON lines."),
        new("--replay", "FILE", "Feed a recorded (or hand-written) input file instead of the devices."),
        new("--size", "WxH", "Window size in pixels (default 1280x720)."),
        new("--data-dir", "DIR", "Folder for preferences and logs (default $XDG_DATA_HOME/snowline or ~/.local/share/snowline)."),
        new("--autoplay", null, "An autopilot drives the level's vehicle."),
        new("--density", "N", "Lay N times the snow pieces and trees (1-5; for measuring a denser scene)."),
        new("--write-icons", "DIR", "Draw the game's icon (PNG, 48 to 512 px, and a Windows .ico) into DIR and exit; needs a display."),
    ];

    public static string VersionText => "snowline " + Version;

    /// <summary>The project's version (as the archives are named), without the build's source revision.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(CommandLine).Assembly;
            string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                             ?? assembly.GetName().Version?.ToString() ?? "0";
            // Build metadata follows a plus sign, so "1.4.0+abc123" becomes "1.4.0".
            int plus = version.IndexOf('+');
            return plus >= 0 ? version[..plus] : version;
        }
    }

    public static string Usage
    {
        get
        {
            var text = new StringBuilder();
            text.AppendLine("Usage: snowline [options]");
            text.AppendLine();
            text.AppendLine("Options:");
            foreach (var option in Known)
            {
                string left = option.ValueName == null ? option.Name : option.Name + " " + option.ValueName;
                // PadRight never shortens, so a name and placeholder of 22 characters or more
                // would run straight into the help text. The longest now, such as "--screenshot
                // FILE", take 17.
                text.Append("  ").Append(left.PadRight(22)).AppendLine(option.Help);
            }
            text.AppendLine();
            text.AppendLine("Simulated ads, consent, analytics and remote configuration (they override ads-settings.json");
            text.AppendLine("of the data directory):");
            foreach (string option in SdkOptionNames) text.Append("  ").AppendLine(option);
            return text.ToString();
        }
    }

    // The SDK options as the platform spells them in its usage text ("--ads-latency=SECONDS"):
    // those written with '=' take a value.
    static readonly string[] SdkOptionNames = SdkOptions.Usage.Split(' ', StringSplitOptions.RemoveEmptyEntries);
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay below SdkOptionNames.
    /// "--ads-latency=SECONDS" is kept as "--ads-latency", the form in which Parse compares names.
    /// </summary>
    static readonly string[] SdkValueOptions = SdkOptionNames.Where(o => o.Contains('=')).Select(o => o[..o.IndexOf('=')]).ToArray();
    static readonly string[] SdkFlags = SdkOptionNames.Where(o => !o.Contains('=')).ToArray();

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var o = new RunOptions();
        // Holds full option names, so "-h" followed by "--help" counts as a repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var sdk = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg == "--")
            {
                // There are no positional arguments, so anything after "--" is an error, while a
                // trailing "--" is harmless.
                if (i + 1 < args.Count) return Fail($"unexpected argument '{args[i + 1]}'");
                break;
            }
            if (arg is "-h" or "-?") arg = "--help";
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Fail(arg.Length > 1 && arg[0] == '-' ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");

            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Only the first '=' splits: "--record=a=b.json" gives the value "a=b.json".
            // "--record=" gives an empty value, not null, and is refused further down.
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            if (SdkOptions.Understands(name))
            {
                // Kept in the "--name=value" form the SDKs read; checked now, so a mistake is a usage error.
                string sdkArg = arg;
                // "--ads-latency 2" is joined into "--ads-latency=2" and the value's argument is
                // skipped. With no usable value following, the bare name goes to SdkOptions.Parse,
                // which decides whether that is a mistake.
                if (inline == null && SdkValueOptions.Contains(name) && i + 1 < args.Count && !LooksLikeOption(args[i + 1]))
                    sdkArg = name + "=" + args[++i];
                if (inline != null && SdkFlags.Contains(name)) return Fail($"option '{name}' takes no value");
                // "--remote-value" is the one option that may be repeated.
                if (name != "--remote-value" && !seen.Add(name)) return Fail($"option '{name}' given more than once");
                // Called only for its exception; the result is dropped and the text itself is
                // collected. Each option is checked on its own, without the others.
                try { SdkOptions.Parse([sdkArg]); }
                catch (ArgumentException e)
                {
                    // Understands may accept a name that the usage text does not list; if parsing
                    // then fails, it is reported as unknown instead of with the SDK's message.
                    bool known = SdkFlags.Contains(name) || SdkValueOptions.Contains(name);
                    return Fail(known ? e.Message : $"unknown option '{name}'");
                }
                sdk.Add(sdkArg);
                continue;
            }

            var option = Array.Find(Known, s => s.Name == name);
            if (option == null) return Fail($"unknown option '{name}'");
            if (!seen.Add(name)) return Fail($"option '{name}' given more than once");

            string? value = null;
            if (option.ValueName != null)
            {
                // The inline form takes any text, so "--record=--x" works where "--record --x" is
                // reported as lacking a value.
                if (inline != null) value = inline;
                else if (i + 1 < args.Count && !LooksLikeOption(args[i + 1])) value = args[++i];
                else return Fail($"option '{name}' needs a value ({option.ValueName})");
                // Catches both "--scene=" and an empty quoted argument.
                if (value.Length == 0) return Fail($"option '{name}' needs a value ({option.ValueName})");
            }
            else if (inline != null)
            {
                return Fail($"option '{name}' takes no value");
            }

            switch (name)
            {
                case "--help": o = o with { Help = true }; break;
                case "--version": o = o with { Version = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--scene": o = o with { Scene = value }; break;
                case "--level":
                    // NumberStyles.None admits digits only, so "+3", "-1" and " 3" fail. The upper
                    // limit waits until after the loop, because "--scene" may still follow.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                        return Fail($"--level wants a whole number from 1, not '{value}'");
                    o = o with { Level = level };
                    break;
                case "--density":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int density) || density is < 1 or > 5)
                        return Fail($"--density wants a whole number from 1 to 5, not '{value}'");
                    o = o with { Density = density };
                    break;
                case "--seconds":
                    // TryPositiveSeconds lets zero through, which would end the run at once, so it
                    // is excluded here.
                    if (!TryPositiveSeconds(value!, out double seconds) || seconds <= 0)
                        return Fail($"--seconds wants a positive number of seconds, not '{value}'");
                    o = o with { Seconds = seconds };
                    break;
                case "--screenshot-at":
                    if (!TryPositiveSeconds(value!, out double at))
                        return Fail($"--screenshot-at wants a number of seconds (0 or more), not '{value}'");
                    o = o with { ScreenshotAt = at };
                    break;
                case "--screenshot":
                    if (!value!.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail($"--screenshot writes a PNG: the file name must end in .png, not '{value}'");
                    o = o with { Screenshot = value };
                    break;
                case "--record": o = o with { Record = value }; break;
                case "--replay": o = o with { Replay = value }; break;
                case "--data-dir": o = o with { DataDir = value }; break;
                case "--write-icons": o = o with { WriteIcons = value }; break;
                case "--size":
                    if (!TryParseSize(value!, out int w, out int h))
                        return Fail($"--size wants WIDTHxHEIGHT between 320x200 and 7680x4320, not '{value}'");
                    // SizeGiven tells an explicit size from the default, even when the two are
                    // equal.
                    o = o with { Width = w, Height = h, SizeGiven = true };
                    break;
            }
        }

        o = o with { SdkArguments = sdk };
        // Help and version skip the combination checks below, so "--help --screenshot-at 3" still
        // shows the help. Mistakes found inside the loop have already been reported.
        if (o.Help || o.Version) return new ParseResult(o, null);
        // Which levels there are depends on the scene's mode.
        if (o.Level is int n && Snowline.Game.GameBoot.CheckLevel(o.Scene, n) is { } levelError) return Fail(levelError);
        if (o.ScreenshotAt != null && o.Screenshot == null) return Fail("--screenshot-at needs --screenshot FILE");
        if (o.Screenshot != null && o.Headless) return Fail("--screenshot needs a window; it cannot be used with --headless");
        if (o.Record != null && o.Replay != null) return Fail("--record and --replay cannot be used together");
        // Equal times pass: "--seconds 5 --screenshot-at 5" is allowed, 5.1 is not. Without
        // "--seconds" there is no end to compare with.
        if (o.ScreenshotAt is double at2 && o.Seconds is double end && at2 > end)
            return Fail("--seconds ends the run before --screenshot-at is reached");
        if (o.Record != null && o.Replay == null && SamePath(o.Record, o.Screenshot))
            return Fail("--record and --screenshot name the same file");
        return new ParseResult(o, null);
    }

    /// <summary>
    /// Full paths make "out.png" and "./out.png" equal. The comparison is of text, so case counts
    /// and links are not followed. A null second path matches nothing.
    /// </summary>
    static bool SamePath(string a, string? b) => b != null && Path.GetFullPath(a) == Path.GetFullPath(b);

    // A value may itself start with '-' (a negative number) but never with '--'.
    static bool LooksLikeOption(string s) => s.StartsWith("--", StringComparison.Ordinal) || s is "-h" or "-?";

    /// <summary>
    /// Accepts zero despite its name, up to ten million. Only digits and a decimal point are
    /// allowed, so ".5" parses while "-1", "1e3" and "1,5" do not; the finite check rejects "NaN"
    /// and "Infinity".
    /// </summary>
    static bool TryPositiveSeconds(string s, out double seconds)
        => double.TryParse(s, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
           && double.IsFinite(seconds) && seconds >= 0 && seconds <= 1e7;

    /// <summary>
    /// The out values mean something only when this returns true: "1280x" fails but leaves width at
    /// 1280. Both limits are inclusive.
    /// </summary>
    public static bool TryParseSize(string s, out int width, out int height)
    {
        width = height = 0;
        int x = s.IndexOfAny(['x', 'X']);
        // Covers a missing separator (-1) and a missing width (0). A second separator, as in
        // "1280x720x2", fails when the height is parsed.
        if (x <= 0) return false;
        if (!int.TryParse(s[..x], NumberStyles.None, CultureInfo.InvariantCulture, out width)) return false;
        if (!int.TryParse(s[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 320 and <= 7680 && height is >= 200 and <= 4320;
    }

    /// <summary>
    /// Null options mark the failure; successful results carry a null message instead.
    /// </summary>
    static ParseResult Fail(string message) => new(null, message);
}
