using Snowline.Engine;

namespace Snowline.Platform.Ads;

/// <summary>
/// The SDKs' presence in the world: one object that survives scene loads, carries the canvas the
/// ads are drawn on, and runs the SDKs' timers on the engine's real (unscaled) clock, so a paused
/// game does not stop an ad from loading and a replay with the same frames sees the same answers.
/// </summary>
internal static class SdkRuntime
{
    public const int CanvasSortOrder = 30000;
    /// <summary>
    /// Banners and medium rectangles are drawn on a canvas of their own this low: over a game's
    /// HUD and menus, under any canvas of the game's modal panels (sorted higher), so a dialog's
    /// dimming covers them, as it covers everything else under the dialog.
    /// </summary>
    public const int BannerCanvasSortOrder = 4;

    static readonly object gate = new();
    static readonly List<(long Due, long Seq, Action Work)> timers = new();
    static long sequence;
    static World? world;
    static GameObject? root, banners;

    public static Transform? Layer => root?.Transform;

    /// <summary>The world the SDKs live in; the current one, once the runtime has been bound to it.</summary>
    public static World World
    {
        get
        {
            var w = world;
            if (w != null && (!World.HasCurrent || World.Current == w)) return w;
            return World.Current;
        }
    }

    public static bool OnMainThread => World.MainThread.IsMainThread;

    /// <summary>Makes sure the runner and the ad canvas exist in the current world (main thread only).</summary>
    public static Transform EnsureRoot()
    {
        var current = World.Current;
        if (world != current || root == null || root.IsDestroyed)
        {
            lock (gate)
            {
                if (world != current) timers.Clear();
                world = current;
            }
            root = new GameObject(current, "Ads SDK");
            root.DontDestroyOnLoad();
            root.AddComponent<SdkRunner>();
            root.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
            banners = new GameObject(current, "Ads SDK Banners");
            banners.DontDestroyOnLoad();
            banners.AddComponent<Canvas>().SortOrder = BannerCanvasSortOrder;
        }
        return root.Transform;
    }

    /// <summary>The canvas the banner views are placed on (made with the runtime's root).</summary>
    public static Transform EnsureBanners()
    {
        EnsureRoot();
        return banners!.Transform;
    }

    /// <summary>Runs the work on the main thread after this many seconds of real time (from any thread).</summary>
    public static void After(double seconds, Action work)
    {
        var w = World;
        // Bind first: binding to a new world drops the timers of the old one.
        if (w.MainThread.IsMainThread) EnsureRoot();
        else w.MainThread.Post(() => EnsureRoot());
        long due = w.Clock.RealTicks + Clock.ToTicks(Math.Max(0, seconds));
        lock (gate) timers.Add((due, sequence++, work));
    }

    /// <summary>After the configured latency.</summary>
    public static void Later(Action work) => After(Sdk.Settings.LatencySeconds, work);

    /// <summary>Runs the work on the main thread: now when already there, else at the next frame.</summary>
    public static void OnMain(Action work)
    {
        var w = World;
        if (w.MainThread.IsMainThread) work();
        else w.MainThread.Post(work);
    }

    /// <summary>
    /// Raises an SDK callback: on the main thread when the SDK was told to, else on an SDK thread
    /// as the real SDK would.
    /// </summary>
    public static void Raise(Action callback, bool onMainThread)
    {
        if (onMainThread) OnMain(() => Sdk.Guarded(callback));
        else Sdk.BackgroundExecutor(callback);
    }

    internal static void Tick(World w)
    {
        if (w != world) return;
        long now = w.Clock.RealTicks;
        List<Action>? due = null;
        lock (gate)
        {
            if (timers.Count == 0) return;
            timers.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Seq.CompareTo(b.Seq));
            int n = 0;
            while (n < timers.Count && timers[n].Due <= now) n++;
            if (n == 0) return;
            due = new List<Action>(n);
            for (int i = 0; i < n; i++) due.Add(timers[i].Work);
            timers.RemoveRange(0, n);
        }
        foreach (var work in due) Sdk.Guarded(work);
    }

    public static int PendingTimers { get { lock (gate) return timers.Count; } }

    internal static void Reset()
    {
        lock (gate)
        {
            timers.Clear();
            world = null;
        }
        root = null;
        banners = null;
    }
}

/// <summary>Drives the SDKs' timers once a frame, whatever the time scale.</summary>
internal sealed class SdkRunner : Component
{
    protected override void Update() => SdkRuntime.Tick(World);
}
