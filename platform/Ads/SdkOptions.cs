/*
 * Turns command-line arguments into nullable overrides and lays them over the settings. Parse
 * starts from an empty record and replaces it with a changed copy for each argument it
 * understands; SdkSettings.Load calls ApplyTo last, after the data directory's file. Null means
 * "not given", so an explicit false still overrides a true. A bad value throws ArgumentException
 * instead of falling back to a default.
 */
using System.Globalization;

namespace Snowline.Platform.Ads;

/// <summary>
/// Command-line overrides of <see cref="SdkSettings"/>, for the host to fill. Unset fields keep
/// the settings file's values.
/// </summary>
public sealed record SdkOptions
{
    public bool? Online { get; init; }
    public bool? Fill { get; init; }
    public bool? LoadFailure { get; init; }
    public bool? ShowFailure { get; init; }
    public bool? InitFailure { get; init; }
    public double? LatencySeconds { get; init; }
    public bool? ConsentRequired { get; init; }
    public bool? ConsentError { get; init; }
    public RemoteFetchBehaviour? RemoteFetch { get; init; }
    public IReadOnlyDictionary<string, string>? RemoteValues { get; init; }
    public double? AutoCloseSeconds { get; init; }

    /// <summary>The arguments this record understands, for the host's usage text.</summary>
    public const string Usage =
        "--offline  --ads-no-fill  --ads-load-fail  --ads-show-fail  --ads-init-fail  --ads-latency=SECONDS  " +
        "--ads-autoclose=SECONDS  --consent-required  --consent-error  --remote=success|failure|pending  --remote-value=KEY=VALUE";

    /// <summary>
    /// Returns a changed copy and leaves the given settings as they were. Because null falls
    /// through to the setting, an override cannot turn a set AutoCloseSeconds back to null.
    /// </summary>
    public SdkSettings ApplyTo(SdkSettings s)
    {
        // With no pair on the command line a null map stays null, which tells the settings to
        // serve the server file. With one, that file is read here, since a non-null map is served
        // in its place.
        IReadOnlyDictionary<string, string>? remote = s.RemoteValues;
        if (RemoteValues != null)
        {
            // The command line adds to (or replaces keys of) whatever the server would hold.
            var all = new Dictionary<string, string>(remote ?? RemoteConfig.RemoteServer.ReadServerFile(), StringComparer.Ordinal);
            // Settings {a=1, b=2} with pairs b=3 and c=4 give a=1, b=3, c=4.
            foreach (var (k, v) in RemoteValues) all[k] = v;
            remote = all;
        }
        return s with
        {
            Online = Online ?? s.Online,
            Fill = Fill ?? s.Fill,
            LoadFailure = LoadFailure ?? s.LoadFailure,
            ShowFailure = ShowFailure ?? s.ShowFailure,
            InitFailure = InitFailure ?? s.InitFailure,
            LatencySeconds = LatencySeconds ?? s.LatencySeconds,
            ConsentRequired = ConsentRequired ?? s.ConsentRequired,
            ConsentError = ConsentError ?? s.ConsentError,
            RemoteFetch = RemoteFetch ?? s.RemoteFetch,
            RemoteValues = remote,
            AutoCloseSeconds = AutoCloseSeconds ?? s.AutoCloseSeconds,
        };
    }

    /// <summary>Whether the host should hand this argument to <see cref="Parse"/>.</summary>
    public static bool Understands(string argument)
        => argument is "--offline" or "--online" or "--consent-required" or "--consent-error"
           || argument.StartsWith("--ads-", StringComparison.Ordinal) || argument.StartsWith("--remote", StringComparison.Ordinal);

    /// <summary>Reads the arguments it understands; others are left to the host. A malformed one is an error.</summary>
    public static SdkOptions Parse(IEnumerable<string> arguments)
    {
        var o = new SdkOptions();
        Dictionary<string, string>? remote = null;
        foreach (string a in arguments)
        {
            if (!Understands(a)) continue;
            // Splits at the first equals sign only, so --remote-value=K=V gives the name
            // --remote-value and the value K=V.
            int eq = a.IndexOf('=');
            string name = eq < 0 ? a : a[..eq];
            string? value = eq < 0 ? null : a[(eq + 1)..];
            // Later arguments win: --offline --online ends online. The prefix test in Understands
            // lets misspelt --ads- and --remote names through, so they reach the last arm and
            // throw. IsDefined is needed because TryParse also accepts numbers that match no
            // member.
            o = name switch
            {
                "--offline" => o with { Online = false },
                "--online" => o with { Online = true },
                "--ads-no-fill" => o with { Fill = false },
                "--ads-load-fail" => o with { LoadFailure = true },
                "--ads-show-fail" => o with { ShowFailure = true },
                "--ads-init-fail" => o with { InitFailure = true },
                "--ads-latency" => o with { LatencySeconds = Seconds(name, "latencySeconds", value) },
                "--ads-autoclose" => o with { AutoCloseSeconds = Seconds(name, "autoCloseSeconds", value) },
                "--consent-required" => o with { ConsentRequired = true },
                "--consent-error" => o with { ConsentError = true },
                "--remote" => o with { RemoteFetch = Enum.TryParse<RemoteFetchBehaviour>(value, true, out var f) && Enum.IsDefined(f)
                    ? f : throw new ArgumentException("--remote takes success, failure or pending.") },
                "--remote-value" => AddRemote(o, ref remote, value),
                _ => throw new ArgumentException($"Unknown option {name}. Known: {Usage}"),
            };
        }
        return o;
    }

    /// <summary>
    /// The dictionary is passed by reference so that repeated pairs gather in one map; a repeated
    /// key keeps its last value.
    /// </summary>
    static SdkOptions AddRemote(SdkOptions o, ref Dictionary<string, string>? remote, string? value)
    {
        int eq = value?.IndexOf('=') ?? -1;
        // Rejects a missing equals sign and an empty key; "K=" is accepted and stores an empty
        // value.
        if (value == null || eq <= 0) throw new ArgumentException("--remote-value takes KEY=VALUE.");
        remote ??= new Dictionary<string, string>(StringComparer.Ordinal);
        remote[value[..eq]] = value[(eq + 1)..];
        return o with { RemoteValues = remote };
    }

    /// <summary>
    /// The name is for the error message; the key must be in SdkSettings.Ranges, or the lookup
    /// throws.
    /// </summary>
    static double Seconds(string name, string key, string? value)
    {
        var (min, max) = SdkSettings.Ranges[key];
        // Invariant culture reads 0.5 alike on every machine. InRange includes both limits and
        // refuses NaN and infinity; a missing value fails to parse.
        return double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && SdkSettings.InRange(key, s)
            ? s : throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"{name} takes a number of seconds from {min} to {max}."));
    }
}
