using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Starts the game in a world: the shared state of a new process, the scene catalog and the
/// hooks that run after the first scene. Hosts (desktop, headless, tests) call it once.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene a run starts in when nothing else is asked for.</summary>
    public static string DefaultFirstScene => GameScenes.All.Any(s => s.Name == "Loading") ? "Loading" : "Demo";

    /// <summary>The options of this run (scenes read the autoplay flag from here).</summary>
    public static BootOptions Options { get; private set; } = new();

    public static void Configure(World world, BootOptions options)
    {
        Options = options;
        GameConstants.Reset();
        VehicleSettings.Reset();
        SessionReport.Reset();
        AdCalls.ResetRun();
        LevelSelection.openedFrom = "";
        Snowline.Platform.Ads.Sdk.ResetState();
        // A mode's scene entered from any path plays activeLevel: a new run continues at the
        // player's progress, and the host may ask for a level of its own. A run that starts in a
        // mode's scene plays that mode.
        var mode = options.FirstScene is { } first ? GameModes.ForScene(first) ?? GameModes.Campaign : GameModes.Campaign;
        GameModes.Current = mode;
        GameConstants.activeLevel = options.Level ?? mode.ContinueLevel(world.Prefs);
        GameInputModes.Register();
        GameScenes.Register(world.Scenes);
        // The hooks that run by themselves once the first scene has loaded.
        world.Scenes.RunAfterFirstLoad(VarnAdHandler.RunOnStart);
        world.Scenes.RunAfterFirstLoad(UserProgressAnalytics.Init);
    }

    /// <summary>Null when <paramref name="level"/> is one of the levels the mode of <paramref name="scene"/> plays (the campaign's for a scene of no mode), else why not.</summary>
    public static string? CheckLevel(string? scene, int level)
    {
        var mode = scene == null ? GameModes.Campaign : GameModes.ForScene(scene) ?? GameModes.Campaign;
        return mode.Has(level) ? null : $"--level wants a level of {mode.Scene}, 1 to {mode.LastLevel}, not {level}";
    }

    /// <summary>
    /// Configures the world and asks for the first scene. Like every later scene it is built at
    /// the start of the next frame, so its components start in the frame it was built in and game
    /// time counted from the scene's start agrees with what its components see.
    /// </summary>
    public static void Start(World world, BootOptions options)
    {
        Configure(world, options);
        string first = options.FirstScene ?? DefaultFirstScene;
        if (!world.Scenes.Load(first)) throw new ArgumentException($"no scene named '{first}'", nameof(options));
    }
}
