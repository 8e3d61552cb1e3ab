using System.Reflection;

namespace Snowline.Engine;

/// <summary>
/// The running game: every scene object, the clock, physics, input, UI, scenes and services.
/// One world is current at a time (the one most recently created or stepped); the static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="PlayerPrefs"/> …) read it.
/// <para>
/// Its parts: this file holds the objects, the frame (<see cref="Step"/>) and the lifecycle
/// calls; <c>World.Systems.cs</c> the subsystems that keep components (physics, the render
/// registry, the UI's canvases, the audio sources) and the hierarchy listeners;
/// <c>World.Audio.cs</c> the audio sources; <c>World.Rendering.cs</c> the render registry.
/// </para>
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? threadCurrent;
    static World? current;

    /// <summary>The world that components are running in.</summary>
    public static World Current
    {
        get => threadCurrent ?? current ?? throw new InvalidOperationException("No world exists yet.");
        private set { current = value; threadCurrent = value; }
    }

    public static bool HasCurrent => (threadCurrent ?? current) != null;

    readonly List<GameObject> objects = new();
    readonly Dictionary<string, List<GameObject>> byTag = new();
    readonly List<Component> components = new();
    readonly List<Component> updaters = new();
    readonly List<Component> fixedUpdaters = new();
    readonly List<Component> lateUpdaters = new();
    List<Component> pendingCreate = new();
    List<Component> pendingStart = new();
    List<Component>? spareBatch;    // a flushed batch's list, emptied, for the next batch to come
    readonly List<GameObject> pendingDestroy = new();
    long nextObjectIndex;
    long nextComponentIndex;
    long fixedAccumulator;
    // Destroyed but still listed (see FlushDestroy).
    int deadComponents, deadObjects;

    public World(WorldOptions? options = null)
    {
        Options = options ?? new WorldOptions();
        Clock = new Clock();
        Invocations = new Invocations(Clock);
        Routines = new Routines(Clock);
        Physics = new PhysicsWorld();
        Input = new InputState();
        UI = new UISystem(this);
        Scenes = new SceneLoader(this);
        MainThread = new MainThreadQueue();
        Prefs = Options.Prefs ?? new PrefsStore(null);
        App = new AppServices(Options.Platform ?? new HeadlessPlatform());
        // Preferences set without an explicit save, also by quitting listeners, reach the file on the way out.
        App.FinalFlush = Prefs.Flush;
        Audio = Options.Audio ?? new SilentAudio();
        // The subsystems that keep components of their own: the world hands them theirs.
        AddSystem(Physics);
        AddSystem(Rendering);
        AddSystem(UI);
        AddSystem(AudioSources);
        Physics.Events = new ComponentContacts();
        Settings = Options.Settings ?? new PlayerSettings();
        Input.Bindings = Settings.Bindings;
        // Volumes are heard at once: the backend scales every voice again.
        Settings.Changed += () => Audio.MixChanged();
        Current = this;
    }

    public WorldOptions Options { get; }
    public Clock Clock { get; }
    public Invocations Invocations { get; }
    public Routines Routines { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }
    public UISystem UI { get; }
    public SceneLoader Scenes { get; }
    public MainThreadQueue MainThread { get; }
    public PrefsStore Prefs { get; }
    public AppServices App { get; }
    public IAudioBackend Audio { get; set; }
    /// <summary>The player's settings; their bindings are the input model's.</summary>
    public PlayerSettings Settings { get; }

    /// <summary>Makes this world the one that the static facades read (tests that keep two worlds use it).</summary>
    public void MakeCurrent() => Current = this;

    /// <summary>Every live object in creation order.</summary>
    public IReadOnlyList<GameObject> Objects
    {
        get
        {
            if (deadComponents > 0 || deadObjects > 0) Compact();
            return objects;
        }
    }

    public int ObjectCount => objects.Count - deadObjects;

    /// <summary>Screen size in pixels that the UI lays out for; the desktop keeps it in step with the window.</summary>
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;
    /// <summary>The size of the monitor the window is on, in pixels; 0 × 0 when there is none (headless).</summary>
    public (int Width, int Height) DisplaySize { get; set; }

    // ---------------------------------------------------------------- the frame

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> of real time. The order is fixed:
    /// <list type="number">
    /// <item>input: this frame's keys, axes and pointer become current (edges against the last frame);</item>
    /// <item>a pending scene load: everything not marked to survive is destroyed, the new scene is built;</item>
    /// <item>creation calls of new components, then enable calls, then start calls (start runs before a component's first frame);</item>
    /// <item>zero or more fixed steps (50 Hz of scaled time, at most <see cref="WorldOptions.MaxFixedStepsPerFrame"/>):
    ///       fixed-step callbacks, then physics integration and contact callbacks;</item>
    /// <item>work posted from other threads, in the order posted;</item>
    /// <item>UI pointer and keyboard events (clicks call their bound operations);</item>
    /// <item>frame callbacks;</item>
    /// <item>delayed calls that are due, then timed routines;</item>
    /// <item>late frame callbacks (cameras follow what moved this frame);</item>
    /// <item>destruction of objects destroyed during the frame — last, so that nothing above sees a half-removed object.</item>
    /// </list>
    /// Drawing, when there is a window, follows after this method returns.
    /// </summary>
    public void Step(double realDeltaSeconds)
    {
        Current = this;
        long real = Math.Clamp(Clock.ToTicks(realDeltaSeconds), 0, Clock.ToTicks(Options.MaxFrameSeconds));
        long scaled = (long)Math.Round(real * (double)Clock.EffectiveTimeScale);
        Clock.FrameRealTicks = real;
        Clock.FrameScaledTicks = scaled;
        Clock.RealTicks += real;
        Clock.ScaledTicks += scaled;
        Clock.FrameCount++;

        Input.BeginFrame();

        // A scene's build, to the last start it causes, runs with the collector held off: see CollectorHold.
        using (Scenes.Pending != null ? CollectorHold.Begin() : default)
        {
            Scenes.LoadPendingScene();
            FlushCreation();
            RunStarts();
        }

        fixedAccumulator += scaled;
        int steps = 0;
        while (fixedAccumulator >= Clock.FixedStepTicks)
        {
            fixedAccumulator -= Clock.FixedStepTicks;
            if (++steps > Options.MaxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                fixedAccumulator = 0;
                break;
            }
            FixedStep();
        }

        MainThread.Drain();

        UI.ProcessInput();

        ForEachLive(updaters, static c => c.RunUpdate());

        Invocations.RunDue();
        Routines.Resume();

        ForEachLive(lateUpdaters, static c => c.RunLateUpdate());

        FlushDestroy();

        // What this frame changed is laid out once, by the first reader after it (the drawing,
        // or the next frame's pointer events when nothing draws).
        UI.FrameEnded();
    }

    /// <summary>Runs frames of <paramref name="frameSeconds"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds, double frameSeconds = 0.02)
    {
        long frames = (long)Math.Round(seconds / frameSeconds);
        for (long i = 0; i < frames; i++) Step(frameSeconds);
    }

    void FixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            ForEachLive(fixedUpdaters, static c => c.RunFixedUpdate());
            Physics.Step(Clock.FixedDeltaTime);
        }
        finally
        {
            Clock.InFixedStep = false;
        }
    }

    // Iterates a snapshot by count: components added during the pass wait for the next one.
    static void ForEachLive(List<Component> list, Action<Component> call)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Started && !c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) call(c);
        }
    }

    // ---------------------------------------------------------------- objects and components

    internal void Register(GameObject o)
    {
        o.CreationIndex = nextObjectIndex++;
        objects.Add(o);
        AddToTag(o, o.Tag);
    }

    internal void Retag(GameObject o, string oldTag)
    {
        // Searched from the end: an object is mostly tagged just after it was made, so it is last.
        if (byTag.TryGetValue(oldTag, out var list))
        {
            int at = list.LastIndexOf(o);
            if (at >= 0) list.RemoveAt(at);
        }
        AddToTag(o, o.Tag);
    }

    void AddToTag(GameObject o, string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<GameObject>();
        list.Add(o);
    }

    internal void RegisterComponent(Component c)
    {
        c.CreationIndex = nextComponentIndex++;
        c.Callbacks = CallbacksOf(c.GetType());
        components.Add(c);
        if ((c.Callbacks & CallbackMask.Update) != 0) updaters.Add(c);
        if ((c.Callbacks & CallbackMask.FixedUpdate) != 0) fixedUpdaters.Add(c);
        if ((c.Callbacks & CallbackMask.LateUpdate) != 0) lateUpdaters.Add(c);
        pendingCreate.Add(c);
        c.Systems = SystemsFor(c.GetType());
        foreach (var s in c.Systems) s.Added(c);
    }

    /// <summary>
    /// Hands new components to the lifecycle: creation calls for those whose object is active,
    /// then enable calls. Components on switched-off objects wait until their object is switched on.
    /// Called at the start of every frame and after a scene is built.
    /// </summary>
    public void FlushCreation()
    {
        while (pendingCreate.Count > 0)
        {
            var batch = TakeBatch(ref pendingCreate);
            foreach (var c in batch) c.Processed = true;
            foreach (var c in batch)
                if (!c.IsDestroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) CallAwake(c);
            foreach (var c in batch)
                if (!c.IsDestroyed && c.Awoken && c.Enabled && !c.EnableCalled && c.GameObject.ActiveInHierarchy) CallEnable(c);
            GiveBack(batch);
        }
    }

    void RunStarts()
    {
        // Start calls may switch on more objects; those start in the same pass.
        for (int guard = 0; pendingStart.Count > 0 && guard < 64; guard++)
        {
            var batch = TakeBatch(ref pendingStart);
            foreach (var c in batch)
            {
                if (c.Started || c.IsDestroyed || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                c.Started = true;
                c.RunStart();
            }
            GiveBack(batch);
            FlushCreation();
        }
    }

    // The pending list as it stands becomes the batch, and an empty one takes its place: what
    // the batch's calls add waits for the next round. No copy, and no array the size of a scene.
    List<Component> TakeBatch(ref List<Component> pending)
    {
        var batch = pending;
        pending = spareBatch ?? new List<Component>();
        spareBatch = null;
        return batch;
    }

    void GiveBack(List<Component> batch)
    {
        batch.Clear();
        spareBatch = batch;
    }

    void CallAwake(Component c)
    {
        c.Awoken = true;
        c.RunAwake();
    }

    void CallEnable(Component c)
    {
        c.EnableCalled = true;
        foreach (var s in c.Systems) s.Enabling(c);
        c.RunOnEnable();
        if (!c.Started) pendingStart.Add(c);
    }

    void CallDisable(Component c)
    {
        c.EnableCalled = false;
        foreach (var s in c.Systems) s.Disabling(c);
        c.RunOnDisable();
    }

    internal void ComponentEnabledChanged(Component c)
    {
        foreach (var s in c.Systems) s.EnabledFlagChanged(c);
        if (!c.Processed || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnableCalled)
        {
            if (!c.Awoken) CallAwake(c);
            CallEnable(c);
        }
        else if (!c.Enabled && c.EnableCalled)
        {
            CallDisable(c);
        }
    }

    // Lists lent to activity changes, which nest (an enable call may switch on another object),
    // so that blinking lights and markers allocate nothing.
    readonly Stack<List<GameObject>> objectLists = new();
    readonly Stack<List<Component>> componentLists = new();

    internal void UpdateHierarchyActivity(GameObject root, bool active)
    {
        var changed = objectLists.Count > 0 ? objectLists.Pop() : new List<GameObject>();
        try
        {
            Propagate(root, active, changed);
            if (changed.Count > 0) ActivityChanged(root, active, changed);
        }
        finally
        {
            changed.Clear();
            objectLists.Push(changed);
        }
    }

    void ActivityChanged(GameObject root, bool active, List<GameObject> changed)
    {
        foreach (var o in changed)
        foreach (var c in o.components)
            foreach (var s in c.Systems) s.ActivityChanged(c);
        var snapshot = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        try
        {
            if (active)
            {
                foreach (var o in changed)
                {
                    Snapshot(o, snapshot);
                    foreach (var c in snapshot)
                        if (c.Processed && !c.IsDestroyed && !c.Awoken) CallAwake(c);
                }
                foreach (var o in changed)
                {
                    Snapshot(o, snapshot);
                    foreach (var c in snapshot)
                        if (c.Processed && !c.IsDestroyed && c.Awoken && c.Enabled && !c.EnableCalled && o.ActiveInHierarchy) CallEnable(c);
                }
            }
            else
            {
                foreach (var o in changed)
                {
                    Snapshot(o, snapshot);
                    foreach (var c in snapshot)
                        if (c.EnableCalled) CallDisable(c);
                }
                // Routines stop for good with their object; delayed calls go on.
                Routines.StopAllOn(root);
            }
        }
        finally
        {
            snapshot.Clear();
            componentLists.Push(snapshot);
        }
    }

    // The callbacks may add or remove components: they walk a copy.
    static void Snapshot(GameObject o, List<Component> into)
    {
        into.Clear();
        into.AddRange(o.components);
    }

    static void Propagate(GameObject o, bool parentChainActive, List<GameObject> changed)
    {
        bool now = parentChainActive && o.ActiveSelf;
        if (o.ActiveInHierarchy == now) return; // unchanged here means unchanged below
        o.SetActiveInHierarchy(now);
        changed.Add(o);
        foreach (var child in o.Transform.Children) Propagate(child.GameObject, now, changed);
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(GameObject o)
    {
        if (o.IsDestroyed || pendingDestroy.Contains(o)) return;
        pendingDestroy.Add(o);
        MarkRequested(o);
    }

    static void MarkRequested(GameObject o)
    {
        foreach (var c in o.components) c.DestroyRequested = true;
        foreach (var child in o.Transform.Children) MarkRequested(child.GameObject);
    }

    /// <summary>Destroys a single component at the end of the frame.</summary>
    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        c.DestroyRequested = true;
        pendingComponentDestroy.Add(c);
    }

    readonly List<Component> pendingComponentDestroy = new();

    /// <summary>Destroys the object now (scene unloads and tests).</summary>
    public void DestroyImmediate(GameObject o)
    {
        if (o.IsDestroyed) return;
        var all = objectLists.Count > 0 ? objectLists.Pop() : new List<GameObject>();
        CollectSubtree(o, all);
        try { DestroySubtree(o, all); }
        finally
        {
            all.Clear();
            objectLists.Push(all);
        }
    }

    void DestroySubtree(GameObject o, List<GameObject> all)
    {
        // Disable calls first for the whole subtree, then destroy calls, children before parents are not required.
        foreach (var x in all)
        foreach (var c in x.components)
            if (c.EnableCalled && !c.IsDestroyed) CallDisable(c);
        foreach (var x in all)
        foreach (var c in x.components)
            DestroyComponentNow(c, callDisable: false);
        foreach (var x in all)
        {
            x.IsDestroyed = true;
            x.SetActiveInHierarchy(false);
            deadObjects++;
        }
        o.Transform.DetachFromParentForDestroy();
    }

    void DestroyComponentNow(Component c, bool callDisable)
    {
        if (c.IsDestroyed) return;
        if (callDisable && c.EnableCalled) CallDisable(c);
        bool awoken = c.Awoken;
        c.IsDestroyed = true;
        foreach (var s in c.Systems) s.Removed(c);
        if (awoken) c.RunOnDestroy();
        // One destroyed before it woke gets no OnDestroy, so whatever it took of the clock or
        // the input in the meantime would be held for ever: the world lets go of it instead.
        else
        {
            Clock.Release(c);
            Input.Release(c);
        }
        deadComponents++;
    }

    static void CollectSubtree(GameObject o, List<GameObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children) CollectSubtree(child.GameObject, into);
    }

    void FlushDestroy()
    {
        if (pendingComponentDestroy.Count > 0)
        {
            var batch = pendingComponentDestroy.ToArray();
            pendingComponentDestroy.Clear();
            foreach (var c in batch)
            {
                DestroyComponentNow(c, callDisable: true);
                c.GameObject.components.Remove(c);
            }
        }
        if (pendingDestroy.Count > 0)
        {
            var batch = objectLists.Count > 0 ? objectLists.Pop() : new List<GameObject>();
            batch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var o in batch) DestroyImmediate(o);
            batch.Clear();
            objectLists.Push(batch);
        }
        // Destroyed entries stay in the lists (every pass skips them) until they are a good part
        // of them: one sweep then pays for many destructions, so clearing one snow piece costs
        // about the same in a small scene as in the largest.
        if (deadComponents > CompactionSlack + components.Count / 4 || deadObjects > CompactionSlack + objects.Count / 4) Compact();
    }

    const int CompactionSlack = 256;

    void Compact()
    {
        deadComponents = 0;
        deadObjects = 0;
        objects.RemoveAll(o => o.IsDestroyed);
        foreach (var list in byTag.Values) list.RemoveAll(o => o.IsDestroyed);
        components.RemoveAll(c => c.IsDestroyed);
        updaters.RemoveAll(c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(c => c.IsDestroyed);
        lateUpdaters.RemoveAll(c => c.IsDestroyed);
        pendingStart.RemoveAll(c => c.IsDestroyed);
        Invocations.Prune();
    }

    /// <summary>Destroys every object not marked to survive (a scene unload).</summary>
    internal void DestroySceneObjects()
    {
        foreach (var o in objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.SurvivesSceneLoad) DestroyImmediate(o);
        pendingDestroy.RemoveAll(o => o.IsDestroyed);
        pendingCreate.RemoveAll(c => c.IsDestroyed);
        Compact();
        // Systems that sweep lazily would otherwise keep a few dead components, and through
        // them the whole of the old scene, until enough of the next one dies.
        foreach (var system in systems) system.SceneUnloaded();
    }

    // ---------------------------------------------------------------- finding things

    /// <summary>The first active object with this tag, in creation order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return null;
        foreach (var o in list) if (o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>All active objects with this tag, in creation order.</summary>
    public GameObject[] FindAllWithTag(string tag)
        => byTag.TryGetValue(tag, out var list) ? list.Where(o => o.ActiveInHierarchy).ToArray() : [];

    /// <summary>How many active objects carry this tag, without allocating.</summary>
    public int CountWithTag(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) return 0;
        int n = 0;
        foreach (var o in list) if (o.ActiveInHierarchy) n++;
        return n;
    }

    /// <summary>
    /// Objects with this tag, without a copy: switched-off ones too, and destroyed ones not yet
    /// swept out, so a reader skips what is not <see cref="GameObject.ActiveInHierarchy"/>.
    /// </summary>
    public IReadOnlyList<GameObject> TaggedObjects(string tag)
        => byTag.TryGetValue(tag, out var list) ? list : [];

    /// <summary>The first active object with this name; a path "a/b" walks down from a root.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            string[] parts = name.Split('/', 2);
            foreach (var o in objects)
                if (o.ActiveInHierarchy && o.Transform.Parent == null && o.Name == parts[0])
                {
                    var t = o.Transform.Find(parts[1]);
                    if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var o in objects) if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>Any object with this name, active or not (for builders and tests).</summary>
    public GameObject? FindIncludingInactive(string name) => objects.FirstOrDefault(o => !o.IsDestroyed && o.Name == name);

    /// <summary>The first active, enabled component of this type, in creation order.</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsActiveAndEnabled) return t;
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
        => components.Where(c => c is T && c.IsActiveAndEnabled).Cast<T>().ToArray();

    /// <summary>Components of this type on any live object, active or not.</summary>
    public IEnumerable<T> AllComponents<T>() where T : class
        => components.Where(c => !c.IsDestroyed).OfType<T>();

    // ---------------------------------------------------------------- callbacks of a type

    static readonly Dictionary<Type, CallbackMask> callbackCache = new();

    static CallbackMask CallbacksOf(Type type)
    {
        lock (callbackCache)
        {
            if (callbackCache.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, "Update")) mask |= CallbackMask.Update;
            if (Overrides(type, "FixedUpdate")) mask |= CallbackMask.FixedUpdate;
            if (Overrides(type, "LateUpdate")) mask |= CallbackMask.LateUpdate;
            if (Overrides(type, "OnTriggerEnter") || Overrides(type, "OnTriggerStay")
                || Overrides(type, "OnTriggerExit")) mask |= CallbackMask.Trigger;
            if (Overrides(type, "OnCollisionEnter") || Overrides(type, "OnCollisionStay")
                || Overrides(type, "OnCollisionExit")) mask |= CallbackMask.Collision;
            callbackCache[type] = mask;
            return mask;
        }
    }

    static bool Overrides(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }

    internal static bool WantsTriggers(Component c) => (c.Callbacks & CallbackMask.Trigger) != 0;
    internal static bool WantsCollisions(Component c) => (c.Callbacks & CallbackMask.Collision) != 0;
}
