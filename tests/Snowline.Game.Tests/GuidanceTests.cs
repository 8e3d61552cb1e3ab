/*
 * Checks what leads the player along: distance labels, pointers, checkpoint chains, blinking
 * arrows and lights, and the signs of a whole level. The tests of the first class build a small
 * world or a MiniSession, wire components through their public members, then step the clock or
 * call the component and read transforms, labels and active flags. Time moves when a test steps
 * it, so wiring done before the first step is what the components start with. GameConstants is
 * static and outlives a world, which is why NewWorld resets it first. WayTests looks at a full
 * Session instead.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class GuidanceTests
{
    static World NewWorld()
    {
        GameConstants.Reset();
        return new World();
    }

    /// <summary>
    /// Builds one marker with its label and target but takes no step, so a test can still change
    /// tag, target or active state before the first update. The target lies on +X, so a marker at
    /// the origin that faces it has the forward vector (1, 0, 0).
    /// </summary>
    static (MyLookAt marker, Label label, GameObject target) Marker(World w, float distance)
    {
        var canvas = new GameObject(w, "canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject(w, "distTxt", canvas.Transform).AddComponent<Label>();
        var marker = new GameObject(w, "arrow") { Tag = "arrow" }.AddComponent<MyLookAt>();
        marker.distTxt = label;
        var target = new GameObject(w, "target");
        target.Transform.Position = new Vector3(distance, 0, 0);
        marker.target = target.Transform;
        return (marker, label, target);
    }

    /// <summary>
    /// The two halves tell the rounding rule apart from plain rounding up: 12.5 goes down to the
    /// even 12, 13.5 goes up to the even 14. 2.01 lies just past the distance at which the marker
    /// hides.
    /// </summary>
    [Theory]
    [InlineData(2.01f, "Targets: 2 M")]
    [InlineData(12.5f, "Targets: 12 M")]
    [InlineData(13.5f, "Targets: 14 M")]
    [InlineData(124.6f, "Targets: 125 M")]
    public void Marker_shows_the_distance_rounded_half_to_even_and_faces_the_target(float distance, string text)
    {
        var w = NewWorld();
        var (marker, label, _) = Marker(w, distance);
        w.Step(0.02);
        Assert.True(marker.GameObject.ActiveSelf);
        Assert.Equal(distance, marker.distance, 4);
        Assert.Equal(text, label.Text);
        Assert.True(Vector3.Distance(Vector3.UnitX, marker.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// The limit belongs to the hiding side: 2 hides, 2.01 in the test above still shows. The label
    /// stays empty because the marker hides without writing a text.
    /// </summary>
    [Fact]
    public void Marker_at_exactly_2_hides_itself_and_stays_hidden_until_switched_on()
    {
        var w = NewWorld();
        var (marker, label, target) = Marker(w, 2f);
        w.Step(0.02);
        Assert.False(marker.GameObject.ActiveSelf);
        Assert.Equal("", label.Text);
        // The target is now well out of range, yet an inactive marker gets no update in which it
        // could notice. Something else has to switch it on, as the test does next.
        target.Transform.Position = new Vector3(50, 0, 0);
        w.Step(0.02);
        Assert.False(marker.GameObject.ActiveSelf);
        marker.GameObject.SetActive(true);
        w.Step(0.02);
        Assert.Equal("Targets: 50 M", label.Text);
    }

    /// <summary>
    /// Both cases must leave the label untouched and the marker active; if the 30 m target were
    /// used, the label would read "Targets: 30 M".
    /// </summary>
    [Fact]
    public void Marker_without_a_target_or_with_a_destroyed_one_skips_its_update()
    {
        var w = NewWorld();
        var (marker, label, target) = Marker(w, 30f);
        marker.target = null;
        w.Step(0.02);
        Assert.Equal("", label.Text);
        // Destroyed while the marker has no target, and a step passes before the marker is handed
        // the transform of the dead object. So the marker meets a target that was gone from the
        // start.
        w.Destroy(target);
        w.Step(0.02);
        marker.target = target.Transform;
        w.Step(0.02);
        Assert.Equal("", label.Text);
        Assert.True(marker.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Three markers differ in one property each: active and tagged, inactive but tagged, active
    /// but untagged. The first must be pointed at the new object during the step; the other two
    /// must keep the targets they were built with.
    /// </summary>
    [Fact]
    public void LookAtMe_binds_the_active_arrow_markers_only()
    {
        var w = NewWorld();
        var (on, _, _) = Marker(w, 10f);
        var (off, _, oldTarget) = Marker(w, 10f);
        off.GameObject.SetActive(false);
        var (untagged, _, untaggedTarget) = Marker(w, 10f);
        untagged.GameObject.Tag = "Untagged";
        var me = new GameObject(w, "me").AddComponent<LookAtMe>();
        w.Step(0.02);
        Assert.Same(me.Transform, on.target);
        Assert.Same(oldTarget.Transform, off.target);
        Assert.Same(untaggedTarget.Transform, untagged.target);
    }

    [Fact]
    public void Checkpoint_chain_moves_the_pointer_along_and_hides_it_after_the_last()
    {
        var w = NewWorld();
        var pointer = new GameObject(w, "pointer").AddComponent<LookAtTargetController>();
        // ToList matters: Select is lazy, so without it each later pass over the checkpoints would
        // create three new objects. The trigger collider goes on before the Checkpoint component.
        var checkpoints = Enumerable.Range(0, 3).Select(i =>
        {
            var o = new GameObject(w, "cp" + i);
            o.Transform.Position = new Vector3(0, 0, 10 * (i + 1));
            o.AddComponent<BoxCollider>().IsTrigger = true;
            return o.AddComponent<Checkpoint>();
        }).ToList();
        // List and arrow are set before the step below, in which the controller starts and picks
        // the first checkpoint.
        var controller = new GameObject(w, "controller").AddComponent<CheckpointController>();
        controller.CheckpointsList = checkpoints;
        controller.Arrow = pointer;
        var car = new GameObject(w, "car").AddComponent<BoxCollider>();
        w.Step(0.02);

        // Capture begins after the start-up step, so the count of "Activate" further down covers
        // the entries made in the loop, one for each checkpoint.
        using var log = Log.Capture();
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i, controller.CheckpointId);
            Assert.Same(checkpoints[i], controller.CurrentCheckpoint);
            Assert.Same(checkpoints[i].Transform, pointer.Target);
            // Exactly one checkpoint is active at a time: for i = 1 the expected flags are false,
            // true, false.
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == i), checkpoints.Select(c => c.GameObject.ActiveSelf));
            // The car never moves; the contact is handed straight to the checkpoint. The
            // controller must advance within this call, as the next round checks its state without
            // a step between.
            Contacts.Enter(checkpoints[i], car);
        }
        Assert.Equal(3, log.Texts.Count(t => t == "Activate"));
        // After the last entry the id is 3, one past the last index, so it equals the number of
        // checkpoints passed.
        Assert.Equal(3, controller.CheckpointId);
        Assert.False(pointer.GameObject.ActiveSelf);
        Assert.All(checkpoints, c => Assert.False(c.GameObject.ActiveSelf));
        // The handler is gone from the last checkpoint: another entry changes nothing.
        Contacts.Enter(checkpoints[2], car);
        Assert.Equal(3, controller.CheckpointId);
    }

    /// <summary>
    /// CheckpointsList is left as the component creates it. The pointer stays visible here, unlike
    /// after a finished chain, because hiding it belongs to passing the last checkpoint and not to
    /// having none.
    /// </summary>
    [Fact]
    public void Empty_checkpoint_list_leaves_the_controller_idle()
    {
        var w = NewWorld();
        var pointer = new GameObject(w, "pointer").AddComponent<LookAtTargetController>();
        var controller = new GameObject(w, "controller").AddComponent<CheckpointController>();
        controller.Arrow = pointer;
        w.Step(0.02);
        Assert.Null(controller.CurrentCheckpoint);
        Assert.True(pointer.GameObject.ActiveSelf);
    }

    [Fact]
    public void Pointer_turns_at_once_without_smoothing_and_gradually_with_it()
    {
        var w = NewWorld();
        var target = new GameObject(w, "target");
        target.Transform.Position = new Vector3(10, 0, 0);
        // Three pointers share one step: one with smoothing off, one with the default smoothing,
        // and one without a target, which must keep its rotation.
        var quick = new GameObject(w, "quick").AddComponent<LookAtTargetController>();
        quick.smooth = false;
        quick.Target = target.Transform;
        var slow = new GameObject(w, "slow").AddComponent<LookAtTargetController>();
        slow.Target = target.Transform;
        var idle = new GameObject(w, "idle").AddComponent<LookAtTargetController>();
        w.Step(0.02);
        Assert.True(Vector3.Distance(Vector3.UnitX, quick.Transform.Forward) < 1e-4f);
        // 0.02 s × 6 = 12 % of the 90° turn.
        float yaw = Rotation.Heading(slow.Transform.Forward);
        // 12 % of 90° is 10.8°; the range allows half a degree either way.
        Assert.InRange(yaw, 10.3f, 11.3f);
        Assert.Equal(Quaternion.Identity, idle.Transform.Rotation);
        // At 0.02 s steps each one leaves 88 % of the remaining turn, and 0.88 to the power of 150
        // is about 5e-9, so after 3 s nothing measurable is left.
        w.RunFor(3);
        Assert.True(Vector3.Distance(Vector3.UnitX, slow.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Chasing_arrows_light_one_at_a_time_every_interval()
    {
        var w = NewWorld();
        var arrows = Enumerable.Range(0, 3).Select(i => new GameObject(w, "a" + i)).ToList();
        var anim = new GameObject(w, "sign").AddComponent<DirectionArrowAnim>();
        anim.Arrows = arrows;
        anim.interval = 0.5f;
        bool[] Lit() => arrows.Select(a => a.ActiveSelf).ToArray();
        w.Step(0.02);
        Assert.Equal([true, false, false], Lit());
        // The interval counts from the first step at 0.02 s, not from zero. At 0.50 s the first
        // arrow is therefore still lit, and the change comes at 0.52 s. The later runs of 0.5 s
        // each land on the next change, and the third one wraps round to the first arrow.
        w.RunFor(0.48);
        Assert.Equal([true, false, false], Lit());
        w.RunFor(0.02);
        Assert.Equal([false, true, false], Lit());
        w.RunFor(0.5);
        Assert.Equal([false, false, true], Lit());
        w.RunFor(0.5);
        Assert.Equal([true, false, false], Lit());
    }

    [Fact]
    public void Scaling_object_pulses_between_its_size_and_1_15_times_it()
    {
        var w = NewWorld();
        var o = new GameObject(w, "pulse");
        o.Transform.LocalScale = new Vector3(2, 2, 2);
        var pulse = o.AddComponent<ScalingObject>();
        var seen = new List<float>();
        // 400 steps are 8 s, long enough for several full pulses. The scale is noted after each
        // step because the extremes have to be reached exactly and never overshot: 2 × 1.15 = 2.3.
        for (int i = 0; i < 400; i++)
        {
            w.Step(0.02);
            seen.Add(o.Transform.LocalScale.X);
        }
        Assert.Equal(new Vector3(2, 2, 2), pulse.baseScale);
        Assert.InRange(seen.Min(), 2f - 1e-5f, 2f + 1e-5f);
        Assert.InRange(seen.Max(), 2.3f - 1e-5f, 2.3f + 1e-5f);
        // Half a second per way at 0.5 units a second over a change of (0.3, 0.3, 0.3): about 1.04 s.
        int tops = seen.Count(x => MathF.Abs(x - 2.3f) < 1e-5f);
        // A way there and back takes about 2.08 s, so tops come near 1.04, 3.12, 5.2 and 7.3 s:
        // four in 8 s, with one more or less allowed. The upper bound also shows that the scale
        // does not linger at the top.
        Assert.InRange(tops, 3, 5);
    }

    /// <summary>
    /// With both bounds at 1.1 the way between them has no length. The scale must still leave its
    /// starting size, reach 1.1, and hold it through a second run.
    /// </summary>
    [Fact]
    public void Scaling_object_with_equal_bounds_moves_once_to_that_size_and_stays()
    {
        var w = NewWorld();
        var pulse = new GameObject(w, "pulse").AddComponent<ScalingObject>();
        pulse.minSize = pulse.maxSize = 1.1f;
        w.RunFor(2);
        Assert.Equal(1.1f, pulse.Transform.LocalScale.X, 5);
        w.RunFor(2);
        Assert.Equal(1.1f, pulse.Transform.LocalScale.X, 5);
        Assert.Equal(1.1f, pulse.currScale);
    }

    /// <summary>
    /// Lights pair up by position in the two arrays: l1 with r1, l2 with r2. The third light on the
    /// second side has no partner, so it takes no part in the flashing and stays on.
    /// </summary>
    [Fact]
    public void Back_lights_flash_in_pairs_by_index()
    {
        var w = NewWorld();
        Light L(string name) => new GameObject(w, name).AddComponent<Light>();
        var fx = new GameObject(w, "beacons").AddComponent<BackLightsEffect>();
        fx.firstLights = [L("l1"), L("l2")];
        fx.secondLights = [L("r1"), L("r2"), L("spare")];
        // The flags come in the order l1, l2, r1, r2, spare, read afresh at each call.
        bool[] State() => fx.firstLights.Concat(fx.secondLights).Select(l => l.GameObject.ActiveSelf).ToArray();
        w.Step(0.02);
        Assert.Equal([true, true, false, false, true], State());
        w.RunFor(0.5);
        Assert.Equal([false, false, true, true, true], State());
        w.RunFor(0.5);
        Assert.Equal([true, true, false, false, true], State());
    }

    /// <summary>
    /// The hidden index is 5 minus the hit count, so hits take pips from the last towards the
    /// first: 1 hit hides index 4 (health5), 5 hits hide index 0 (health1). For 0 and 6 no pip
    /// matches, and -1 makes the expectation "all visible".
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(1, 4)]
    [InlineData(3, 2)]
    [InlineData(5, 0)]
    [InlineData(6, -1)]
    public void ChangeHealth_hides_the_pip_that_matches_the_hit_count(int hits, int hidden)
    {
        var w = NewWorld();
        var health = new GameObject(w, "health").AddComponent<UserHealth>();
        var pips = Enumerable.Range(1, 5).Select(i => new GameObject(w, "health" + i)).ToArray();
        (health.health1, health.health2, health.health3, health.health4, health.health5) = (pips[0], pips[1], pips[2], pips[3], pips[4]);
        GameConstants.hitCount = hits;
        // Called once and directly. A count of 3 hides the third pip alone; the pips of hits 1 and
        // 2 stay visible, since one call does not catch up on earlier ones.
        health.changeHealth();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i != hidden), pips.Select(p => p.ActiveSelf));
    }

    [Fact]
    public void Snow_target_leads_to_the_nearest_remaining_piece_beyond_its_lead_then_to_the_nearest()
    {
        var s = new MiniSession();
        // With character 3 the distances are measured from the quad bike, placed at the origin, so
        // a piece's distance is simply its |x|.
        GameConstants.activeCharacter = 3;
        s.Gpm.quadBike.Transform.Position = new Vector3(0, 0, 0);
        GameObject P(float x) { var p = new GameObject(s.World, "snow") { Tag = "snow" }; p.Transform.Position = new Vector3(x, 0, 0); return p; }
        var near = P(5);
        var nearer = P(-3);
        var far = P(40);
        var farther = P(-60);
        var target = new GameObject(s.World, "snowTarget").AddComponent<RemainingSnowTarget>();
        target.gpm = s.Gpm;
        // The list is deliberately out of order, so the choice has to come from distances and not
        // from list position.
        target.pieces = [farther, near, far, nearer];
        s.Step();
        // The pieces at 5 and -3 are too close to lead anywhere, so 40 wins as the nearest of
        // those beyond the lead, ahead of -60.
        Assert.Equal(new Vector3(40, 0, 0), target.Transform.Position);
        s.World.Destroy(far);
        s.World.Destroy(farther);
        // Now no piece lies beyond the lead and the choice falls back to the plain nearest, -3.
        // The 0.6 s give the target time to choose again after a removal.
        s.StepUntil(s.Now + 0.6);
        Assert.Equal(new Vector3(-3, 0, 0), target.Transform.Position);
        s.World.Destroy(nearer);
        s.StepUntil(s.Now + 0.6);
        Assert.Equal(new Vector3(5, 0, 0), target.Transform.Position);
        s.World.Destroy(near);
        s.StepUntil(s.Now + 0.6);
        // With nothing left the target stays where the last piece was, and the destroyed pieces
        // have been dropped from its list.
        Assert.Equal(new Vector3(5, 0, 0), target.Transform.Position);
        Assert.Empty(target.pieces);
    }

    [Fact]
    public void Mounted_marker_floats_over_the_driven_vehicle_and_hides_while_the_camera_is_off()
    {
        var s = new MiniSession();
        // Character 2 goes with the bulldozer. The other two bodies are switched off, and the
        // marker must appear 3.8 above the bulldozer's position.
        GameConstants.activeCharacter = 2;
        s.Gpm.player.SetActive(false);
        s.Gpm.quadBike.SetActive(false);
        s.Gpm.Buldozer.Transform.Position = new Vector3(10, 0, 20);
        var marker = new GameObject(s.World, "arrow");
        var mount = marker.AddComponent<MarkerMount>();
        mount.gpm = s.Gpm;
        var look = new GameObject(s.World, "shaft", marker.Transform).AddComponent<MeshRenderer>();
        s.Step();
        Assert.Equal(new Vector3(10, 3.8f, 20), marker.Transform.Position);
        s.Gpm.mainCam.SetActive(false);
        s.Step();
        Assert.False(look.Visible);
        // No other call is made to bring the marker back, so its mount has to go on watching the
        // camera while the marker is hidden.
        s.Gpm.mainCam.SetActive(true);
        s.Step();
        Assert.True(look.Visible);
    }
}

/// <summary>What shows the player the way in the level itself: signs, stakes and the label of what is left.</summary>
public class WayTests
{
    /// <summary>
    /// Walks the tree depth first: each child comes right before its own descendants, and t itself
    /// is not included.
    /// </summary>
    static IEnumerable<Transform> Descendants(Transform t) => t.Children.SelectMany(c => Descendants(c).Prepend(c));

    [Fact]
    public void Every_turn_of_the_route_has_a_sign_facing_the_driver_who_comes_up_to_it()
    {
        var s = new Session(1);
        var group = s.Find("Level1");
        var signs = Descendants(group.Transform).Where(t => t.Name == "Turn Sign").ToList();
        int turns = 0;
        // A sign matches a turn when it stands less than a road's width from the crossing, height
        // ignored, and looks against the driver's direction. A dot product below -0.9 allows about
        // 26° off straight opposition.
        foreach (var (crossing, into, outOf) in LevelLayout.Turns(1))
        {
            turns++;
            // Beyond the crossing, its face (+Z) towards the driver.
            Assert.Contains(signs, t => Vector3.Distance(t.Position with { Y = 0 }, crossing with { Y = 0 }) < TownMap.RoadWidth
                && Vector3.Dot(t.Forward, into) < -0.9f);
        }
        // Without this, a level with no turns would pass through the loop unchecked. The equal
        // count after it rules out signs that belong to no turn.
        Assert.True(turns > 0);
        Assert.Equal(turns, signs.Count);
        // The start sign's chevrons are on the face the driver sees.
        var start = s.Find("Chasing Sign").Transform;
        Assert.All(start.Children.Where(c => c.Name.StartsWith("Chevron")), c => Assert.True(c.LocalPosition.Z > 0f));
        Assert.True(Descendants(group.Transform).Count(t => t.Name == "Stake") > 20);
    }

    [Fact]
    public void The_label_says_how_much_snow_is_left_to_plough_and_counts_down_as_the_gauge_fills()
    {
        var s = new Session(2);
        s.Run(1);
        var label = s.Find("RouteLeft").GetComponentInChildren<Label>()!;
        Assert.Matches(@"^Snow to plough: \d+ m$", label.Text);
        // Splitting "Snow to plough: 640 m" at the spaces puts the number at index 3, which the
        // pattern above has already confirmed.
        int before = int.Parse(label.Text.Split(' ')[3]);
        s.Gpm.snowCountSlider.Value = 50f;
        s.Run(0.5);
        int after = int.Parse(label.Text.Split(' ')[3]);
        // With the gauge at 50 the length must fall below 60 % of the first reading, but not to
        // zero: from 640 m to less than 384 m.
        Assert.True(after > 0 && after < before * 0.6f, $"{before} m, then {after} m");
        Assert.InRange(before, 100, 2000); // most of the route, not a few metres
    }
}
