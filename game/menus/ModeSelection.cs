using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The Modes scene: one card per mode with its progress. Choosing one makes it the current mode
/// and opens its level selection.
/// </summary>
public sealed class ModeSelection : Component
{
    public AudioSource btnSound = null!;

    public const string SceneName = "Modes";

    /// <summary>Makes the mode at <paramref name="index"/> of <see cref="GameModes.All"/> current and opens its level selection.</summary>
    public void chooseMode(int index)
    {
        btnSound.Play();
        if (index < 0 || index >= GameModes.All.Count) return;
        var mode = GameModes.All[index];
        if (GameModes.Current != mode)
        {
            GameModes.Current = mode;
            // The level held belongs to the mode played before: start this one at its own progress.
            GameConstants.activeLevel = mode.ContinueLevel(World.Prefs);
        }
        LevelSelection.openedFrom = SceneName;
        SceneManager.LoadScene("LevelSelection");
    }

    public void toMainMenu()
    {
        btnSound.Play();
        SceneManager.LoadScene("MainMenu");
    }

    /// <summary>The medals won in a mode out of its levels, as its card says it.</summary>
    public static string MedalsText(GameMode mode, RecordBook records) => $"Medals: {records.MedalsWon(mode)} / {mode.LastLevel}";

    /// <summary>How far the player has got in a mode, as its card says it.</summary>
    public static string ProgressText(GameMode mode, PrefsStore prefs)
    {
        return mode.AllWon(prefs)
            ? $"All {mode.LastLevel} levels won"
            : $"Unlocked: {mode.SavedProgress(prefs)} / {mode.LastLevel} levels";
    }
}
