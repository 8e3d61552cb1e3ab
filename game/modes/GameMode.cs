using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A kind of play: a scene (built by its own <c>[Scene]</c> builder) and its table of levels,
/// one row a level, numbered 1 to <see cref="LastLevel"/>. The session manager holds the mode it
/// plays (<see cref="GamePlayManager.mode"/>); the level selection, the Modes scene and the
/// command line read its levels and progress. The rows themselves are typed by
/// <see cref="GameMode{TRow}"/>.
/// <para>
/// A level the mode does not have is played as the nearest level it has (<see cref="LevelToPlay"/>):
/// a level held from before the first, or one past the last after the last was won.
/// </para>
/// </summary>
public abstract class GameMode
{
    /// <summary>The scene that plays the mode's levels, and what restart, next level and skip reload.</summary>
    public required string Scene { get; init; }
    /// <summary>The mode's name on screen, and a short line about it.</summary>
    public required string Title { get; init; }
    public required string Summary { get; init; }

    /// <summary>The preference key of the highest unlocked level.</summary>
    public required string ProgressKey { get; init; }

    /// <summary>
    /// What the analytics events put before "levelNumber" and "Level" so that this mode's levels
    /// are not counted as another's; null counts them plainly (the campaign, whose names came first).
    /// </summary>
    public string? AnalyticsName { get; init; }

    /// <summary>From this level on the session hides the guidance markers (never, unless set).</summary>
    public int ArrowsHiddenFrom { get; init; } = int.MaxValue;
    /// <summary>Levels whose complete panel offers no next level; the last level never does.</summary>
    public IReadOnlyList<int> NextHiddenLevels { get; init; } = [];

    /// <summary>The scene the complete panel of the last level leads to (the campaign's finale); null for none.</summary>
    public string? EndingScene { get; init; }

    /// <summary>
    /// True where the player picks a vehicle before the levels (the campaign): the level selection
    /// then goes back to the menu it was opened from; every other mode's goes back to the Modes scene.
    /// </summary>
    public bool ChoosesVehicle { get; init; }

    /// <summary>The shares of the countdown left that win a gold and a silver medal on this mode's levels (any win is a bronze).</summary>
    public MedalThresholds Medals { get; init; } = MedalThresholds.Standard;

    public abstract int LastLevel { get; }

    /// <summary>Every row, as the plain level facts.</summary>
    public abstract IReadOnlyList<LevelRow> Rows { get; }

    public bool Has(int level) => level >= 1 && level <= LastLevel;

    /// <summary>The row of a level, or null for a level the mode does not have.</summary>
    public LevelRow? Row(int level) => Has(level) ? Rows[level - 1] : null;

    /// <summary>The level played when <paramref name="level"/> is asked for: the nearest level the mode has.</summary>
    public int LevelToPlay(int level) => Math.Clamp(level, 1, LastLevel);

    /// <summary>
    /// The highest unlocked level as every screen reads it: the saved value clamped to 1 (level 1
    /// is always open) and to one past the last level (every level won). The stored value is
    /// left as it is.
    /// </summary>
    public int SavedProgress(PrefsStore prefs) => Math.Clamp(prefs.GetInt(ProgressKey, 1), 1, LastLevel + 1);

    /// <summary>True when the level may be played by the saved progress.</summary>
    public bool IsUnlocked(PrefsStore prefs, int level) => Has(level) && level <= SavedProgress(prefs);

    /// <summary>True when the saved progress is past the last level.</summary>
    public bool AllWon(PrefsStore prefs) => SavedProgress(prefs) > LastLevel;

    /// <summary>The level a player continues with: the saved progress, as a level the mode has.</summary>
    public int ContinueLevel(PrefsStore prefs) => LevelToPlay(SavedProgress(prefs));

    public override string ToString() => Scene;
}

/// <summary>A mode whose rows are of its own kind (<typeparamref name="TRow"/> derives from <see cref="LevelRow"/>).</summary>
public sealed class GameMode<TRow> : GameMode where TRow : LevelRow
{
    public required IReadOnlyList<TRow> Levels
    {
        get => levels;
        init
        {
            if (value.Count == 0) throw new ArgumentException($"{Scene}: a mode needs at least one level");
            for (int i = 0; i < value.Count; i++)
                if (value[i].Level != i + 1) throw new ArgumentException($"{Scene}: row {i} holds level {value[i].Level}, not {i + 1}");
            levels = value;
        }
    }
    readonly IReadOnlyList<TRow> levels = [];

    public override int LastLevel => levels.Count;
    public override IReadOnlyList<LevelRow> Rows => levels;

    /// <summary>The row of a level, or null for a level the mode does not have.</summary>
    public new TRow? Row(int level) => Has(level) ? levels[level - 1] : null;

    /// <summary>The row played when <paramref name="level"/> is asked for (<see cref="GameMode.LevelToPlay"/>).</summary>
    public TRow RowToPlay(int level) => levels[LevelToPlay(level) - 1];

    /// <summary>
    /// Makes this the mode being played, as its scene is built: the level held becomes one the
    /// mode has, and its row is returned.
    /// </summary>
    public TRow Enter()
    {
        GameModes.Current = this;
        GameConstants.activeLevel = LevelToPlay(GameConstants.activeLevel);
        return levels[GameConstants.activeLevel - 1];
    }
}
