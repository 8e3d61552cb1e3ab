using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The main menu: stores the first-start defaults, asks for the banner once per run, and runs the
/// buttons that lead to the other scenes, the store pages and quitting.
/// </summary>
public sealed class MainMenu : Component
{
    public AudioSource btnSound = null!;
    public GameObject exitPanel = null!;
    public GameObject loading = null!;

    public const float AdDelay = 2.9f;
    public const float LevelDelay = 3f;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (!PlayerPrefs.HasKey(GameConstants.currency)) PlayerPrefs.SetFloat(GameConstants.currency, 10f);
        if (!PlayerPrefs.HasKey(GameConstants.fuel)) PlayerPrefs.SetFloat(GameConstants.fuel, 150f);
        World.App.Orientation = ScreenOrientation.LandscapeLeft;
        if (!GameConstants.isBannerShown)
        {
            GameConstants.isBannerShown = true;
            AdRequests.ShowBanner();
        }
    }

    protected override void Update()
    {
        // Until the privacy question is out of the way the back key does nothing here.
        if (GameConstants.policyPanelOn && Input.BackPressed) exitPanel.SetActive(true);
    }

    public void toggleExitScreen(bool val) => exitPanel.SetActive(val);

    public void toCharacterSelection()
    {
        btnSound.Play();
        loading.SetActive(true);
        SceneManager.LoadScene("CharacterSelection");
    }

    /// <summary>Play: despite the name it goes straight to the driving scene, after 3 s behind the loading overlay.</summary>
    public void toLevelSelection()
    {
        btnSound.Play();
        loading.SetActive(true);
        Invoke(nameof(ad), AdDelay);
        Invoke(nameof(level), LevelDelay);
        AdRequests.showMREC();
    }

    // Left empty on purpose: the medium rectangle already shows over the wait, and an
    // interstitial right before the level would be a second ad for one press.
    public void ad() { }

    public void level()
    {
        // The menu's play continues from the player's progress; the other ways into the driving
        // scene set the level themselves.
        GameConstants.activeLevel = ProgressLevel();
        SceneManager.LoadScene("GamePlay");
        AdRequests.hideMREC();
    }

    public void toVehicleSelection()
    {
        btnSound.Play();
        SceneManager.LoadScene("VehicleSelection");
    }

    public void RateUs()
    {
        btnSound.Play();
        Application.OpenURL(GameConstants.rateUsLink);
    }

    public void MoreApps()
    {
        btnSound.Play();
        Application.OpenURL(GameConstants.moreAppsLink);
    }

    public void YesExit() => Application.Quit();

    public void NoResumePlay() => exitPanel.SetActive(false);

    /// <summary>The highest unlocked level, as a level that exists (1 to 10).</summary>
    public static int ProgressLevel() => MathX.Clamp(PlayerPrefs.GetInt(GameConstants.unlockedLevels, 1), 1, LevelSelection.LevelCount);
}
