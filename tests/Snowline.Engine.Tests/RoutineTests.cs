/*
 * Tests routines, which pause at each yield and are resumed by the frame loop, and the clock that
 * drives them. RoutineTests holds one World and one log per test; Make adds a recorder, and the
 * tests step the world by frames of 0.02 s and count the ticks. ClockTests uses a small counting
 * component to compare scaled time, real time and the number of fixed steps. Time is reached
 * through static members, so each test must create its World before it reads or sets Time.
 */
using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class RoutineTests
{
    readonly List<string> log = new();
    readonly World world = new();

    Recorder Make(string name = "A")
    {
        var r = new GameObject(world, name).AddComponent<Recorder>();
        r.Log = log;
        // One frame lets the starting callbacks run, and the log is then cleared, so tests begin
        // with a started object and an empty list. A second Make in the same test also moves the
        // clock on and clears what was logged before.
        world.Step(0.02);
        log.Clear();
        return r;
    }

    /// <summary>
    /// Counts ticks of all recorders that share the log, not of one object.
    /// </summary>
    int Ticks => log.Count(l => l.EndsWith(":Tick"));

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_waits_go_on()
    {
        var r = Make();
        r.StartCoroutine(r.Tick(new WaitForSeconds(0.1f), 1));
        var real = Make("Real");
        real.StartCoroutine(real.Tick(new WaitForSecondsRealtime(0.1f), 1));
        // Making "Real" has already used 0.02 s of the scaled 0.1 s wait. The rest stands still
        // during the real second and runs out in the 0.1 s after the scale is 1 again.
        Time.TimeScale = 0f;
        world.RunFor(1.0);
        Assert.Equal(["Real:Tick"], log.Where(l => l.EndsWith("Tick")));
        Time.TimeScale = 1f;
        world.RunFor(0.1);
        Assert.Equal(2, Ticks);
    }

    [Fact]
    public void A_wait_ends_on_the_exact_frame()
    {
        var r = Make();
        r.StartCoroutine(r.Tick(new WaitForSeconds(4.5f), 1));
        // 4.5 s is 225 frames of 0.02 s. After 224 of them (4.48 s) nothing may have happened, and
        // the next frame must end the wait; rounding errors adding up in the clock could shift
        // this by a frame.
        world.RunFor(4.48);
        Assert.Equal(0, Ticks);
        world.Step(0.02);
        Assert.Equal(1, Ticks);
    }

    [Fact]
    public void Yielding_null_waits_one_frame_and_the_first_part_runs_at_once()
    {
        var r = Make();
        var routine = r.StartCoroutine(Steps());
        Assert.Equal(["0"], log);
        world.Step(0.02);
        // The routine is resumed after Update and before LateUpdate of the next frame.
        Assert.Equal(["0", "A:FixedUpdate", "A:Update", "1", "A:LateUpdate"], log);
        world.Step(0.02);
        Assert.True(routine.IsDone);

        System.Collections.IEnumerator Steps()
        {
            log.Add("0");
            yield return null;
            log.Add("1");
        }
    }

    [Fact]
    public void A_routine_stops_for_good_when_its_object_is_switched_off()
    {
        var r = Make();
        var routine = r.StartCoroutine(r.Tick(null!, 100));
        world.Step(0.02);
        Assert.Equal(1, Ticks);
        // Off and on again with no frame between: the routine must end at the switch itself. Its
        // 100 rounds could not have run out in the 0.2 s that follow.
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        world.RunFor(0.2);
        Assert.Equal(1, Ticks);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void A_routine_stops_when_an_ancestor_is_switched_off()
    {
        var parent = new GameObject(world, "P");
        var r = new GameObject(world, "C", parent.Transform).AddComponent<Recorder>();
        r.Log = log;
        world.Step(0.02);
        r.StartCoroutine(r.Tick(null!, 100));
        // Only the parent is switched; the child's own flag stays on, yet its routine ends.
        parent.SetActive(false);
        parent.SetActive(true);
        world.RunFor(0.2);
        Assert.Equal(0, Ticks);
    }

    [Fact]
    public void A_routine_stops_when_its_component_is_destroyed_but_goes_on_when_only_disabled()
    {
        var gone = Make("Gone");
        var disabled = Make("Disabled");
        gone.StartCoroutine(gone.Tick(null!, 100));
        disabled.StartCoroutine(disabled.Tick(null!, 3));
        world.Destroy(gone);
        disabled.Enabled = false;
        world.Step(0.02); // destruction happens at the end of this frame
        // Lines from the frame in which the component was still alive are dropped, so only a tick
        // after its destruction can fail the test.
        log.RemoveAll(l => l.StartsWith("Gone"));
        world.RunFor(0.2);
        Assert.DoesNotContain("Gone:Tick", log);
        Assert.Equal(3, log.Count(l => l == "Disabled:Tick"));
    }

    [Fact]
    public void A_routine_cannot_start_on_a_switched_off_object()
    {
        var r = Make();
        r.GameObject.SetActive(false);
        // Starting here does not throw and does not return null; it gives a routine that is
        // already done, and switching the object on later does not revive it.
        var routine = r.StartCoroutine(r.Tick(null!, 3));
        Assert.True(routine.IsDone);
        r.GameObject.SetActive(true);
        world.RunFor(0.1);
        Assert.Equal(0, Ticks);
    }

    [Fact]
    public void Nested_routines_and_wait_until()
    {
        var r = Make();
        bool go = false;
        r.StartCoroutine(Outer());
        world.RunFor(0.1);
        // Recorder lines contain a colon and the routine's own words do not, so the filter leaves
        // only the latter. Inner is done after 0.04 s, and Outer then waits on go.
        Assert.Equal(["inner"], log.Where(l => !l.Contains(':')));
        go = true;
        world.Step(0.02);
        Assert.Equal(["inner", "outer"], log.Where(l => !l.Contains(':')));

        System.Collections.IEnumerator Outer()
        {
            yield return r.StartCoroutine(Inner());
            yield return new WaitUntil(() => go);
            log.Add("outer");
        }

        System.Collections.IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.04f);
            log.Add("inner");
        }
    }
}

public class ClockTests
{
    [Fact]
    public void Frames_of_a_fiftieth_add_up_exactly()
    {
        var world = new World();
        for (int i = 0; i < 225; i++) world.Step(0.02);
        Assert.Equal(4.5f, Time.Elapsed);
        // Time is kept in whole ticks of 100 ns: a frame is 200,000 of them, and 225 frames make
        // 45,000,000 with no rounding. That is why the float above can be compared exactly.
        Assert.Equal(45_000_000, world.Clock.ScaledTicks);
        Assert.Equal(4.5f, Time.RealElapsed);
        Assert.Equal(225, Time.FrameCount);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_and_fixed_steps_but_not_real_time()
    {
        var world = new World();
        var counter = new GameObject(world, "C").AddComponent<FixedCounter>();
        world.RunFor(1);
        Assert.Equal(50, counter.Steps);
        Time.TimeScale = 0f;
        world.RunFor(1);
        Assert.Equal(50, counter.Steps);
        Assert.Equal(1f, Time.Elapsed);
        Assert.Equal(2f, Time.RealElapsed);
        Assert.Equal(0f, counter.LastDelta);
        Assert.Equal(0.02f, Time.UnscaledDeltaTime);
        Time.TimeScale = 2f;
        world.RunFor(1);
        // The first second gives 50 steps, the second at scale 0 none, and the third at scale 2
        // covers two scaled seconds, so 100 more. Elapsed is likewise 1 + 0 + 2 = 3.
        Assert.Equal(150, counter.Steps);
        Assert.Equal(3f, Time.Elapsed);
    }

    [Fact]
    public void Frame_time_is_the_fixed_step_inside_fixed_steps_and_bad_scales_are_ignored()
    {
        var world = new World();
        var counter = new GameObject(world, "C").AddComponent<FixedCounter>();
        world.Step(0.05);
        // A frame of 0.05 s has room for two steps of 0.02 s. DeltaTime reads 0.02 inside them and
        // 0.05 in Update of the same frame.
        Assert.Equal(2, counter.Steps);
        Assert.Equal(0.02f, counter.FixedDelta);
        Assert.Equal(0.05f, counter.LastDelta);
        Time.TimeScale = -1f;
        Time.TimeScale = float.NaN;
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_long_stall_is_clamped_and_fixed_steps_are_bounded()
    {
        var world = new World();
        var counter = new GameObject(world, "C").AddComponent<FixedCounter>();
        world.Step(10);
        // A frame of 10 s counts as only 0.25 s. That would still hold 12 steps of 0.02 s, so the
        // upper limit of 10 below needs a separate bound on steps per frame.
        Assert.Equal(0.25f, Time.Elapsed);
        Assert.InRange(counter.Steps, 1, 10);
    }

    sealed class FixedCounter : Component
    {
        public int Steps;
        /// <summary>
        /// Starts at -1 so that a recorded 0, as at time scale zero, shows that Update really ran.
        /// </summary>
        public float LastDelta = -1, FixedDelta;
        protected override void FixedUpdate() { Steps++; FixedDelta = Time.DeltaTime; }
        protected override void Update() => LastDelta = Time.DeltaTime;
    }
}
