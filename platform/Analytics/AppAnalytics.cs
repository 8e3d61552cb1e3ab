namespace Snowline.Platform.Analytics;

/// <summary>
/// The app-analytics SDK: events with optional named parameters, and the predefined screen-view
/// names. Events are queued until analytics collection is switched on (after the app platform's
/// dependency check), then written to app-analytics.jsonl.
/// </summary>
public static class AppAnalytics
{
    public const string EventScreenView = "screen_view";
    public const string ParameterScreenClass = "screen_class";
    public const string ParameterScreenName = "screen_name";
    public const string FileName = "app-analytics.jsonl";

    static readonly EventStore store = new("app", FileName);

    public static IReadOnlyList<AnalyticsRecord> Written => store.Written;
    public static int QueuedCount => store.QueuedCount;
    public static bool CollectionEnabled => store.Ready;

    public static void LogEvent(string name) => store.Add(new AnalyticsRecord("event", name, []));

    public static void LogEvent(string name, params Parameter[] parameters)
        => store.Add(new AnalyticsRecord("event", name, parameters.Select(p => KeyValuePair.Create(p.Name, p.Value)).ToArray()));

    /// <summary>Switching collection on writes the queued events; switching it off changes nothing already written.</summary>
    public static void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (enabled) store.Open();
    }

    internal static void Reset() => store.Reset();
}
