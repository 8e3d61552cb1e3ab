using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Runs one play session of the GamePlay scene: resets the per-session state, turns the fail flag
/// into a lost session, ends the session as won, advances and saves progress, pauses, leaves the
/// session (restart, next level, main menu, vehicle selection), offers the skip-level reward and
/// switches the steering mode. The first end of a session decides it; later ones are ignored.
/// It is also the registry of the scene's shared objects, which the other components reach
/// through their <c>gpm</c> field.
/// </summary>
public sealed class GamePlayManager : Component
{
    public GameObject player = null!;
    public GameObject quadBike = null!;
    public GameObject Buldozer = null!;
    public GameObject buldozerSnow = null!;
    public GameObject quadSnow = null!;
    public GameObject playerSnow = null!;
    public GameObject[] arrows = [];
    public GameObject mainCam = null!;
    public GameObject mainCanvas = null!;
    public GameObject pausePanel = null!;
    public GameObject levelFailPanel = null!;
    public GameObject levelCompletePanel = null!;
    public GameObject confirmPanel = null!;
    public GameObject rateUsPanel = null!;
    public GameObject loadingPanel = null!;
    public Timer time = null!;
    public DialogScript dialogScript = null!;
    public Label rewardText = null!;
    public GameObject nextBtn = null!;
    public Slider snowCountSlider = null!;
    public GameObject howlButton = null!;
    public AudioSource BtnSound = null!;
    /// <summary>The settings overlay and the controls help, opened from the pause panel.</summary>
    public SettingsPanel? settingsPanel;
    public ControlsHelp? controlsHelp;
    public bool oneTimeCheck;
    public bool steeringCheck = true;
    public bool adCheck;

    /// <summary>The mode this session plays: its scene (what restart, next level and the skip reward reload), its progress key, its last level and its panels' rules.</summary>
    public GameMode mode = CampaignLevels.Mode;

    /// <summary>Put before the level in analytics events so another mode's levels are not counted as the campaign's; empty for the campaign.</summary>
    string AnalyticsName => mode.AnalyticsName ?? "";

    public const string NoRewardText = "No reward at the Moment or No Internet!";

    /// <summary>The scene's object for a kind of vehicle.</summary>
    public GameObject VehicleOf(VehicleKind kind) => kind switch
    {
        VehicleKind.Tractor => player,
        VehicleKind.QuadBike => quadBike,
        VehicleKind.Bulldozer => Buldozer,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a vehicle of this scene"),
    };

    protected override void Awake()
    {
        World.FindWithTag("Music")?.GetComponent<AudioSource>()?.Volume = 0.3f;
    }

    protected override void Start()
    {
        GameConstants.isLevelComplete = false;
        GameConstants.isLevelFail = false;
        GameConstants.firstObjectiveCleared = false;
        GameConstants.hitCount = 0;

        int level = GameConstants.activeLevel;
        if (mode.NextHiddenLevels.Contains(level)) nextBtn.SetActive(false);
        if (level == mode.LastLevel)
        {
            // There is no level after the last: neither a next-level nor a skip button may lead there.
            nextBtn.SetActive(false);
            foreach (var skip in SkipButtons()) skip.GameObject.SetActive(false);
        }
        if (level >= mode.ArrowsHiddenFrom)
        {
            foreach (var arrow in arrows)
            {
                arrow.SetActive(false);
                if (arrow.GetComponent<MyLookAt>()?.distTxt is { } label) label.Text = "";
            }
        }
        Time.TimeScale = 1f;
        Invoke(nameof(test), 0.6f);
        VarnAdHandler.hideMREC();
        Analytics.LogLevelStart(level, AnalyticsName);
        SessionReport.Started(level, World.Scenes.ActiveSceneStartTime);
    }

    /// <summary>Buttons of this scene's UI bound to the skip-level reward.</summary>
    IEnumerable<Button> SkipButtons()
        => World.AllComponents<Button>().Where(b => b.OnClick.Any(c => c.Target == this && c.Operation.Name == nameof(showAdmobRewardedVideo)));

    // A player who switches away mid-level finds the game paused on return, not a lost level.
    protected override void OnEnable() => World.App.FocusChanged += OnFocusChanged;
    protected override void OnDisable() => World.App.FocusChanged -= OnFocusChanged;

    void OnFocusChanged(bool focused)
    {
        if (focused || adCheck || pausePanel.ActiveSelf || loadingPanel.ActiveSelf) return;
        pauseGame();
    }

    protected override void Update()
    {
        if (GameConstants.isLevelFail && !oneTimeCheck)
        {
            Invoke(nameof(GameOver), 1.2f);
            oneTimeCheck = true;
        }
    }

    public void test() => VehicleSettings.useSteeringWheel = false;

    // ------------------------------------------------------------ ends of the session

    public void GameOver()
    {
        if (adCheck) return;
        adCheck = true;
        levelFailPanel.SetActive(true);
        time.stop = true;
        VarnAdHandler.showFailureInterstitial();
        VarnAdHandler.hideMREC();
        Analytics.LogLevelFail(GameConstants.activeLevel, AnalyticsName);
        SessionReport.Ended(won: false, Time.Elapsed);
    }

    public void LevelComplete()
    {
        if (adCheck) return;
        adCheck = true;
        levelCompletePanel.SetActive(true);
        GameConstants.isLevelComplete = true;
        nextLevel();
        toggleRatePanel(true);
        time.stop = true;
        VarnAdHandler.showSuccessInterstitial();
        VarnAdHandler.hideMREC();
        Analytics.LogLevelComplete(GameConstants.activeLevel - 1, AnalyticsName);
        SessionReport.Ended(won: true, Time.Elapsed);
    }

    public void nextLevel()
    {
        Log.Info("GPM nextLevel");
        int saved = PlayerPrefs.GetInt(mode.ProgressKey, 0);
        if (GameConstants.activeLevel >= saved)
        {
            GameConstants.activeLevel++;
            PlayerPrefs.SetInt(mode.ProgressKey, GameConstants.activeLevel);
            PlayerPrefs.Save();
        }
        else
        {
            GameConstants.activeLevel++;
        }
    }

    public void fadeIn(float seconds) { }
    public void fadeOut() { }

    // ------------------------------------------------------------ rate prompt

    public void toggleRatePanel(bool val)
    {
        if (!val)
        {
            rateUsPanel.SetActive(false);
            return;
        }
        if (GameConstants.rateUsCount == 1)
        {
            if (PlayerPrefs.GetInt(GameConstants.rateUs, 0) != 1) rateUsPanel.SetActive(true);
            GameConstants.rateUsCount = 0;
        }
        else
        {
            GameConstants.rateUsCount++;
        }
    }

    public void RateUs()
    {
        BtnSound.Play();
        // Only a page that really opened counts as rated; a refused link leaves the prompt for later.
        if (Notice.OpenLink(GameConstants.rateUsLink))
        {
            PlayerPrefs.SetInt(GameConstants.rateUs, 1);
            PlayerPrefs.Save();
        }
        toggleRatePanel(false);
    }

    // ------------------------------------------------------------ pause

    public void pauseGame()
    {
        // A scene change on its way runs on scaled time: a pause now would stop it for ever.
        if (loadingPanel.ActiveSelf) return;
        BtnSound.Play();
        Time.TimeScale = 0f;
        pausePanel.SetActive(true);
        VarnAdHandler.showPauseInterstitial();
        VarnAdHandler.showMREC();
    }

    public void resumeGame()
    {
        BtnSound.Play();
        Time.TimeScale = 1f;
        pausePanel.SetActive(false);
        VarnAdHandler.hideMREC();
    }

    // The overlays stand over the pause panel: its medium rectangle would cover them.
    public void openSettings()
    {
        BtnSound.Play();
        VarnAdHandler.hideMREC();
        settingsPanel?.GameObject.SetActive(true);
    }

    public void openControls()
    {
        BtnSound.Play();
        controlsHelp?.Show();
    }

    public void overlayOpened() => VarnAdHandler.hideMREC();

    /// <summary>Back to the pause panel as it was.</summary>
    public void overlayClosed()
    {
        if (pausePanel.ActiveSelf) VarnAdHandler.showMREC();
    }

    // ------------------------------------------------------------ leaving

    public void toMainMenu()
    {
        BtnSound.Play();
        Time.TimeScale = 1f;
        loadingPanel.SetActive(true);
        Invoke(nameof(showAd), 1.5f);
        Invoke(nameof(changeScene), 3f);
        VarnAdHandler.showMREC();
    }

    public void toMainMenuWithAd() => toMainMenu();

    public void showAd() => AdCalls.instance?.showReelInterstitial();

    public void changeScene()
    {
        SceneManager.LoadScene("MainMenu");
        VarnAdHandler.hideMREC();
    }

    public void restartGame()
    {
        BtnSound.Play();
        Time.TimeScale = 1f;
        loadingPanel.SetActive(true);
        if (GameConstants.isLevelComplete) GameConstants.activeLevel--;
        SceneManager.LoadScene(mode.Scene);
    }

    public void restartGameWithAd()
    {
        BtnSound.Play();
        Time.TimeScale = 1f;
        loadingPanel.SetActive(true);
        SceneManager.LoadScene(mode.Scene);
    }

    public void gotoLevelSelection()
    {
        BtnSound.Play();
        loadingPanel.SetActive(true);
        SceneManager.LoadScene(mode.Scene);
    }

    public void toVehicleSelection()
    {
        loadingPanel.SetActive(true);
        SceneManager.LoadScene("CharacterSelection");
    }

    // ------------------------------------------------------------ skip-level reward

    public void showAdmobRewardedVideo() => AdCalls.instance?.ShowRewardedAd(HandleRewardBasedVideoRewarded, fail);

    public void HandleRewardBasedVideoRewarded()
    {
        if (IsDestroyed) return; // the answer came after the scene was unloaded
        nextLevel();
        gotoLevelSelection();
        Analytics.LogEvent("RewardedVideo", Analytics.Counted(AnalyticsName, "SkipLevel:Admob"), GameConstants.activeLevel);
        Analytics.rewardGivenToUser(Analytics.Counted(AnalyticsName, "RewardedVideo:skipLevel"), GameConstants.activeLevel - 1);
    }

    public void fail()
    {
        if (IsDestroyed) return;
        rewardText.Text = NoRewardText;
        Analytics.rewardedVideoFailed(Analytics.Counted(AnalyticsName, "RewardedVideo:skipLevel"), GameConstants.activeLevel);
    }

    // ------------------------------------------------------------ panels and controls

    public void toggleConfirmPanel(bool val)
    {
        if (val)
        {
            levelFailPanel.SetActive(false);
            confirmPanel.SetActive(true);
        }
        else
        {
            confirmPanel.SetActive(false);
            levelFailPanel.SetActive(true);
        }
    }

    public void toggleComplatePanel(bool val)
    {
        if (val)
        {
            levelCompletePanel.SetActive(true);
        }
        else
        {
            Time.TimeScale = 1f;
            levelCompletePanel.SetActive(false);
        }
    }

    public void changeControls()
    {
        VehicleSettings.useSteeringWheel = steeringCheck;
        steeringCheck = !steeringCheck;
    }

    public void hideTutorial()
    {
        PlayerPrefs.SetInt(GameConstants.startCheck, 1);
        PlayerPrefs.Save();
    }
}
