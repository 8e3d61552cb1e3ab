namespace Snowline.Game;

/// <summary>The analytics facade. (Stub: events reach the analytics SDKs once telemetry lands.)</summary>
public static class Analytics
{
    public static void initialize(bool val) { }
    public static void LogEvent(string eventCategory, string eventName, float value) { }
    public static void LogLevelStart(int levelNo) { }
    public static void LogLevelComplete(int levelNo) { }
    public static void LogLevelFail(int levelNo) { }
    public static void rewardedVideoFailed(string scene, int value) { }
    public static void rewardGivenToUser(string scene, int value) { }
    public static void GameOver() { }
}
