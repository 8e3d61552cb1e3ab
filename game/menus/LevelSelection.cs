using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// One button per level of the current mode, a lock over every level not yet unlocked, the
/// locked-level panel, and the three-second move to the mode's scene with the medium rectangle
/// over the wait. Progress is the mode's own (the campaign's is "unlockedLevels").
/// </summary>
public sealed class LevelSelection : Component
{
    public AudioSource btnSound = null!;
    public GameObject loading = null!;
    public GameObject levelLockedPanel = null!;
    public GameObject selectBtn = null!;
    public GameObject[] locks = [];

    /// <summary>
    /// The menu that opened the level selection, where its back button returns: the Modes scene
    /// (always, for a mode other than the campaign), the garage, the finale, else the campaign's vehicles.
    /// </summary>
    public static string openedFrom = "";

    /// <summary>The name of the way back, as the back button binds it.</summary>
    public static string BackMethod(GameMode mode) =>
        !mode.ChoosesVehicle || openedFrom == ModeSelection.SceneName ? nameof(toModes)
        : openedFrom == "CharacterSelection" ? nameof(toCharacterSelection)
        : openedFrom == SessionPanels.EndingScene ? nameof(toEnding)
        : nameof(toVehicleSelection);

    public const float AdDelay = 2.9f;
    public const float GameDelay = 3f;

    protected override void Start()
    {
        checkLevelsAreLocked();
        Time.TimeScale = 1f;
    }

    /// <summary>Removes the locks of the unlocked levels; locks are never put back.</summary>
    public void checkLevelsAreLocked()
    {
        for (int i = 0; i < locks.Length; i++)
            if (GameModes.Current.IsUnlocked(World.Prefs, i + 1)) locks[i].SetActive(false);
    }

    /// <summary>True when the level may be played; otherwise shows the locked-level panel.</summary>
    public bool checkIfLocked(int leveltoCheck)
    {
        if (GameModes.Current.IsUnlocked(World.Prefs, leveltoCheck)) return true;
        levelLockedPanel.SetActive(true);
        selectBtn.SetActive(false);
        return false;
    }

    public void selectLevel(int num)
    {
        btnSound.Play();
        if (!checkIfLocked(num)) return;
        GameConstants.activeLevel = num;
        toGamePlay();
    }

    public void toGamePlay()
    {
        btnSound.Play();
        loading.SetActive(true);
        Invoke(nameof(ad), AdDelay);
        Invoke(nameof(game), GameDelay);
        AdRequests.showMREC();
    }

    public void ad() => AdRequests.showPlayButtonInterstitial();

    public void game()
    {
        SceneManager.LoadScene(GameModes.Current.Scene);
        AdRequests.hideMREC();
    }

    /// <summary>The current mode's highest unlocked level, as a level it has.</summary>
    public static int ProgressLevel(World world) => GameModes.Current.ContinueLevel(world.Prefs);

    public void toggleLockPanel(bool val) => levelLockedPanel.SetActive(val);

    public void toCharacterSelection()
    {
        btnSound.Play();
        SceneManager.LoadScene("CharacterSelection");
    }

    public void toVehicleSelection()
    {
        btnSound.Play();
        SceneManager.LoadScene("VehicleSelection");
    }

    /// <summary>Back to the finale the player came from.</summary>
    public void toEnding()
    {
        btnSound.Play();
        SceneManager.LoadScene(SessionPanels.EndingScene);
    }

    public void toModes()
    {
        btnSound.Play();
        SceneManager.LoadScene(ModeSelection.SceneName);
    }

    public void toMainMenu()
    {
        btnSound.Play();
        SceneManager.LoadScene("MainMenu");
    }
}
