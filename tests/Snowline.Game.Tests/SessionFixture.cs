using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>A browser that refuses every page (no browser installed, the user cancelled).</summary>
sealed class RefusingPlatform : IPlatform
{
    public int Attempts;
    public bool OpenBrowser(Uri address) { Attempts++; return false; }
    public void Quit() { }
    public NetworkReachability Reachability => NetworkReachability.ReachableViaLocalArea;
}

/// <summary>
/// The real GamePlay scene in a fresh world, as a host boots it, stepped with 0.02 s frames.
/// <paramref name="customize"/> runs at the end of every build of the scene (before any of its
/// components is created), so a test can add authored content.
/// </summary>
sealed class Session
{
    public const double Frame = 0.02;

    public World World { get; }
    public HeadlessPlatform? Platform { get; }

    public Session(int level, Action<World>? customize = null, IPlatform? platform = null, Action<World>? beforeBoot = null, PrefsStore? prefs = null)
    {
        var headless = platform == null ? new HeadlessPlatform() : null;
        Platform = headless;
        World = new World(new WorldOptions { Platform = platform ?? headless, Prefs = prefs });
        beforeBoot?.Invoke(World);
        GameBoot.Configure(World, new BootOptions { FirstScene = "GamePlay", Level = level });
        World.Scenes.Add("GamePlay", w => { GamePlayScene.Build(w); customize?.Invoke(w); });
        World.Scenes.Add("MainMenu", _ => { });
        World.Scenes.Add("CharacterSelection", _ => { });
        World.Scenes.Load("GamePlay");
        Step();
    }

    public GamePlayManager Gpm => World.FindObjectOfType<GamePlayManager>()!;
    public LevelManager LevelManager => World.AllComponents<LevelManager>().First();
    public Timer Timer => World.AllComponents<Timer>().First();
    public DialogScript Dialog => World.AllComponents<DialogScript>().First();
    public float Now => World.Clock.Time;
    /// <summary>Seconds since the scene was built.</summary>
    public float SceneTime => World.Clock.Time - World.Scenes.ActiveSceneStartTime;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    /// <summary>Steps for a span of real time.</summary>
    public void Run(double seconds) => Step((int)Math.Round(seconds / Frame));

    /// <summary>Steps until the condition holds (at most <paramref name="maxSeconds"/>); returns the frames stepped.</summary>
    public int StepUntil(Func<bool> condition, double maxSeconds = 600)
    {
        int limit = (int)Math.Round(maxSeconds / Frame);
        for (int i = 1; i <= limit; i++)
        {
            Step();
            if (condition()) return i;
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {maxSeconds} s");
    }

    public GameObject Find(string name) => World.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");
}
