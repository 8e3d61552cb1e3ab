namespace Snowline.Game;

/// <summary>
/// Every mode of the game, in the order the Modes scene lists them. Adding a mode is a table,
/// a <c>[Scene]</c> builder, and one line here.
/// </summary>
public static class GameModes
{
    public static GameMode Campaign => CampaignLevels.Mode;

    static readonly List<GameMode> registered =
    [
        CampaignLevels.Mode,
        GarbageLevels.Mode,
        WildernessLevels.Mode,
        HelicopterLevels.Mode,
    ];

    public static IReadOnlyList<GameMode> All => registered;

    /// <summary>The mode whose scene this is, or null for a scene that plays no mode (the menus).</summary>
    public static GameMode? ForScene(string scene) => registered.Find(m => m.Scene == scene);

    /// <summary>The mode being played or chosen (shared state, the campaign in a new process).</summary>
    public static GameMode Current
    {
        get => GameConstants.activeMode;
        set => GameConstants.activeMode = value;
    }

    /// <summary>Adds a mode for as long as the result is not disposed (tests define small modes of their own).</summary>
    public static IDisposable Add(GameMode mode)
    {
        if (ForScene(mode.Scene) != null) throw new ArgumentException($"a mode already plays '{mode.Scene}'", nameof(mode));
        registered.Add(mode);
        return new Removal(mode);
    }

    sealed class Removal(GameMode mode) : IDisposable
    {
        public void Dispose()
        {
            registered.Remove(mode);
            if (Current == mode) Current = Campaign;
        }
    }
}
