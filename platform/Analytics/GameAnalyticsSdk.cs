/*
 * Shapes each call into a record and passes it to one shared EventStore, whose lock guards the
 * queue and the file. Until Initialize opens the store, records wait in a bounded queue that drops
 * its oldest when full.
 */
using System.Globalization;

namespace Snowline.Platform.Analytics;

/// <summary>
/// The game-analytics SDK: design, progression and ad events and the session. Events sent before
/// <see cref="Initialize"/> wait and are written once it runs, to game-analytics.jsonl.
/// </summary>
public static class GameAnalyticsSdk
{
    public const string FileName = "game-analytics.jsonl";
    static readonly EventStore store = new("game", FileName);
    static int initializeCalls;

    public static IReadOnlyList<AnalyticsRecord> Written => store.Written;
    public static int QueuedCount => store.QueuedCount;
    public static bool IsInitialized => store.Ready;
    public static int InitializeCalls => Volatile.Read(ref initializeCalls);

    /// <summary>Starts the SDK and its session; later calls change nothing.</summary>
    public static void Initialize()
    {
        // Counted before the early return, so repeated calls show in InitializeCalls too.
        Interlocked.Increment(ref initializeCalls);
        if (store.Ready) return;
        // Opening writes the backlog first, so events sent earlier stand before the session start
        // in the file.
        store.Open();
        store.Add(new AnalyticsRecord("session", "start", []));
    }

    public static void NewDesignEvent(string eventId) => store.Add(new AnalyticsRecord("design", eventId, []));

    /// <summary>
    /// The first progression part doubles as the record's name; the score is formatted without
    /// regard to culture.
    /// </summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression01, string progression02, int score)
        => store.Add(new AnalyticsRecord("progression", progression01,
        [
            KeyValuePair.Create("status", status.ToString()),
            KeyValuePair.Create("progression01", progression01),
            KeyValuePair.Create("progression02", progression02),
            KeyValuePair.Create("score", score.ToString(CultureInfo.InvariantCulture)),
        ]));

    public static void NewAdEvent(AdAction action, AdType type, string adSdkName, string placement)
        => store.Add(new AnalyticsRecord("ad", action.ToString(),
        [
            KeyValuePair.Create("action", action.ToString()),
            KeyValuePair.Create("adType", type.ToString()),
            KeyValuePair.Create("adSdkName", adSdkName),
            KeyValuePair.Create("placement", placement),
        ]));

    /// <summary>
    /// Only adds a record: the store stays open and later events are still written.
    /// </summary>
    public static void EndSession() => store.Add(new AnalyticsRecord("session", "end", []));

    /// <summary>
    /// Forgets queued and remembered events and closes the store; lines already in the file stay.
    /// </summary>
    internal static void Reset()
    {
        store.Reset();
        initializeCalls = 0;
    }
}
