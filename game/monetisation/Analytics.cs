using System.Globalization;
using Snowline.Platform.Analytics;

namespace Snowline.Game;

/// <summary>
/// The analytics facade: one operation per kind of event, each building its names from its
/// arguments and handing them to the app-analytics and game-analytics SDKs at once.
/// </summary>
public static class Analytics
{
    /// <summary>Starts the game-analytics SDK (the flag is not used).</summary>
    public static void initialize(bool val) => GameAnalyticsSdk.Initialize();

    public static void LogEvent(string eventCategory, string eventName, float value)
    {
        string number = value.ToString(CultureInfo.InvariantCulture);
        AppAnalytics.LogEvent(eventCategory + "_" + eventName + "_" + number);
        GameAnalyticsSdk.NewDesignEvent(eventCategory + ":" + eventName + ":" + number);
    }

    public static void LogLevelStart(int levelNo) => LogLevelStart(levelNo, null);

    /// <summary>As <see cref="LogLevelStart(int)"/>, with the level named for its mode (see <see cref="Counted"/>).</summary>
    public static void LogLevelStart(int levelNo, string? mode)
    {
        LogEvent("LevelStart", Counted(mode, "levelNumber"), levelNo);
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Start, "LevelStart", Counted(mode, "Level"), levelNo);
    }

    public static void LogLevelComplete(int levelNo) => LogLevelComplete(levelNo, null);

    /// <summary>As <see cref="LogLevelComplete(int)"/>, with the level named for its mode (see <see cref="Counted"/>).</summary>
    public static void LogLevelComplete(int levelNo, string? mode)
    {
        LogEvent("LevelComplete", Counted(mode, "levelNumber"), levelNo);
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Complete, "LevelComplete", Counted(mode, "Level"), levelNo);
    }

    public static void LogLevelFail(int levelNo) => LogLevelFail(levelNo, null);

    /// <summary>As <see cref="LogLevelFail(int)"/>, with the level named for its mode (see <see cref="Counted"/>).</summary>
    public static void LogLevelFail(int levelNo, string? mode)
    {
        LogEvent("LevelFail", Counted(mode, "levelNumber"), levelNo);
        GameAnalyticsSdk.NewProgressionEvent(ProgressionStatus.Fail, "LevelFail", Counted(mode, "Level"), levelNo);
    }

    /// <summary>
    /// A name as a mode's event carries it: the campaign's as it is, another mode's after the
    /// mode's name and a dot ("GarbageRun.levelNumber"), so it is never counted as the campaign's.
    /// </summary>
    public static string Counted(string? mode, string name) => string.IsNullOrEmpty(mode) ? name : mode + "." + name;

    public static void rewardedVideoFailed(string scene, int value)
        => GameAnalyticsSdk.NewAdEvent(AdAction.FailedShow, AdType.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void rewardGivenToUser(string scene, int value)
        => GameAnalyticsSdk.NewAdEvent(AdAction.RewardReceived, AdType.RewardedVideo, scene, value.ToString(CultureInfo.InvariantCulture));

    public static void GameOver() => GameAnalyticsSdk.EndSession();
}
