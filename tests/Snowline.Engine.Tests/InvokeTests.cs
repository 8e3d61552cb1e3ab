/*
 * Checks delayed calls by name, requested with a component's Invoke, and work posted to the
 * world's main thread queue. A request waits in world.Invocations until scaled time reaches its
 * due time, and then runs between Update and LateUpdate. Most tests request calls on a Recorder,
 * step the world and compare log lines such as A:Say:first. The queue test at the end posts from a
 * second thread and lets Step run the work.
 */
using Snowline.Engine;

namespace Snowline.Engine.Tests;

public class InvokeTests
{
    readonly List<string> log = new();
    readonly World world = new();

    /// <summary>
    /// The step gets Awake, OnEnable and Start out of the way, so a test sees only what follows. It
    /// also moves the clock by 0.02 and clears the log shared by all recorders, so make every
    /// recorder before the calls under test.
    /// </summary>
    Recorder Make(string name)
    {
        var r = new GameObject(world, name).AddComponent<Recorder>();
        r.Log = log;
        world.Step(0.02);
        log.Clear();
        return r;
    }

    /// <summary>
    /// Evaluated anew at each read. FixedUpdate and LateUpdate also end in Update and drop out, but
    /// OnDisable and OnDestroy pass the filter.
    /// </summary>
    IEnumerable<string> Calls => log.Where(l => !l.EndsWith("Update") && !l.EndsWith("Start") && !l.EndsWith("Awake") && !l.EndsWith("Enable"));

    [Fact]
    public void Several_pending_calls_of_one_operation_all_run_in_due_then_request_order()
    {
        var r = Make("A");
        // Requested first but due last, so request order alone would fail; the two calls at 0.04
        // share a due time and keep their request order.
        r.Invoke(nameof(Recorder.Say), 0.1f, "late");
        r.Invoke(nameof(Recorder.Say), 0.04f, "first");
        r.Invoke(nameof(Recorder.Say), 0.04f, "second");
        Assert.Equal(3, world.Invocations.Count);
        world.RunFor(0.2);
        Assert.Equal(["A:Say:first", "A:Say:second", "A:Say:late"], Calls);
    }

    [Fact]
    public void A_call_is_due_on_the_frame_its_time_is_reached_and_runs_after_the_frame_calls()
    {
        var r = Make("A");
        // Due after three steps of 0.02: two steps reach only 0.04, and the third must already
        // count.
        r.Invoke(nameof(Recorder.Ping), 0.06f);
        world.Step(0.02);
        world.Step(0.02);
        Assert.DoesNotContain("A:Ping", log);
        log.Clear();
        world.Step(0.02);
        Assert.Equal(["A:FixedUpdate", "A:Update", "A:Ping", "A:LateUpdate"], log);
    }

    [Theory]
    [InlineData(nameof(Recorder.Count), 7, "A:Count:7")]
    [InlineData(nameof(Recorder.Scale), 2.5f, "A:Scale:2.5")]
    [InlineData(nameof(Recorder.Flag), true, "A:Flag:True")]
    [InlineData(nameof(Recorder.Say), "snow", "A:Say:snow")]
    public void An_operation_takes_one_typed_argument(string operation, object argument, string expected)
    {
        var r = Make("A");
        r.Invoke(operation, 0f, argument);
        world.Step(0.02);
        Assert.Equal([expected], Calls);
    }

    [Fact]
    public void An_argument_picks_the_overload_that_takes_one()
    {
        var o = new GameObject(world, "O").AddComponent<Overloaded>();
        world.Step(0.02);
        o.Invoke(nameof(Overloaded.show), 0f);
        o.Invoke(nameof(Overloaded.show), 0f, true);
        world.Step(0.02);
        // A binding runs its operation at once, without a step. The argument false must still pick
        // the overload with a parameter and not be taken for a missing one.
        new OperationBinding(o, nameof(Overloaded.show), false).Call();
        new OperationBinding(o, nameof(Overloaded.show)).Call();
        Assert.Equal(["none", "True", "False", "none"], o.Calls);
    }

    sealed class Overloaded : Component
    {
        public readonly List<string> Calls = new();
        public void show() => Calls.Add("none");
        public void show(bool on) => Calls.Add(on.ToString());
    }

    [Fact]
    public void Unknown_names_and_operations_with_unsupported_parameters_fail_loudly()
    {
        var r = Make("A");
        Assert.Throws<MissingOperationException>(() => r.Invoke("pingg", 1f));
        // Tick exists, but its parameters are not supported. The error comes at the request, not
        // when the call would be due, and nothing stays in the queue.
        Assert.Throws<MissingOperationException>(() => r.Invoke(nameof(Recorder.Tick), 1f));
        Assert.Throws<MissingOperationException>(() => new OperationBinding(r, "nothing"));
        Assert.Equal(0, world.Invocations.Count);
    }

    [Fact]
    public void Calls_go_on_when_the_object_or_component_is_switched_off()
    {
        var r = Make("A");
        r.Invoke(nameof(Recorder.Ping), 0.02f);
        r.Invoke(nameof(Recorder.Say), 0.04f, "disabled");
        // The first call falls due while the object is off, the second while the object is on
        // again but the component is disabled.
        r.GameObject.SetActive(false);
        world.Step(0.02);
        r.GameObject.SetActive(true);
        r.Enabled = false;
        world.Step(0.02);
        // Switching off logs OnDisable, which Calls lets through, so it is taken out here.
        Assert.Equal(["A:Ping", "A:Say:disabled"], Calls.Where(c => c != "A:OnDisable"));
    }

    [Fact]
    public void Calls_are_never_cancelled_by_stopping_routines()
    {
        var r = Make("A");
        r.Invoke(nameof(Recorder.Ping), 0.02f);
        r.StopAllCoroutines();
        world.Step(0.02);
        Assert.Contains("A:Ping", log);
    }

    [Fact]
    public void Calls_of_a_destroyed_component_or_object_are_dropped()
    {
        var a = Make("A");
        var b = Make("B");
        a.Invoke(nameof(Recorder.Ping), 0.1f);
        b.Invoke(nameof(Recorder.Ping), 0.1f);
        // One recorder is destroyed alone and the other with its object. The run then goes well
        // past the due time of 0.1.
        world.Destroy(a);
        world.Destroy(b.GameObject);
        world.RunFor(0.2);
        Assert.DoesNotContain("A:Ping", log);
        Assert.DoesNotContain("B:Ping", log);
        Assert.Equal(0, world.Invocations.Count);
        Assert.False(a.IsInvoking());
    }

    [Fact]
    public void Scene_loads_drop_the_calls_of_the_old_scene_and_keep_those_of_survivors()
    {
        world.Scenes.Add("One", w => { });
        world.Scenes.Add("Two", w => { });
        world.Scenes.LoadNow("One");
        // Both recorders are made after scene One is loaded, so they belong to it, and only the
        // one marked with DontDestroyOnLoad outlives the change.
        var stays = Make("Stays");
        stays.GameObject.DontDestroyOnLoad();
        var goes = Make("Goes");
        stays.Invoke(nameof(Recorder.Ping), 1f);
        goes.Invoke(nameof(Recorder.Ping), 1f);
        // Proves the call was pending, so its absence at the end is due to the scene load.
        Assert.True(goes.IsInvoking(nameof(Recorder.Ping)));
        SceneManager.LoadScene("Two");
        world.RunFor(1.1);
        Assert.Contains("Stays:Ping", log);
        Assert.DoesNotContain("Goes:Ping", log);
    }

    [Fact]
    public void Calls_wait_in_scaled_time()
    {
        var r = Make("A");
        r.Invoke(nameof(Recorder.Ping), 0.1f);
        Time.TimeScale = 0f;
        world.RunFor(1);
        Assert.DoesNotContain("A:Ping", log);
        Time.TimeScale = 0.5f;
        // At half speed 0.18 seconds give 0.09 of scaled time, just short of 0.1; the next 0.02
        // add the missing 0.01.
        world.RunFor(0.18);
        Assert.DoesNotContain("A:Ping", log);
        world.RunFor(0.02);
        Assert.Contains("A:Ping", log);
    }

    [Fact]
    public void A_call_asked_for_by_a_call_waits_for_its_own_time()
    {
        var chain = new GameObject(world, "Chain").AddComponent<Chain>();
        world.Step(0.02);
        chain.Invoke(nameof(Chain.Again), 0f);
        world.Step(0.02);
        Assert.Equal(1, chain.Runs);
        world.Step(0.02);
        Assert.Equal(2, chain.Runs);
    }

    /// <summary>
    /// Asks for itself again with no delay. If such a call ran in the same frame, the frame would
    /// never end; instead there is one run per step.
    /// </summary>
    sealed class Chain : Component
    {
        public int Runs;
        public void Again()
        {
            Runs++;
            Invoke(nameof(Again), 0f);
        }
    }
}

public class MainThreadQueueTests
{
    [Fact]
    public void Posted_work_runs_in_order_on_the_next_frame_and_is_dropped_for_destroyed_targets()
    {
        var world = new World();
        var log = new List<string>();
        var target = new GameObject(world, "T").AddComponent<Recorder>();
        target.Log = log;
        world.Step(0.02);

        var threads = new Thread(() =>
        {
            world.MainThread.Post(() => log.Add("one"));
            world.MainThread.Post(() => log.Add("for target"), target);
            world.MainThread.Post(() => log.Add("two"));
        });
        threads.Start();
        // Joining before the step means all three posts are queued, in a known order, when the
        // world runs them.
        threads.Join();
        world.Destroy(target.GameObject);
        world.Step(0.02); // destroyed at the end of this frame: its work still ran here
        // Recorder lines contain a colon and the posted words do not, which separates the two in
        // the shared log.
        Assert.Equal(["one", "for target", "two"], log.Where(l => !l.Contains(':')));

        log.Clear();
        // The target was destroyed in the step before, so this work is dropped without running.
        world.MainThread.Post(() => log.Add("late"), target);
        // The inner post is made while the queue is being emptied and must wait one more frame, so
        // work that keeps posting cannot hold up a frame.
        world.MainThread.Post(() => world.MainThread.Post(() => log.Add("posted while draining")));
        world.Step(0.02);
        Assert.Empty(log);
        world.Step(0.02);
        Assert.Equal(["posted while draining"], log);
    }
}
