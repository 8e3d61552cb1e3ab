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
        ShowStorageNotice(World);
    }

    /// <summary>How long the notice about the player's files stays up, in real seconds.</summary>
    public const float StorageNoticeSeconds = 12f;

    /// <summary>
    /// Tells the player, once a run, what was found wrong with their files (damage, a file that
    /// cannot be opened or written) and what was kept; the log has the details.
    /// </summary>
    public static void ShowStorageNotice(World world)
    {
        var texts = new[] { world.Prefs.TakeNotice(), world.Settings.TakeNotice(), RecordBook.Of(world).TakeNotice() }.OfType<string>().ToList();
        if (texts.Count > 0) Notice.Show(world, string.Join(" ", texts), StorageNoticeSeconds);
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
        PlayCampaign();
        btnSound.Play();
        loading.SetActive(true);
        Invoke(nameof(ad), AdDelay);
        Invoke(nameof(level), LevelDelay);
        AdRequests.showMREC();
    }

    // Left empty on purpose: the medium rectangle already shows over the wait, and an
    // interstitial right before the level would be a second ad for one press.
    public void ad() { }

    // The level played is the current one: a new run starts it at the player's progress.
    public void level()
    {
        SceneManager.LoadScene(CampaignLevels.SceneName);
        AdRequests.hideMREC();
    }

    public void toVehicleSelection()
    {
        GameModes.Current = GameModes.Campaign;
        btnSound.Play();
        SceneManager.LoadScene("VehicleSelection");
    }

    // Play is the campaign's path. Coming back from another mode, the level held is that mode's:
    // the campaign goes on from its own progress instead. After the last level was won, the level
    // held is one past it, which has nothing to play: the last level is played again.
    void PlayCampaign()
    {
        LevelSelection.openedFrom = "";
        if (GameModes.Current != GameModes.Campaign)
        {
            GameModes.Current = GameModes.Campaign;
            GameConstants.activeLevel = GameModes.Campaign.ContinueLevel(World.Prefs);
        }
        GameConstants.activeLevel = Math.Clamp(GameConstants.activeLevel, 1, GameModes.Campaign.LastLevel);
    }

    /// <summary>The Modes scene: every mode, with its progress.</summary>
    public void toModes()
    {
        btnSound.Play();
        SceneManager.LoadScene(ModeSelection.SceneName);
    }

    /// <summary>The Settings scene: sound, display and keys.</summary>
    public void toSettings()
    {
        btnSound.Play();
        SceneManager.LoadScene(SettingsScene.SceneName);
    }

    public void RateUs()
    {
        btnSound.Play();
        Notice.OpenLink(GameConstants.rateUsLink);
    }

    public void MoreApps()
    {
        btnSound.Play();
        Notice.OpenLink(GameConstants.moreAppsLink);
    }

    public void YesExit() => Application.Quit();

    public void NoResumePlay() => exitPanel.SetActive(false);
}
