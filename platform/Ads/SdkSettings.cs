using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>
/// How our stand-ins for the ad, consent, analytics and remote-configuration SDKs behave: the
/// defaults compiled in (ads-settings.json), then the same file in the data directory, then the
/// command line. None of it is ever written to the log.
/// </summary>
public sealed record SdkSettings
{
    /// <summary>Whether the device has a network; the host's reachability report follows it.</summary>
    [JsonPropertyName("online")] public bool Online { get; init; } = true;
    /// <summary>Whether ad requests get an ad; false answers every load with a no-fill error.</summary>
    [JsonPropertyName("fill")] public bool Fill { get; init; } = true;
    [JsonPropertyName("loadFailure")] public bool LoadFailure { get; init; }
    [JsonPropertyName("showFailure")] public bool ShowFailure { get; init; }
    /// <summary>The mobile ads SDK's initialisation completes without a status.</summary>
    [JsonPropertyName("initFailure")] public bool InitFailure { get; init; }
    [JsonPropertyName("reelInitFailure")] public bool ReelInitFailure { get; init; }
    /// <summary>Seconds of real (unscaled) engine time between a request and its answer.</summary>
    [JsonPropertyName("latencySeconds")] public double LatencySeconds { get; init; } = 0.5;
    [JsonPropertyName("consentRequired")] public bool ConsentRequired { get; init; }
    /// <summary>The consent information update fails.</summary>
    [JsonPropertyName("consentError")] public bool ConsentError { get; init; }
    [JsonPropertyName("remoteFetch")] [JsonConverter(typeof(JsonStringEnumConverter<RemoteFetchBehaviour>))]
    public RemoteFetchBehaviour RemoteFetch { get; init; } = RemoteFetchBehaviour.Success;
    /// <summary>Values the remote server holds; null serves remote-config.json (data directory, else the built-in file).</summary>
    [JsonPropertyName("remoteValues")] public IReadOnlyDictionary<string, string>? RemoteValues { get; init; }
    /// <summary>A full-screen ad (or the consent form) closes by itself after this many seconds; null waits for the player.</summary>
    [JsonPropertyName("autoCloseSeconds")] public double? AutoCloseSeconds { get; init; }
    [JsonPropertyName("rewardCountdownSeconds")] public double RewardCountdownSeconds { get; init; } = 5;
    [JsonPropertyName("dependenciesAvailable")] public bool DependenciesAvailable { get; init; } = true;
    /// <summary>Whether loaded banners fetch a new creative every 60 s.</summary>
    [JsonPropertyName("bannerRefresh")] public bool BannerRefresh { get; init; }
    [JsonPropertyName("reelGameId")] public string ReelGameId { get; init; } = "";
    /// <summary>The ad unit ids the mediator is authored with.</summary>
    [JsonPropertyName("adUnitIds")] public AdUnitIds AdUnitIds { get; init; } = new();
    /// <summary>The published test ad unit ids.</summary>
    [JsonPropertyName("testAdUnitIds")] public AdUnitIds TestAdUnitIds { get; init; } = new();

    /// <summary>A fetch that has not ended after this long ends as a failure.</summary>
    public const double RemoteFetchTimeLimitSeconds = 10;

    public const string FileName = "ads-settings.json";

    public NetworkReachability Reachability => Online ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;

    static readonly JsonSerializerOptions json = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The built-in defaults.</summary>
    public static SdkSettings Defaults { get; } = Parse(BuiltIn());

    /// <summary>The values a number may take, shared by the settings file and the command line.</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> Ranges = new Dictionary<string, (double, double)>
    {
        ["latencySeconds"] = (0, 3600),
        ["autoCloseSeconds"] = (0, 3600),
        ["rewardCountdownSeconds"] = (0, 3600),
    };

    /// <summary>Whether a number lies in the range of the key (keys without one take any finite number).</summary>
    public static bool InRange(string key, double value)
        => double.IsFinite(value) && (!Ranges.TryGetValue(key, out var r) || (value >= r.Min && value <= r.Max));

    /// <summary>
    /// Defaults, then <c>ads-settings.json</c> of the data directory (when there is one), then the
    /// overrides. A value of the file that does not read keeps its default with one error line
    /// naming its key; the other values still count.
    /// </summary>
    public static SdkSettings Load(string? dataDirectory, SdkOptions? overrides = null)
    {
        var settings = Defaults;
        if (dataDirectory != null && ReadUserFile(Path.Combine(dataDirectory, FileName)) is { } user)
            settings = (SdkSettings)Overlay(settings, user, "");
        return overrides?.ApplyTo(settings) ?? settings;
    }

    static JsonObject? ReadUserFile(string path)
    {
        if (System.IO.Directory.Exists(path))
        {
            Log.Error("The ads settings file of the data directory is a folder; using the defaults.");
            return null;
        }
        if (!System.IO.File.Exists(path)) return null;
        try
        {
            if (JsonNode.Parse(System.IO.File.ReadAllText(path), documentOptions: new JsonDocumentOptions
                { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) is JsonObject user)
                return user;
            Log.Error("The ads settings file of the data directory is not a JSON object; using the defaults.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The ads settings file of the data directory cannot be read; using the defaults.");
        }
        return null;
    }

    static SdkSettings Parse(JsonObject node)
        => node.Deserialize<SdkSettings>(json) ?? throw new InvalidOperationException("empty ads settings");

    static JsonObject BuiltIn()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Snowline.Platform.ads-settings.json")
            ?? throw new InvalidOperationException("The ads settings file is missing from the build.");
        return JsonNode.Parse(stream, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
    }

    // Key by key over a copy of the record: nested objects (the ad unit ids) merge too, so a user
    // file can change one id and keep the rest. Keys we do not know are left alone.
    static object Overlay(object target, JsonObject source, string prefix)
    {
        object copy = target switch
        {
            SdkSettings s => s with { },
            AdUnitIds ids => ids with { },
            _ => throw new ArgumentException("not a settings record", nameof(target)),
        };
        foreach (var (key, value) in source)
        {
            var property = PropertyOf(copy.GetType(), key);
            if (property == null) continue;
            string name = prefix + key;
            if (value is JsonObject inner && property.PropertyType == typeof(AdUnitIds))
            {
                property.SetValue(copy, Overlay(property.GetValue(copy)!, inner, name + "."));
                continue;
            }
            if (TryRead(property, value, name, out object? read)) property.SetValue(copy, read);
            else Log.Error($"The ads settings file of the data directory has a value for \"{name}\" that does not read; using its default.");
        }
        return copy;
    }

    static PropertyInfo? PropertyOf(Type type, string key)
        => type.GetProperties().FirstOrDefault(p => p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name == key);

    static bool TryRead(PropertyInfo property, JsonNode? value, string name, out object? read)
    {
        read = null;
        bool nullable = Nullable.GetUnderlyingType(property.PropertyType) != null
                        || new NullabilityInfoContext().Create(property).WriteState == NullabilityState.Nullable;
        if (value == null) return nullable;
        try
        {
            var converter = property.GetCustomAttribute<JsonConverterAttribute>();
            var options = converter?.ConverterType is { } type
                ? new JsonSerializerOptions(json) { Converters = { (JsonConverter)Activator.CreateInstance(type)! } }
                : json;
            read = value.Deserialize(property.PropertyType, options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            return false;
        }
        if (read == null) return nullable;
        if (read is IReadOnlyDictionary<string, string> map && map.Values.Any(v => v == null)) return false;
        if (read is double d && !InRange(name[(name.LastIndexOf('.') + 1)..], d)) return false;
        // A named enum value only: the reader also takes plain numbers.
        if (read is Enum named && !Enum.IsDefined(named.GetType(), named)) return false;
        return true;
    }
}
