/*
 * Checks how scenes are built, swapped and let go by a World. Scenes are registered as builder
 * callbacks. LoadNow swaps at once, while a request made through Load or SceneManager waits for
 * the next Step. The first class follows this through a log that its recorder components share,
 * the second uses weak references to see that a replaced scene can be collected, and the third
 * watches the process-wide garbage collector mode during a build. The memory tests create their
 * scenes in separate methods that are not inlined, since a reference left in the test's own frame
 * could keep a scene alive.
 */
using System.Runtime;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class SceneTests
{
    readonly List<string> log = new();
    readonly World world = new();

    /// <summary>
    /// Adding a scene only stores its builder; the objects come into being when the scene is
    /// loaded. The builders share this instance's log through Make, and xUnit makes a new instance
    /// for each test, so no entries carry over.
    /// </summary>
    public SceneTests()
    {
        world.Scenes.Add("Menu", w => Make(w, "MenuPanel"));
        world.Scenes.Add("GamePlay", w =>
        {
            var root = Make(w, "Town");
            Make(w, "Tractor", root.Transform);
        });
    }

    Recorder Make(World w, string name, Transform? parent = null)
    {
        // The log is handed over only after AddComponent has returned. The load test still expects
        // Awake entries for objects made here, so during a build Awake has to come later than the
        // component's creation.
        var r = new GameObject(w, name, parent).AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void A_load_happens_at_the_next_frame_boundary_and_keeps_only_survivors()
    {
        world.Scenes.LoadNow("Menu");
        var music = Make(world, "Music");
        var child = new GameObject(world, "MusicChild", music.Transform);
        music.GameObject.DontDestroyOnLoad();
        // This frame lets Music run its Start before the log is cleared. Without it, the later
        // check that Music:Start is absent could not tell a survivor from an object that is
        // started again.
        world.Step(0.02);
        var panel = world.Find("MenuPanel")!;

        // The request alone changes nothing: the old name and the old panel must both still be
        // there until the next Step.
        SceneManager.LoadScene("GamePlay");
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.NotNull(world.Find("MenuPanel"));
        log.Clear();
        world.Step(0.02);

        Assert.Equal("GamePlay", SceneManager.ActiveSceneName);
        Assert.True(panel.IsDestroyed);
        Assert.False(music.GameObject.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.NotNull(world.Find("Tractor"));
        // The old scene is taken down first, then the new one passes through each phase as a
        // whole: both Awakes, both OnEnables, both Starts, parent before child. Only the first
        // eight entries are compared, because updates follow them.
        Assert.Equal(["MenuPanel:OnDisable", "MenuPanel:OnDestroy", "Town:Awake", "Tractor:Awake", "Town:OnEnable", "Tractor:OnEnable",
            "Town:Start", "Tractor:Start"], log.Take(8));
        Assert.DoesNotContain("Music:Start", log);
        Assert.Contains("Music:Update", log);
    }

    [Fact]
    public void Survivors_must_be_roots_so_dont_destroy_on_load_detaches_and_keeps_the_world_pose()
    {
        world.Scenes.LoadNow("Menu");
        var parent = new GameObject(world, "Parent");
        parent.Transform.Position = new System.Numerics.Vector3(5, 0, 0);
        var keeper = new GameObject(world, "Keeper", parent.Transform);
        keeper.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);
        // The parent sits at x = 5 and the keeper at local x = 1. Once detached the keeper must
        // still be at world x = 6, and it must outlive the parent that the next load destroys.
        keeper.DontDestroyOnLoad();
        Assert.Null(keeper.Transform.Parent);
        Assert.Equal(6f, keeper.Transform.Position.X, 5);
        world.Scenes.LoadNow("GamePlay");
        Assert.True(parent.IsDestroyed);
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void Each_load_logs_its_name_and_the_notification_carries_the_new_one()
    {
        var changes = new List<(string, string)>();
        // The first load reports an empty string as the scene it came from, and a reload reports
        // the same name on both sides.
        world.Scenes.ActiveSceneChanged += (from, to) => changes.Add((from, to));
        using var capture = Log.Capture();
        world.Scenes.LoadNow("Menu");
        SceneManager.LoadScene("GamePlay");
        world.Step(0.02);
        SceneManager.LoadScene("GamePlay"); // reloading the same scene builds it afresh
        world.Step(0.02);
        Assert.Equal(["scene: Menu", "scene: GamePlay", "scene: GamePlay"], capture.Texts);
        Assert.Equal([("", "Menu"), ("Menu", "GamePlay"), ("GamePlay", "GamePlay")], changes);
        // The tractor was given no tag, so it is looked for under "Untagged". Finding a single one
        // shows that the reload removed the earlier copy.
        Assert.Single(world.FindAllWithTag("Untagged"), o => o.Name == "Tractor");
    }

    [Fact]
    public void An_unknown_scene_writes_one_error_line_and_changes_nothing()
    {
        world.Scenes.LoadNow("Menu");
        SceneManager.LoadScene("GamePlay");
        using var capture = Log.Capture();
        // This differs from the registered "GamePlay" only in the case of one letter, so names are
        // matched by exact case. The failed request must not replace the one already pending.
        SceneManager.LoadScene("Gameplay");
        Assert.Single(capture.Lines);
        Assert.True(capture.Lines[0].IsError);
        Assert.Contains("Gameplay", capture.Lines[0].Text);
        Assert.Equal("GamePlay", world.Scenes.Pending); // the earlier request still stands
        world.Step(0.02);
        Assert.Equal("GamePlay", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Run_on_load_hooks_run_once_after_the_first_scene_is_built()
    {
        var seen = new List<string>();
        // A hook registered before any load waits until the first scene has been built, and the
        // second load does not run it again. One registered after that runs at once, inside the
        // call.
        world.Scenes.RunAfterFirstLoad(() => seen.Add("hook sees " + (world.Find("MenuPanel") != null ? "the scene" : "nothing")));
        Assert.Empty(seen);
        world.Scenes.LoadNow("Menu");
        world.Scenes.LoadNow("GamePlay");
        Assert.Equal(["hook sees the scene"], seen);
        world.Scenes.RunAfterFirstLoad(() => seen.Add("late hook"));
        Assert.Equal(["hook sees the scene", "late hook"], seen);
    }

    [Fact]
    public void A_scene_may_ask_for_the_next_scene_while_being_built()
    {
        // The builder asks for another scene while its own is still being built. The request has
        // to wait for the next Step, so "Loading" is active in between.
        world.Scenes.Add("Loading", w => w.Scenes.Load("Menu"));
        world.Scenes.LoadNow("Loading");
        Assert.Equal("Loading", SceneManager.ActiveSceneName);
        world.Step(0.02);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
    }
}

/// <summary>What a scene held is garbage once another scene has replaced it, even in a run that never draws.</summary>
public class SceneMemoryTests
{
    [Fact]
    public void An_unloaded_scene_is_returned_to_the_collector()
    {
        var world = new World();
        world.Scenes.Add("Town", w =>
        {
            // Many renderers below one root: one of them kept alive would keep the whole tree.
            var root = new GameObject(w, "Town");
            for (int i = 0; i < 300; i++)
            {
                var piece = new GameObject(w, "Piece" + i, root.Transform);
                piece.AddComponent<MeshRenderer>();
                piece.AddComponent<BoxCollider>();
            }
            new GameObject(w, "Camera").AddComponent<Camera>();
        });
        world.Scenes.Add("Menu", w => new GameObject(w, "Menu").AddComponent<Camera>());
        var town = LoadAndRemember(world, "Town");
        world.Scenes.LoadNow("Menu");
        world.Step(0.02);
        // The first collection may only queue objects for finalization. Waiting for the finalizers
        // and collecting again reclaims what they held, so an object still alive afterwards has a
        // real reference to it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(town.IsAlive);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference LoadAndRemember(World world, string scene)
    {
        // Inlining is off so that the strong reference from Find dies with this method's frame.
        // The lookup uses the name "Town", so the scene passed in must build an object called
        // that.
        world.Scenes.LoadNow(scene);
        world.Step(0.02);
        return new WeakReference(world.Find("Town"));
    }

    // Built in a method of its own, so no local of the test keeps the scene alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference PlayAScene(World w)
    {
        w.Scenes.Add("Level", lw =>
        {
            var ground = new GameObject(lw, "Ground");
            ground.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(50, 1, 50);
            var car = new GameObject(lw, "Car");
            car.Transform.Position = new System.Numerics.Vector3(0, 2, 0);
            car.AddComponent<BoxCollider>();
            car.AddComponent<Rigidbody>();
        });
        w.Scenes.LoadNow("Level");
        // The steps and the ray make the physics lay out its data for this scene's colliders. The
        // hit proves that the query really ran over them, as an unused physics world would have
        // nothing to hold on to.
        for (int i = 0; i < 10; i++) w.Step(0.02);
        var car = w.Find("Car")!;
        Assert.True(w.Physics.Raycast(new System.Numerics.Vector3(0, 10, 0), -System.Numerics.Vector3.UnitY, out _));
        return new WeakReference(car);
    }

    [Fact]
    public void A_scene_that_is_gone_is_not_kept_alive_by_what_the_physics_laid_out_for_its_queries()
    {
        var w = new World();
        // The scene is empty, so no later collider or query pushes out what the physics kept from
        // the level. It has to let go by itself.
        w.Scenes.Add("Quiet", _ => { });
        var car = PlayAScene(w);
        w.Scenes.LoadNow("Quiet"); // a scene that never asks the physics anything
        w.Step(0.02);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(car.IsAlive);
    }
}

/// <summary>The collector hold is one for the whole process: its tests run alone, not beside other worlds' loads.</summary>
[CollectionDefinition(nameof(CollectorHoldTests), DisableParallelization = true)]
public class CollectorHoldCollection;

[Collection(nameof(CollectorHoldTests))]
public class CollectorHoldTests
{
    [Fact]
    public void A_scene_and_the_starts_it_causes_are_built_with_the_collector_held_and_it_is_let_go_even_when_a_build_fails()
    {
        var world = new World();
        var seen = new List<GCLatencyMode>();
        // The mode is noted twice, once inside the builder and once in the probe's Start. Seen is
        // assigned after AddComponent returns, so Start must run later than that or it would meet
        // a null list.
        world.Scenes.Add("Town", w => { seen.Add(GCSettings.LatencyMode); new GameObject(w, "Builder").AddComponent<Probe>().Seen = seen; });
        world.Scenes.Add("Broken", _ => throw new InvalidDataException("a damaged level"));
        world.Scenes.Load("Town");
        world.Step(0.02);
        // The second step must add no entry: the scene is not built again, and the probe records
        // only in Start.
        world.Step(0.02);
        Assert.Equal([GCLatencyMode.NoGCRegion, GCLatencyMode.NoGCRegion], seen); // the build, its start; the next frame neither
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        world.Scenes.Load("Broken");
        // The builder's exception comes out of Step to the caller, yet the no-collection region
        // must have been ended on the way. Otherwise the mode would stay in force for the whole
        // process.
        Assert.Throws<InvalidDataException>(() => world.Step(0.02));
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.Collect(); // and collections run again
    }

    sealed class Probe : Component
    {
        public List<GCLatencyMode> Seen = null!;
        protected override void Start() => Seen.Add(GCSettings.LatencyMode);
    }
}
