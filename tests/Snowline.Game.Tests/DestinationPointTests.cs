/*
 * Drives DestinationPoint through a MiniSession and checks what it changes in the player body, the
 * canvas, the camera and the GameConstants flags. A test builds a point with the helper, wires the
 * fields it needs, steps once so that the point's start-up code runs, and then feeds contacts in
 * by hand or calls the point directly. From there the session clock is advanced to just before and
 * then exactly onto a deadline, which pins each delay from both sides. The GameConstants flags are
 * static, so a test reads them after building its own session.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class DestinationPointTests
{
    /// <summary>
    /// Returns the point before its start-up code has run, so the caller can still assign fields
    /// such as nextDestination and must then step the session. The tag decides the point's role:
    /// "Start" is a pickup, "last" is the final point.
    /// </summary>
    static DestinationPoint Point(MiniSession s, string tag, string name = "point")
    {
        var o = new GameObject(s.World, name) { Tag = tag };
        o.AddComponent<BoxCollider>().IsTrigger = true;
        return o.AddComponent<DestinationPoint>();
    }

    [Fact]
    public void Start_finds_the_session_and_points_every_marker_at_itself_the_last_one_wins()
    {
        var s = new MiniSession();
        var markers = Enumerable.Range(0, 2).Select(i =>
        {
            var m = new GameObject(s.World, "arrow" + i) { Tag = "arrow" };
            return m.AddComponent<MyLookAt>();
        }).ToArray();
        // The arrows have to be in place before the step below, because the point goes through
        // them as it starts.
        s.Gpm.arrows = markers.Select(m => m.GameObject).ToArray();
        var first = Point(s, "Start", "first");
        s.Step();
        Assert.Same(s.Gpm, first.gpm);
        Assert.All(markers, m => Assert.Same(first.Transform, m.target));
        // The second point starts one step later and overwrites the target that the first one set.
        var second = Point(s, "last", "second");
        s.Step();
        Assert.All(markers, m => Assert.Same(second.Transform, m.target));
    }

    [Fact]
    public void Final_point_freezes_at_once_and_completes_once_after_1_3_s()
    {
        var s = new MiniSession();
        var point = Point(s, "last");
        s.Step();
        using var log = Log.Capture();
        // The delay counts from the contact, so the time is taken before Enter.
        double entered = s.Now;
        Contacts.Enter(point, s.Body(s.Gpm.player));
        Assert.True(s.Gpm.player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(point.GameObject.ActiveSelf);
        // Switched off by hand so that finding it on again at the end proves that completion
        // turned it on.
        s.Gpm.mainCanvas.SetActive(false);

        s.StepUntil(entered + 1.28);
        Assert.DoesNotContain("DP Complete", log.Texts);
        s.StepUntil(entered + 1.3);
        Assert.Contains("DP Complete", log.Texts);
        Assert.True(point.oneTimeCheck);
        Assert.True(s.Gpm.mainCanvas.ActiveSelf);
        Assert.True(GameConstants.isLevelComplete);
    }

    /// <summary>
    /// Each row breaks one pairing: the final point ignores an enemy, the pickup ignores an
    /// untagged body, and a point without a role ignores even the player.
    /// </summary>
    [Theory]
    [InlineData("last", "Enemy")]
    [InlineData("Start", "Untagged")]
    [InlineData("Untagged", "Player")]
    public void Entries_that_do_not_match_the_role_change_nothing(string pointTag, string enteringTag)
    {
        var s = new MiniSession();
        var point = Point(s, pointTag);
        s.Step();
        s.Gpm.player.Tag = enteringTag;
        Contacts.Enter(point, s.Body(s.Gpm.player));
        // A long run, so that a delayed call wrongly scheduled by the contact would have time to
        // show up in the assertions.
        s.Step(500);
        Assert.True(point.GameObject.ActiveSelf);
        Assert.False(s.Gpm.player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(s.Gpm.mainCam.ActiveSelf);
        Assert.False(GameConstants.isLevelComplete);
    }

    [Fact]
    public void Complete_twice_logs_twice_and_completes_once()
    {
        var s = new MiniSession();
        var point = Point(s, "last");
        s.Step();
        using var log = Log.Capture();
        point.Complete();
        // Without this the canvas would still be on from the first call, and a second completion
        // could not be told from none.
        s.Gpm.mainCanvas.SetActive(false);
        point.Complete();
        Assert.Equal(2, log.Texts.Count(t => t == "DP Complete"));
        Assert.False(s.Gpm.mainCanvas.ActiveSelf); // the second call does nothing beyond the log line
        Assert.True(point.oneTimeCheck);
    }

    [Fact]
    public void Pickup_chain_hides_the_game_then_releases_the_tractor_and_sends_it_to_the_hospital()
    {
        var s = new MiniSession();
        GameConstants.activeLevel = 9; // the dialog keeps the text it is given
        var point = Point(s, "Start");
        var hospital = new GameObject(s.World, "hospital");
        hospital.SetActive(false);
        var hide = new GameObject(s.World, "patient");
        point.nextDestination = hospital;
        point.objHide = hide;
        s.Step();
        var body = s.Gpm.player.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, 5);

        // The chain is timed from here: the view is hidden at 1.3 s, startFade runs 5.5 s later at
        // 6.8 s, and returnToGame follows 1 s after that at 7.8 s.
        double t0 = s.Now;
        Contacts.Enter(point, s.Body(s.Gpm.player));
        Assert.True(body.IsKinematic);
        Assert.False(point.GameObject.ActiveSelf);

        s.StepUntil(t0 + 1.28);
        Assert.True(s.Gpm.mainCanvas.ActiveSelf && s.Gpm.mainCam.ActiveSelf && hide.ActiveSelf);
        s.StepUntil(t0 + 1.3);
        Assert.False(s.Gpm.mainCanvas.ActiveSelf || s.Gpm.mainCam.ActiveSelf || hide.ActiveSelf);
        // A pending invoke shows which link of the chain comes next without waiting for its
        // effect.
        Assert.True(point.IsInvoking(nameof(DestinationPoint.startFade)));

        s.StepUntil(t0 + 6.78);
        Assert.True(point.IsInvoking(nameof(DestinationPoint.startFade)));
        s.StepUntil(t0 + 6.8);
        Assert.True(point.IsInvoking(nameof(DestinationPoint.returnToGame)));

        s.StepUntil(t0 + 7.78);
        Assert.True(body.IsKinematic);
        Assert.False(hospital.ActiveSelf);
        s.StepUntil(t0 + 7.8);
        Assert.False(body.IsKinematic);
        Assert.True(s.Gpm.mainCanvas.ActiveSelf && s.Gpm.mainCam.ActiveSelf && hospital.ActiveSelf);
        Assert.True(s.Gpm.dialogScript.GameObject.ActiveSelf);
        Assert.Equal("Now Drive to The City Central Hospital", s.Gpm.dialogScript.dialogText.Text);
        // The hidden object stands for the patient picked up, so it must not come back with the
        // canvas and camera.
        Assert.False(hide.ActiveSelf);
    }

    [Fact]
    public void Another_vehicle_at_a_pickup_stays_frozen_because_the_tractor_is_released()
    {
        var s = new MiniSession();
        var point = Point(s, "Start");
        point.nextDestination = new GameObject(s.World, "next");
        s.Step();
        Contacts.Enter(point, s.Body(s.Gpm.quadBike));
        // 8 s is just past the 7.8 s at which the chain releases a body, so a bike that is still
        // kinematic here was not the one released.
        s.StepUntil(s.Now + 8);
        Assert.True(s.Gpm.quadBike.GetComponent<Rigidbody>()!.IsKinematic);
    }

    [Fact]
    public void Player_point_counts_enemy_hits_only_while_armed()
    {
        var s = new MiniSession();
        // The component sits on the player itself here, so it receives the player's collisions and
        // not entries into a trigger.
        var counter = s.Gpm.player.AddComponent<DestinationPoint>();
        var enemy = new GameObject(s.World, "car") { Tag = "Enemy" };
        var enemyBody = enemy.AddComponent<BoxCollider>();
        var wall = new GameObject(s.World, "wall").AddComponent<BoxCollider>();
        s.Step();
        Contacts.Collide(counter, s.Body(s.Gpm.player), enemyBody);
        Assert.Equal(0, GameConstants.hitCount);
        // Arms the counter. The same enemy contact counted nothing before this call and adds one
        // after it, while the wall adds nothing even when armed.
        counter.test();
        Contacts.Collide(counter, s.Body(s.Gpm.player), enemyBody);
        Contacts.Collide(counter, s.Body(s.Gpm.player), wall);
        Assert.Equal(1, GameConstants.hitCount);
    }

    [Fact]
    public void Last_scene_hides_canvas_and_camera_and_completes_after_5_5_s()
    {
        var s = new MiniSession();
        // The tag gives the point no role, so the result comes from the direct call below and not
        // from a contact.
        var point = Point(s, "Untagged");
        s.Step();
        double t0 = s.Now;
        point.startLastScene();
        Assert.False(s.Gpm.mainCanvas.ActiveSelf || s.Gpm.mainCam.ActiveSelf);
        s.StepUntil(t0 + 5.48);
        Assert.False(point.oneTimeCheck);
        s.StepUntil(t0 + 5.5);
        Assert.True(point.oneTimeCheck && s.Gpm.mainCanvas.ActiveSelf);
    }
}
