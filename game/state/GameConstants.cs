namespace Snowline.Game;

/// <summary>
/// State shared between scenes and between the components of a scene: the progress of the run,
/// the preference keys and the store links. Plain static data, set to its defaults once per
/// process by <see cref="Reset"/> (tests call it to stand for a new process).
/// </summary>
public static class GameConstants
{
    public static int activeLevel;
    public static int rateUsCount;
    public static int hitCount;
    public static int activeCharacter;
    /// <summary>The mode being played or chosen; the campaign until the player picks another.</summary>
    public static GameMode activeMode = null!;

    public static string unlockedLevels = "";
    public static string rateUs = "";
    public static string currency = "";
    public static string fuel = "";
    public static string privacy = "";
    public static string startCheck = "";

    public static string packageName = "";
    public static string moreAppsLink = "";
    public static string rateUsLink = "";

    public static bool isLevelComplete;
    public static bool isLevelFail;
    public static bool isHeliInAir;
    public static bool firstObjectiveCleared;
    public static int levelPercentage;
    public static bool hitonetime;
    public static bool policyPanelOn;
    public static bool firstTimeCheck;
    public static bool isBannerShown;
    public static bool isRemoteConfigSet;

    static GameConstants() => Reset();

    /// <summary>Back to the defaults of a fresh process.</summary>
    public static void Reset(GameSettings? settings = null)
    {
        settings ??= GameSettings.Default;
        activeLevel = 1;
        rateUsCount = 0;
        hitCount = 0;
        activeCharacter = 0;
        activeMode = GameModes.Campaign;
        unlockedLevels = CampaignLevels.ProgressKey;
        rateUs = "rateUs";
        currency = "currency";
        fuel = "fuel";
        privacy = "privacy";
        startCheck = "startCheck";
        packageName = settings.PackageName;
        moreAppsLink = settings.MoreAppsLink;
        rateUsLink = settings.StoreAppPageAddress + packageName;
        isLevelComplete = false;
        isLevelFail = false;
        isHeliInAir = false;
        firstObjectiveCleared = false;
        levelPercentage = 0;
        hitonetime = false;
        policyPanelOn = false;
        firstTimeCheck = false;
        isBannerShown = false;
        isRemoteConfigSet = false;
    }
}
