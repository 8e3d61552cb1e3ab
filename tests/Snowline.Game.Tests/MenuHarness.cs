using System.Numerics;
using Snowline.Engine;
using Snowline.Game;

namespace Snowline.Game.Tests;

/// <summary>
/// A fresh run of the game for one menu test: a new world with an in-memory preference store and
/// a headless platform, the game booted, the log and the menus' ad requests captured. Until the
/// driving scene exists in this build, an empty stand-in answers to its name.
/// </summary>
sealed class MenuHarness : IDisposable
{
    public const double Frame = 0.02;

    public World World { get; }
    public HeadlessPlatform Platform { get; } = new();
    public PrefsStore Prefs { get; } = new(null);
    public LogCapture Log { get; }
    public List<string> Ads { get; } = new();

    public MenuHarness(string? firstScene = null, Action<PrefsStore>? seed = null)
    {
        seed?.Invoke(Prefs);
        // Offline, the ad mediator's verdict comes in the loading screen's first frame and no ad covers the menus.
        Platform.Reachability = NetworkReachability.NotReachable;
        World = new World(new WorldOptions { Prefs = Prefs, Platform = Platform });
        Log = Engine.Log.Capture();
        AdRequests.Made += Ads.Add;
        GameBoot.Configure(World, new BootOptions());
        if (!World.Scenes.Contains("GamePlay")) World.Scenes.Add("GamePlay", _ => { });
        if (firstScene != null) World.Scenes.LoadNow(firstScene);
    }

    public string Scene => World.Scenes.ActiveScene;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void RunFor(double seconds) => Step((int)Math.Round(seconds / Frame));

    public T Get<T>() where T : class => World.AllComponents<T>().Single();

    public GameObject Object(string name) => World.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    public Button Button(string name) => Object(name).GetComponent<Button>()!;

    /// <summary>Where a button is drawn, in reference units (the centre of its rectangle).</summary>
    public Vector2 CentreOf(string name)
    {
        var o = Object(name);
        World.UI.Invalidate(); // a panel switched on during this frame is laid out from the next
        var element = World.UI.Layout().Single(e => e.Object == o);
        return World.UI.ToReference(element.ScreenRect.Center);
    }

    /// <summary>A left click at a reference point: move, press, release, one frame each.</summary>
    public void ClickAt(Vector2 reference)
    {
        World.Input.SetPointer(World.UI.FromReference(reference));
        Step();
        World.Input.SetPointerButton(PointerButton.Left, true);
        Step();
        World.Input.SetPointerButton(PointerButton.Left, false);
        Step();
    }

    public void Click(string name) => ClickAt(CentreOf(name));

    public void Press(Key key)
    {
        World.Input.SetKey(key, true);
        Step();
        World.Input.SetKey(key, false);
        Step();
    }

    /// <summary>The scenes loaded so far, from the log's "scene: NAME" lines.</summary>
    public List<string> ScenesLoaded()
        => Log.Texts.Where(t => t.StartsWith("scene: ", StringComparison.Ordinal)).Select(t => t["scene: ".Length..]).ToList();

    public void Dispose()
    {
        AdRequests.Made -= Ads.Add;
        Log.Dispose();
    }
}
