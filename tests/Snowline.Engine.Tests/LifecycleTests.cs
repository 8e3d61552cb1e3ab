using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class LifecycleTests
{
    readonly List<string> log = new();

    Recorder Make(World world, string name, Transform? parent = null, bool active = true)
    {
        var o = new GameObject(world, name, parent);
        if (!active) o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void First_frame_runs_creation_enable_start_fixed_update_late_in_order()
    {
        var world = new World();
        Make(world, "A");
        Make(world, "B");
        world.Step(0.02);
        Assert.Equal(
            ["A:Awake", "B:Awake", "A:OnEnable", "B:OnEnable", "A:Start", "B:Start",
             "A:FixedUpdate", "B:FixedUpdate", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate"],
            log);
    }

    [Fact]
    public void Switched_off_object_starts_when_first_switched_on_and_stops_calls_when_off()
    {
        var world = new World();
        var r = Make(world, "A", active: false);
        world.Step(0.02);
        Assert.Empty(log);
        r.GameObject.SetActive(true);
        Assert.Equal(["A:Awake", "A:OnEnable"], log);
        log.Clear();
        world.Step(0.02);
        Assert.Equal(["A:Start", "A:FixedUpdate", "A:Update", "A:LateUpdate"], log);
        log.Clear();
        r.GameObject.SetActive(false);
        world.Step(0.02);
        Assert.Equal(["A:OnDisable"], log);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_covers_children()
    {
        var world = new World();
        var parent = Make(world, "P");
        Make(world, "C", parent.Transform);
        world.Step(0.02);
        log.Clear();
        world.Destroy(parent.GameObject);
        Assert.Empty(log);
        world.Step(0.02);
        Assert.Equal(["P:OnDisable", "C:OnDisable", "P:OnDestroy", "C:OnDestroy"],
            log.Where(l => !l.EndsWith("Update")).ToList());
        Assert.True(parent.GameObject.IsDestroyed);
        Assert.Null(world.Find("C"));
    }

    [Fact]
    public void Delayed_calls_are_due_on_the_exact_frame_and_survive_switching_off()
    {
        var world = new World();
        var r = Make(world, "A");
        world.Step(0.02);
        log.Clear();
        r.Invoke(nameof(Recorder.Ping), 4.5f);
        r.Invoke(nameof(Recorder.Ping), 4.5f);
        r.GameObject.SetActive(false);
        for (int i = 0; i < 224; i++) world.Step(0.02);
        Assert.DoesNotContain("A:Ping", log);
        world.Step(0.02);
        Assert.Equal(2, log.Count(l => l == "A:Ping"));
    }

    [Fact]
    public void Unknown_operation_fails_loudly()
    {
        var world = new World();
        var r = Make(world, "A");
        Assert.Throws<MissingOperationException>(() => r.Invoke("NoSuchThing", 1f));
    }

    sealed class Overlay : Component
    {
        protected override void OnDestroy() => World.Clock.Release(this);
    }

    // Shows an overlay and takes it down again within one frame, as an ad that closes at once.
    sealed class Flash : Component
    {
        public bool SwitchedOff;
        bool done;

        protected override void Update()
        {
            if (done) return;
            done = true;
            var o = new GameObject(World, "Ad");
            if (SwitchedOff) o.SetActive(false);
            var overlay = o.AddComponent<Overlay>();
            World.Clock.Hold(overlay);
            World.Input.Capture(overlay);
            World.Destroy(o);
        }
    }

    [Theory]
    [InlineData(false)] // destroyed in the frame it was made, before its first creation call
    [InlineData(true)]  // its object switched off, so it never wakes
    public void A_component_destroyed_before_it_wakes_lets_go_of_the_clock_and_the_input(bool switchedOff)
    {
        var world = new World();
        new GameObject(world, "Shows").AddComponent<Flash>().SwitchedOff = switchedOff;
        world.Step(0.02);
        world.Step(0.02);
        Assert.False(world.Clock.IsHeld);
        Assert.False(world.Input.Captured);
        world.Step(0.02);
        Assert.Equal(0.06f, world.Clock.Time, 4);
    }
}
