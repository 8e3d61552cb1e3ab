using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Every mode of the game, in the order the Modes scene lists them. Adding a mode is a table
/// (a static <see cref="GameMode{TRow}"/>), a <c>[Scene]</c> builder, and one line here.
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

    // Scenes of modes added at run time, which no [Scene] builder of the game's assembly plays.
    static readonly Dictionary<string, Action<World>> addedScenes = [];

    public static IReadOnlyList<GameMode> All => registered;

    /// <summary>The mode whose scene this is, or null for a scene that plays no mode (the menus).</summary>
    public static GameMode? ForScene(string scene) => registered.Find(m => m.Scene == scene);

    /// <summary>The mode being played or chosen (shared state, the campaign in a new process).</summary>
    public static GameMode Current
    {
        get => GameConstants.activeMode;
        set => GameConstants.activeMode = value;
    }

    /// <summary>
    /// Adds a mode, and the builder of its scene, for as long as the result is not disposed (tests
    /// define small modes of their own). Worlds configured while it stands have the scene.
    /// </summary>
    public static IDisposable Add(GameMode mode, Action<World>? build = null)
    {
        if (ForScene(mode.Scene) != null) throw new ArgumentException($"a mode already plays '{mode.Scene}'", nameof(mode));
        registered.Add(mode);
        if (build != null) addedScenes[mode.Scene] = build;
        return new Removal(mode);
    }

    /// <summary>The scenes of the modes added at run time.</summary>
    internal static IEnumerable<(string Name, Action<World> Build)> AddedScenes => addedScenes.Select(s => (s.Key, s.Value));

    sealed class Removal(GameMode mode) : IDisposable
    {
        public void Dispose()
        {
            registered.Remove(mode);
            addedScenes.Remove(mode.Scene);
            if (Current == mode) Current = Campaign;
        }
    }
}
