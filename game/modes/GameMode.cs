using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A kind of play: a scene (built by its own <c>[Scene]</c> builder) and its table of levels,
/// one row a level, numbered 1 to <see cref="LastLevel"/>. The session manager takes the mode's
/// facts (<see cref="GamePlayManager.UseMode"/>); the level selection, the Modes scene and the
/// command line read its levels and progress.
/// </summary>
public sealed class GameMode
{
    /// <summary>The scene that plays the mode's levels, and what restart, next level and skip reload.</summary>
    public required string Scene { get; init; }
    /// <summary>The mode's name on screen, and a short line about it.</summary>
    public required string Title { get; init; }
    public required string Summary { get; init; }

    public required IReadOnlyList<LevelRow> Levels
    {
        get => levels;
        init
        {
            for (int i = 0; i < value.Count; i++)
                if (value[i].Level != i + 1) throw new ArgumentException($"{Scene}: row {i} holds level {value[i].Level}, not {i + 1}");
            if (value.Count == 0) throw new ArgumentException($"{Scene}: a mode needs at least one level");
            levels = value;
        }
    }
    readonly IReadOnlyList<LevelRow> levels = [];

    /// <summary>From this level on the session hides the guidance markers (never, unless set).</summary>
    public int ArrowsHiddenFrom { get; init; } = int.MaxValue;
    /// <summary>Levels whose complete panel offers no next level; the last level never does.</summary>
    public IReadOnlyList<int> NextHiddenLevels { get; init; } = [];

    /// <summary>True for the ploughing campaign, whose progress and analytics keep their first names.</summary>
    public bool IsCampaign => Scene == CampaignLevels.SceneName;

    /// <summary>The preference key of the highest unlocked level.</summary>
    public string ProgressKey => IsCampaign ? GameConstants.unlockedLevels : GameConstants.unlockedLevels + "." + Scene;

    /// <summary>
    /// What the analytics events put before "levelNumber" and "Level" so that this mode's levels
    /// are not counted as the campaign's: nothing for the campaign, else the scene's name.
    /// </summary>
    public string? AnalyticsName => IsCampaign ? null : Scene;

    public int LastLevel => levels.Count;

    public bool Has(int level) => level >= 1 && level <= levels.Count;

    /// <summary>The row of a level, or null for a level the mode does not have.</summary>
    public LevelRow? Row(int level) => Has(level) ? levels[level - 1] : null;

    /// <summary>The row of a level, as the mode's own kind of row.</summary>
    public T? Row<T>(int level) where T : LevelRow => Row(level) as T;

    /// <summary>The highest unlocked level as saved (1 when nothing is), not limited to the mode's levels.</summary>
    public int SavedProgress(PrefsStore prefs) => prefs.GetInt(ProgressKey, 1);

    /// <summary>The level a player continues with: the saved progress, as a level the mode has.</summary>
    public int ContinueLevel(PrefsStore prefs) => Math.Clamp(SavedProgress(prefs), 1, LastLevel);

    public override string ToString() => Scene;
}
