/*
 * Tests the engine's two ways of animating objects: Animator, whose transitions start when a named
 * flag changes, and Animation, which plays clips made of timed keys and events. Both fixtures
 * build a small world, step it once, and let a Recorder write the events it receives into a shared
 * log. The tests then advance simulated time with Step and RunFor, and compare poses, colours and
 * log entries with values worked out from the elapsed time.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Engine.Tests;

/// <summary>
/// Covers transitions on a dialog that starts at scale zero and fully transparent. xUnit creates a
/// new instance for each test, so world, log and flags do not carry over from one to the next.
/// </summary>
public class AnimatorTests
{
    readonly World world = new();
    readonly List<string> log = new();
    readonly Recorder listener;
    readonly GameObject dialog;
    readonly Animator animator;

    public AnimatorTests()
    {
        listener = new GameObject(world, "Listener").AddComponent<Recorder>();
        listener.Log = log;
        dialog = new GameObject(world, "Dialog");
        dialog.Transform.LocalScale = Vector3.Zero;
        dialog.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        animator = dialog.AddComponent<Animator>();
        // When without a value answers to the flag turning true. This transition moves scale,
        // position, rotation and alpha, while the one for false moves scale alone; the
        // interruption test depends on that difference.
        animator.When("complete")
            .ScaleTo(1f).MoveTo(new Vector3(0, 2, 0)).RotateTo(new Vector3(0, 90, 0)).FadeTo(1f)
            .Over(0.5f)
            .Then(listener, nameof(Recorder.Say), "shown");
        animator.When("complete", false).ScaleTo(0f).Over(0.2f).Then(listener, nameof(Recorder.Say), "hidden");
        world.Step(0.02);
    }

    /// <summary>
    /// Matches the whole log line, so a word that is only part of another is not counted.
    /// </summary>
    int Events(string word) => log.Count(l => l == "Listener:Say:" + word);

    [Fact]
    public void A_transition_lands_exactly_on_its_targets_and_calls_its_event_once_at_the_end()
    {
        animator.SetBool("complete", true);
        Assert.True(animator.GetBool("complete"));
        // This stops one step of 0.02 short of the 0.5 s, at 96 % of the time, so the scale must
        // be close to 1 but not there, and the event still outstanding.
        world.RunFor(0.48);
        Assert.InRange(dialog.Transform.LocalScale.X, 0.9f, 0.99f);
        Assert.Equal(0, Events("shown"));
        world.Step(0.02);
        // Compared without a tolerance: the last step has to set the target itself, not a sum of
        // small steps that comes near it.
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 2, 0), dialog.Transform.LocalPosition);
        Assert.Equal(Quaternion.Normalize(Rotation.Euler(0, 90, 0)), dialog.Transform.LocalRotation);
        Assert.Equal(new Color(1, 1, 1, 1), dialog.GetComponent<Image>()!.Color);
        Assert.Equal(1, Events("shown"));
        Assert.False(animator.IsInTransition);
        world.RunFor(1);
        Assert.Equal(1, Events("shown"));
    }

    [Fact]
    public void Setting_the_same_value_again_starts_nothing()
    {
        // A flag that was never set counts as false, so this is no change and \"hidden\" must not
        // be logged.
        animator.SetBool("complete", false); // already false
        animator.SetBool("complete", true);
        world.RunFor(1);
        animator.SetBool("complete", true);
        world.RunFor(1);
        Assert.Equal(1, Events("shown"));
        Assert.Equal(0, Events("hidden"));
    }

    [Fact]
    public void An_interrupted_transition_turns_smoothly_finishes_what_it_alone_moves_and_skips_its_event()
    {
        animator.SetBool("complete", true);
        // 0.2 s of 0.5 s is 40 % of the way, hence a scale of about 0.4.
        world.RunFor(0.2);
        float halfway = dialog.Transform.LocalScale.X;
        Assert.InRange(halfway, 0.3f, 0.5f);
        animator.SetBool("complete", false);
        // Only the interrupted one moves the dialog: that lands at once; the scale both animate goes on from here.
        Assert.Equal(new Vector3(0, 2, 0), dialog.Transform.LocalPosition);
        Assert.Equal(halfway, dialog.Transform.LocalScale.X);
        world.Step(0.02);
        // One step is a tenth of the closing transition's 0.2 s, which takes a scale of 0.4 to
        // about 0.36. Had it started from the full size of 1, it would be near 0.9 and out of
        // range.
        Assert.InRange(dialog.Transform.LocalScale.X, halfway * 0.8f, halfway * 0.95f);
        world.RunFor(0.2);
        Assert.Equal(Vector3.Zero, dialog.Transform.LocalScale);
        Assert.Equal(0, Events("shown"));
        Assert.Equal(1, Events("hidden"));
    }

    [Fact]
    public void A_paused_game_pauses_transitions_unless_they_run_in_real_time()
    {
        Time.TimeScale = 0f;
        animator.SetBool("complete", true);
        world.RunFor(2);
        Assert.Equal(Vector3.Zero, dialog.Transform.LocalScale);
        animator.UnscaledTime = true;
        // The two paused seconds counted for nothing, so the whole 0.5 s is still to run, and it
        // now runs although the time scale is still zero.
        world.RunFor(0.5);
        Assert.Equal(Vector3.One, dialog.Transform.LocalScale);
        Assert.Equal(1, Events("shown"));
    }

    [Fact]
    public void Colour_tweens_reach_a_renderer_and_zero_length_transitions_apply_at_once()
    {
        var lamp = new GameObject(world, "Lamp");
        lamp.AddComponent<MeshRenderer>().Color = Color.Black;
        var a = lamp.AddComponent<Animator>();
        a.When("on").ColorTo(Color.Yellow).Over(0.1f);
        // No Over here, so the transition has no length.
        a.When("blink").FadeTo(0.5f).Then(listener, nameof(Recorder.Ping));
        world.Step(0.02);
        a.SetBool("on", true);
        world.Step(0.02);
        var halfway = lamp.GetComponent<MeshRenderer>()!.Color;
        Assert.InRange(halfway.G, 0.1f, 0.8f);
        world.RunFor(0.1);
        Assert.Equal(Color.Yellow, lamp.GetComponent<MeshRenderer>()!.Color);
        a.SetBool("blink", true);
        // Checked without a step in between: SetBool itself has to apply a transition of no
        // length. Only alpha changes, and the yellow stays.
        Assert.Equal(Color.Yellow with { A = 0.5f }, lamp.GetComponent<MeshRenderer>()!.Color);
        Assert.Contains("Listener:Ping", log);
    }

    [Fact]
    public void Transitions_may_tween_a_child_and_run_side_by_side_with_one_on_another_object()
    {
        var fader = new GameObject(world, "Fader");
        var image = new GameObject(world, "FadeImage", fader.Transform);
        image.AddComponent<Image>().Color = Color.Black.WithAlpha(0f);
        var badge = new GameObject(world, "Badge", fader.Transform);
        var a = fader.AddComponent<Animator>();
        a.When("start").On(image).FadeTo(1f).Over(0.4f).Then(listener, nameof(Recorder.Say), "dark");
        // Shares its flag with the fade but has its own target and half the length. After 0.2 s
        // the badge is at its full 3 while the image is only at alpha 0.5.
        a.When("start").On(badge).ScaleTo(3f).Over(0.2f);
        a.When("resume").On(image).FadeTo(0f).Over(0.4f).Then(listener, nameof(Recorder.Say), "light");
        world.Step(0.02);

        a.SetBool("start", true);
        world.RunFor(0.2);
        Assert.Equal(new Vector3(3), badge.Transform.LocalScale);
        Assert.Equal(0.5f, image.GetComponent<Image>()!.Color.A, 3);
        world.RunFor(0.2);
        Assert.Equal(1f, image.GetComponent<Image>()!.Color.A);
        Assert.Equal(1, Events("dark"));

        a.SetBool("resume", true);
        // No transition waits for \"start\" to turn false, so this must not disturb the fade that
        // \"resume\" has just begun.
        a.SetBool("start", false);
        world.RunFor(0.4);
        Assert.Equal(Color.Black.WithAlpha(0f), image.GetComponent<Image>()!.Color);
        Assert.Equal(1, Events("light"));
        Assert.Equal(Vector3.One, fader.Transform.LocalScale); // the animator's own object was never touched
    }

    [Fact]
    public void An_event_naming_an_unknown_operation_fails_when_authored()
    {
        // The name is checked by Then, while the transition is being described, so a misspelt
        // operation fails here and not when the event falls due.
        Assert.Throws<MissingOperationException>(() => animator.When("x").Then(listener, "noSuchOperation"));
        // Ping does exist, and the lamp test passes it along with a listener. Here only the type
        // is given, and the dialog has no Recorder of its own.
        Assert.Throws<MissingOperationException>(() => animator.When("x").Then<Recorder>(nameof(Recorder.Ping)));
    }
}

/// <summary>
/// Covers a door clip one second long, again with a new instance for each test.
/// </summary>
public class ClipAnimationTests
{
    readonly World world = new();
    readonly List<string> log = new();
    readonly Recorder listener;
    readonly GameObject door;
    readonly Animation animation;

    public ClipAnimationTests()
    {
        listener = new GameObject(world, "Listener").AddComponent<Recorder>();
        listener.Log = log;
        door = new GameObject(world, "Door");
        new GameObject(world, "Handle", door.Transform);
        animation = door.AddComponent<Animation>();
        // Set before the first step, because that step would otherwise start the clip by itself
        // and the tests could not choose when it begins.
        animation.PlayAutomatically = false;
        // Z goes evenly from 0 to 10 in one second, so it reads as a clock: Z = 10 × clip time.
        // The handle has a single scale key at 0.5, and its value still holds at the end.
        animation.AddClip(new AnimationClip("open")
            .Position(0f, Vector3.Zero).Position(1f, new Vector3(0, 0, 10))
            .Rotation(0f, Vector3.Zero).Rotation(1f, new Vector3(0, 90, 0))
            .Scale(0.5f, new Vector3(2, 2, 2), "Handle")
            .Event(0f, listener, nameof(Recorder.Say), "start")
            .Event(0.5f, listener, nameof(Recorder.Say), "middle")
            .Event(1f, listener, nameof(Recorder.Say), "end"));
        world.Step(0.02);
    }

    float Z => door.Transform.LocalPosition.Z;
    /// <summary>
    /// Filters the log anew whenever it is enumerated, so one test can check it several times as it
    /// grows.
    /// </summary>
    IEnumerable<string> Said => log.Where(l => l.Contains("Say:")).Select(l => l["Listener:Say:".Length..]);

    [Fact]
    public void Playing_once_passes_every_key_and_event_and_ends_on_the_last_pose()
    {
        Assert.True(animation.Play("open"));
        world.RunFor(0.5);
        Assert.Equal(5f, Z, 3);
        // An event at time 0 fires as well, and one that falls exactly on the time reached is
        // included.
        Assert.Equal(["start", "middle"], Said);
        world.RunFor(0.5);
        Assert.Equal(10f, Z);
        Assert.Equal(Quaternion.Normalize(Rotation.Euler(0, 90, 0)), door.Transform.LocalRotation);
        Assert.Equal(new Vector3(2, 2, 2), door.Transform.Find("Handle")!.LocalScale);
        Assert.Equal(["start", "middle", "end"], Said);
        Assert.False(animation.IsPlaying);
        world.RunFor(1);
        Assert.Equal(3, Said.Count());
    }

    [Fact]
    public void A_track_follows_its_path_when_the_hierarchy_changes()
    {
        var first = door.Transform.Find("Handle")!;
        // Sample sets the pose for a given time without playing the clip, which lets the test look
        // at the path alone.
        animation.Sample("open", 1f);
        Assert.Equal(new Vector3(2, 2, 2), first.LocalScale);

        // Renamed: the path names another child now, and one added later is found too.
        first.GameObject.Name = "Old handle";
        first.LocalScale = Vector3.One;
        var second = new GameObject(world, "Handle", door.Transform);
        animation.Sample("open", 1f);
        Assert.Equal(Vector3.One, first.LocalScale);
        Assert.Equal(new Vector3(2, 2, 2), second.Transform.LocalScale);

        // Moved elsewhere: no longer animated; none left under the path: nothing is.
        second.Transform.SetParent(null);
        second.Transform.LocalScale = Vector3.One;
        animation.Sample("open", 1f);
        Assert.Equal(Vector3.One, second.Transform.LocalScale);
        // A path that leads to no child is passed over without an exception, and the door's own
        // track is still applied.
        Assert.Equal(10f, Z);
    }

    [Fact]
    public void A_negative_speed_plays_backwards_from_the_end_and_persists_across_plays()
    {
        animation["open"].Speed = -2f;
        animation.Play("open");
        // Play sets the starting pose at once, before any step; with a negative speed that is the
        // clip's end.
        Assert.Equal(10f, Z);
        world.RunFor(0.26);
        // 0.26 s at double speed is 0.52 s of clip: 1 − 0.52 = 0.48, so Z is 4.8. The second 0.26
        // s would pass the beginning, and the pose stops at 0.
        Assert.Equal(4.8f, Z, 3);
        world.RunFor(0.26);
        Assert.Equal(0f, Z);
        Assert.Equal(["end", "middle", "start"], Said);
        Assert.False(animation.IsPlaying);

        animation.Play("open");
        Assert.Equal(-2f, animation["open"].Speed);
        Assert.Equal(10f, Z);
        world.RunFor(0.6);
        Assert.Equal(["end", "middle", "start", "end", "middle", "start"], Said);
    }

    [Fact]
    public void Turning_the_speed_round_mid_play_goes_back_from_where_it_is()
    {
        animation.Play("open");
        world.RunFor(0.6);
        animation["open"].Speed = -1f;
        animation.Play("open"); // already playing: it goes on, now backwards
        world.RunFor(0.2);
        // 0.6 − 0.2 = 0.4, so Z is 4. If Play had started again from the end, Z would be 8.
        Assert.Equal(4f, Z, 3);
        world.RunFor(1);
        Assert.Equal(0f, Z);
    }

    [Fact]
    public void Time_scale_zero_pauses_a_clip_unless_it_runs_in_real_time()
    {
        animation.Play("open");
        world.RunFor(0.2);
        Time.TimeScale = 0f;
        world.RunFor(1);
        Assert.Equal(2f, Z, 3);
        Assert.True(animation.IsPlaying);
        animation.UnscaledTime = true;
        world.RunFor(0.2);
        // Goes on from 2 by 0.2 s; the second spent paused is not made up for.
        Assert.Equal(4f, Z, 3);
    }

    [Fact]
    public void Loop_wraps_and_fires_each_event_once_a_round()
    {
        animation["open"].WrapMode = WrapMode.Loop;
        animation.Play("open");
        world.RunFor(2.1);
        // 2.1 s is two whole rounds and 0.1 s, so Z is 1. At each wrap both \"end\" and \"start\"
        // fire, which gives three starts and two ends.
        Assert.Equal(1f, Z, 3);
        Assert.Equal(["start", "middle", "end", "start", "middle", "end", "start"], Said);
        Assert.True(animation.IsPlaying);
    }

    [Fact]
    public void Ping_pong_turns_at_the_ends_and_fires_the_turning_event_once()
    {
        animation["open"].WrapMode = WrapMode.PingPong;
        animation.Play("open");
        world.RunFor(1.4);
        // After 1.4 s the clip has gone to 1 and back by 0.4, so it stands at 0.6. At 2.2 s it has
        // turned at 0 as well and stands at 0.2.
        Assert.Equal(6f, Z, 3);
        world.RunFor(0.8);
        Assert.Equal(2f, Z, 3);
        Assert.Equal(["start", "middle", "end", "middle", "start"], Said);
    }

    [Fact]
    public void Play_stops_the_other_clip_and_stop_holds_the_pose()
    {
        animation.AddClip(new AnimationClip("close").Position(0f, new Vector3(0, 0, 10)).Position(0.5f, Vector3.Zero));
        animation.Play("open");
        world.RunFor(0.4);
        animation.Play("close");
        Assert.False(animation.IsPlayingClip("open"));
        // \"open\" had reached 4; the first pose of \"close\" replaces it at once, with no
        // blending between them.
        Assert.Equal(10f, Z);
        world.RunFor(0.2);
        animation.Stop();
        float held = Z;
        world.RunFor(1);
        Assert.Equal(held, Z);
        Assert.Throws<KeyNotFoundException>(() => animation.Play("slam"));
    }

    [Fact]
    public void An_event_that_plays_another_clip_takes_over_and_the_default_clip_plays_by_itself()
    {
        var o = new GameObject(world, "Spinner");
        var anim = o.AddComponent<Animation>();
        var chain = o.AddComponent<Chainer>();
        anim.AddClip(new AnimationClip("first").Position(0f, Vector3.Zero).Position(0.2f, Vector3.One)
            .Event(0.1f, chain, nameof(Chainer.Next)).Event(0.2f, chain, nameof(Chainer.Never)));
        anim.AddClip(new AnimationClip("second").Position(0f, new Vector3(5, 5, 5)).Position(1f, new Vector3(6, 6, 6)));
        world.Step(0.02); // starts "first" by itself
        // Runs past 0.2 s, when Never would be due if \"first\" were still going after Next had
        // switched clips.
        world.RunFor(0.4);
        Assert.True(anim.IsPlayingClip("second"));
        Assert.False(chain.NeverCalled);
        Assert.Throws<MissingOperationException>(() => new AnimationClip("bad").Event(0f, chain, "missing"));
    }

    sealed class Chainer : Component
    {
        public bool NeverCalled;
        /// <summary>
        /// Called from inside the playing clip's own event, so Play has to cope with being entered
        /// while the Animation is firing events.
        /// </summary>
        public void Next() => GetComponent<Animation>()!.Play("second");
        public void Never() => NeverCalled = true;
    }
}
