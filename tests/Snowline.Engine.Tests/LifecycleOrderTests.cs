/*
 * Pins down when a World calls its components: Awake, OnEnable and Start, then FixedUpdate, Update
 * and LateUpdate, and at the end OnDisable and OnDestroy. Recorders write lines such as A:Update
 * to one log, and Frame runs a single step and returns the lines of that step alone. Switching
 * objects or components on and off between steps calls back at once, so those tests read the log
 * directly before the next Frame clears it. The closing tests cover lookups by name, tag and
 * component.
 */
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>Exact callback sequences, as the game's components rely on them.</summary>
public class LifecycleOrderTests
{
    readonly List<string> log = new();
    readonly World world = new();

    /// <summary>
    /// No step is run here, so Awake is still to come and the log can be set after AddComponent. An
    /// object meant to be off is switched off before the recorder is added, so that it does not
    /// wake.
    /// </summary>
    Recorder Make(string name, Transform? parent = null, bool active = true)
    {
        var o = new GameObject(world, name, parent);
        if (!active) o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    /// <summary>
    /// The first clear drops what happened between frames. The lines are copied before the second
    /// clear, which leaves the log empty for whatever the test does next.
    /// </summary>
    List<string> Frame()
    {
        log.Clear();
        world.Step(0.02);
        var frame = log.ToList();
        log.Clear();
        return frame;
    }

    [Fact]
    public void Components_update_in_creation_order_not_hierarchy_order()
    {
        var first = Make("First");
        Make("Second");
        Make("Child", first.Transform); // made last, though it sits under the first
        // Each phase runs through all components before the next phase begins: every Awake comes
        // before the first OnEnable, and so on.
        Assert.Equal(["First:Awake", "Second:Awake", "Child:Awake", "First:OnEnable", "Second:OnEnable", "Child:OnEnable",
            "First:Start", "Second:Start", "Child:Start", "First:FixedUpdate", "Second:FixedUpdate", "Child:FixedUpdate",
            "First:Update", "Second:Update", "Child:Update", "First:LateUpdate", "Second:LateUpdate", "Child:LateUpdate"], Frame());
    }

    [Fact]
    public void A_component_added_during_a_frame_starts_at_the_next_one_before_its_first_update()
    {
        var host = Make("Host");
        Frame();
        // Runs in every Update, so the Find keeps it from making a second New in the next frame.
        host.OnUpdate = () => { if (world.Find("New") == null) Make("New"); };
        Assert.Equal(["Host:FixedUpdate", "Host:Update", "Host:LateUpdate"], Frame());
        Assert.Equal(["New:Awake", "New:OnEnable", "New:Start", "Host:FixedUpdate", "New:FixedUpdate",
            "Host:Update", "New:Update", "Host:LateUpdate", "New:LateUpdate"], Frame());
    }

    [Fact]
    public void Switched_on_during_a_frame_starts_next_frame_and_no_late_call_before_start()
    {
        var switcher = Make("Switcher");
        var sleeper = Make("Sleeper", active: false);
        Frame();
        switcher.OnUpdate = () => sleeper.GameObject.SetActive(true);
        // Unlike a newly added component, one that was asleep gets Awake and OnEnable inside
        // SetActive, in the middle of Update. Start and the frame calls still wait for the next
        // step.
        Assert.Equal(["Switcher:FixedUpdate", "Switcher:Update", "Sleeper:Awake", "Sleeper:OnEnable", "Switcher:LateUpdate"], Frame());
        switcher.OnUpdate = null;
        Assert.Equal(["Sleeper:Start", "Switcher:FixedUpdate", "Sleeper:FixedUpdate", "Switcher:Update", "Sleeper:Update",
            "Switcher:LateUpdate", "Sleeper:LateUpdate"], Frame());
    }

    [Fact]
    public void Start_runs_once_even_when_switched_off_and_on_again()
    {
        var r = Make("A");
        Frame();
        r.GameObject.SetActive(false);
        r.GameObject.SetActive(true);
        // No step lies between the two switches, so both callbacks come straight from SetActive.
        Assert.Equal(["A:OnDisable", "A:OnEnable"], log);
        Assert.DoesNotContain("A:Start", Frame());
        Assert.DoesNotContain("A:Awake", log);
    }

    [Fact]
    public void A_child_under_a_switched_off_parent_gets_nothing_until_the_parent_is_on()
    {
        var parent = Make("P", active: false);
        var child = Make("C", parent.Transform);
        Assert.Empty(Frame());
        parent.GameObject.SetActive(true);
        // Waking goes through the whole subtree before the first OnEnable, so in OnEnable a parent
        // can count on its children having woken.
        Assert.Equal(["P:Awake", "C:Awake", "P:OnEnable", "C:OnEnable"], log);
        Assert.True(child.GameObject.ActiveInHierarchy);
        Assert.Equal(["P:Start", "C:Start"], Frame().Take(2));
    }

    [Fact]
    public void Switching_the_parent_off_disables_the_subtree_and_children_switched_off_themselves_stay_quiet()
    {
        var parent = Make("P");
        Make("On", parent.Transform);
        var off = Make("Off", parent.Transform);
        Frame();
        // Its own OnDisable is logged here and cleared, so the next check sees only what the
        // parent's switch causes.
        off.GameObject.SetActive(false);
        log.Clear();
        parent.GameObject.SetActive(false);
        Assert.Equal(["P:OnDisable", "On:OnDisable"], log);
        Assert.Empty(Frame());
        log.Clear();
        parent.GameObject.SetActive(true);
        Assert.Equal(["P:OnEnable", "On:OnEnable"], log);
        // The object's own flag is still off, and turning the parent on does not change it.
        Assert.False(off.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Disabling_a_component_stops_its_frame_calls_but_not_its_object()
    {
        var a = Make("A");
        Frame();
        a.Enabled = false;
        Assert.Equal(["A:OnDisable"], log);
        Assert.Empty(Frame());
        a.Enabled = true;
        Assert.Equal(["A:OnEnable"], log);
        // Enabling again brings back the frame calls without a second Start.
        Assert.Equal(["A:FixedUpdate", "A:Update", "A:LateUpdate"], Frame());
    }

    [Fact]
    public void A_component_created_disabled_awakes_but_starts_only_when_enabled()
    {
        var o = new GameObject(world, "A");
        var r = o.AddComponent<Recorder>();
        r.Log = log;
        r.Enabled = false;
        // Awake depends on the object being active, not on Enabled; OnEnable and Start wait for
        // the component to be enabled.
        Assert.Equal(["A:Awake"], Frame());
        r.Enabled = true;
        Assert.Equal(["A:OnEnable"], log);
        Assert.Equal("A:Start", Frame()[0]);
    }

    [Fact]
    public void Destroying_a_component_alone_calls_disable_then_destroy_at_the_end_of_the_frame()
    {
        var a = Make("A");
        Make("B", a.Transform);
        Frame();
        a.OnUpdate = () => world.Destroy(a);
        // The request comes during Update, yet A still gets its LateUpdate; the removal waits for
        // the end of the frame.
        Assert.Equal(["A:FixedUpdate", "B:FixedUpdate", "A:Update", "B:Update", "A:LateUpdate", "B:LateUpdate",
            "A:OnDisable", "A:OnDestroy"], Frame());
        Assert.Null(a.GameObject.GetComponent<Recorder>());
        // Only the component is gone. Its object lives on, and so does the child B.
        Assert.Equal(["B:FixedUpdate", "B:Update", "B:LateUpdate"], Frame());
    }

    [Fact]
    public void Destroying_a_switched_off_object_calls_destroy_only_for_components_that_woke()
    {
        var woke = Make("Woke");
        Make("Never", active: false);
        Frame();
        // This logs an OnDisable that Frame clears, and since the component is already off,
        // destroying it brings no second one.
        woke.GameObject.SetActive(false);
        world.Destroy(woke.GameObject);
        // Find skips inactive objects, so the sleeping one needs the other lookup. It never woke
        // and therefore gets no OnDestroy.
        world.Destroy(world.FindIncludingInactive("Never")!);
        Assert.Equal(["Woke:OnDestroy"], Frame());
    }

    [Fact]
    public void An_object_destroyed_in_the_frame_it_was_made_never_starts()
    {
        var host = Make("Host");
        Frame();
        host.OnUpdate = () =>
        {
            // Clearing the handler first means just one object is made. The second frame checks
            // that it does not start late either.
            host.OnUpdate = null;
            var doomed = Make("Doomed");
            world.Destroy(doomed.GameObject);
        };
        Assert.Equal(["Host:FixedUpdate", "Host:Update", "Host:LateUpdate"], Frame());
        Assert.Equal(["Host:FixedUpdate", "Host:Update", "Host:LateUpdate"], Frame());
    }

    [Fact]
    public void Finds_see_only_active_live_objects()
    {
        var a = Make("A");
        a.GameObject.Tag = "Player";
        var b = Make("B", active: false);
        b.GameObject.Tag = "Player";
        Frame();
        Assert.Same(a.GameObject, world.FindWithTag("Player"));
        Assert.Single(world.FindAllWithTag("Player"));
        Assert.Equal(1, world.CountWithTag("Player"));
        Assert.Null(world.Find("B"));
        Assert.Same(b.GameObject, world.FindIncludingInactive("B"));
        Assert.Same(a, world.FindObjectOfType<Recorder>());
        world.Destroy(a.GameObject);
        // Destruction takes effect at the end of a frame, so one has to run before the lookups are
        // expected to miss the object.
        Frame();
        Assert.Null(world.FindWithTag("Player"));
        Assert.Null(world.FindObjectOfType<Recorder>());
    }

    [Fact]
    public void Components_are_found_on_self_ancestors_and_children()
    {
        var root = Make("Root");
        var mid = new GameObject(world, "Mid", root.Transform);
        var leaf = new GameObject(world, "Leaf", mid.Transform);
        var hidden = new GameObject(world, "Hidden", mid.Transform);
        hidden.SetActive(false);
        var hiddenRecorder = hidden.AddComponent<Recorder>();
        hiddenRecorder.Log = log;
        // Neither Leaf nor Mid has a recorder, so the search climbs to Root. Searching children
        // begins with the object itself, as the next line shows.
        Assert.Same(root, leaf.GetComponentInParent<Recorder>());
        Assert.Same(root, root.GameObject.GetComponentInChildren<Recorder>());
        Assert.Null(mid.GetComponentInChildren<Recorder>());
        Assert.Same(hiddenRecorder, mid.GetComponentInChildren<Recorder>(includeInactive: true));
        // The two are Root's own recorder and the one on the switched-off Hidden.
        Assert.Equal(2, root.GameObject.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        Assert.Same(leaf, world.Find("Root/Mid/Leaf"));
    }

    [Fact]
    public void Tag_changes_are_seen_by_finds()
    {
        var a = Make("A");
        a.GameObject.Tag = "spike";
        // The tag changes twice with no step between, so a lookup must forget the old tag at once.
        a.GameObject.Tag = "snow";
        Assert.Null(world.FindWithTag("spike"));
        Assert.Same(a.GameObject, world.FindWithTag("snow"));
    }
}
