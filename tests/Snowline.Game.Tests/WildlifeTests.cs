/*
 * Drives the wolf, the rabbits, bears and howling spots, and the Wilderness mode's controls and
 * progress, by stepping a World in 0.02 s frames and reading the state that results.
 * AnimalActionTests builds a bare wolf without a scene, while the other classes boot through
 * GameBoot and then call components directly or set axes and keys. Hit counts and objectives live
 * in static GameConstants, shared by all animals and not tied to one World. An input stays as set
 * until it is set again, and a frame has to pass before components respond to it.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The wolf's actions on a bare body: the gait by the vertical axis and the actions' timing.</summary>
public class AnimalActionTests
{
    static readonly string[] ClipNames = ["walk", "idleNormal", "run", "standBite", "getHit", "howl", "death"];

    /// <summary>
    /// Holds the wolf's parts so that a test can set the axis, step and read the clip. Vertical
    /// only stores the value under the source name "test"; the gait changes in the next Step.
    /// </summary>
    sealed record WolfRig(World World, AnimationLoader Wolf, Rigidbody Body, Platform.VehicleController Controller, Animation Clips, GameObject RunButton)
    {
        public void Vertical(float v) => World.Input.SetAxis(Platform.PlayerDriver.Instance.ThrottleAxis, v, "test");
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(0.02); }
        /// <summary>
        /// Null when no clip plays; with several playing, the first in the order of States is the
        /// one reported.
        /// </summary>
        public string? Playing => Clips.States.FirstOrDefault(s => s.IsPlaying)?.Name;
    }

    static WolfRig Rig()
    {
        // The statics are reset before the world is built, so that hit counts or settings left by
        // an earlier test cannot reach the new wolf.
        GameConstants.Reset();
        Platform.VehicleSettings.Reset();
        var w = new World();
        var root = new GameObject(w, "Wolf") { Tag = "Player" };
        var body = root.AddComponent<Rigidbody>();
        // The rig has no ground, so with gravity on the body would fall.
        body.UseGravity = false;
        var controller = root.AddComponent<Platform.VehicleController>();
        var model = new GameObject(w, "Model", root.Transform);
        var clips = model.AddComponent<Animation>();
        // The gait clips loop because a gait can last any time; the action clips run through once.
        foreach (var name in ClipNames)
            clips.AddClip(new AnimationClip(name, name is "walk" or "idleNormal" or "run" ? WrapMode.Loop : WrapMode.Once).Position(1f, Vector3.Zero));
        var runButton = new GameObject(w, "RunButton");
        var wolf = root.AddComponent<AnimationLoader>();
        wolf.wolf = model;
        wolf.runbutton = runButton;
        var rig = new WolfRig(w, wolf, body, controller, clips, runButton);
        rig.Step();
        return rig;
    }

    /// <summary>
    /// The rows sit close to the limits: 0.1 already walks forward while 0.05 idles, and -0.01
    /// already walks backward while -0.005 idles. The last two columns say whether the body is
    /// kinematic and whether the run button shows.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "walk", 1f, false, true)]
    [InlineData(1f, "walk", 1f, false, true)]
    [InlineData(0.05f, "idleNormal", 1f, true, false)]
    [InlineData(-0.01f, "walk", -1f, false, false)]
    [InlineData(-0.005f, "idleNormal", 1f, true, false)]
    public void The_vertical_axis_chooses_the_gait(float v, string clip, float walkSpeed, bool heldStill, bool runShown)
    {
        var rig = Rig();
        // 27 differs from the 20 that walking forward writes, so an untouched top speed can be
        // told from one that was set.
        rig.Controller.topSpeed = 27f;
        // The button starts in the opposite state to runShown, so the idle and forward rows pass
        // only if the wolf switches it. In the backward row it starts shown and has to stay so.
        rig.RunButton.SetActive(!runShown);
        rig.Vertical(v);
        rig.Step();
        Assert.Equal(clip, rig.Playing);
        Assert.Equal(walkSpeed, rig.Clips["walk"].Speed);
        Assert.Equal(heldStill, rig.Body.IsKinematic);
        // Walking backward leaves the run control and the top speed as they were.
        Assert.Equal(v < 0f && !heldStill ? true : runShown, rig.RunButton.ActiveSelf);
        Assert.Equal(v >= 0.1f ? 20f : 27f, rig.Controller.topSpeed);
    }

    [Fact]
    public void Walking_backward_then_forward_plays_walk_forwards_again()
    {
        var rig = Rig();
        rig.Vertical(-1f);
        rig.Step(10);
        float back = rig.Clips["walk"].Time;
        rig.Vertical(1f);
        rig.Step();
        // Sampled one frame after the axis turns forward. If the speed were still -1, the five
        // frames that follow would take the clip's time down instead of up.
        float t0 = rig.Clips["walk"].Time;
        rig.Step(5);
        Assert.Equal(1f, rig.Clips["walk"].Speed);
        Assert.True(rig.Clips["walk"].Time > t0, $"walk went from {t0} to {rig.Clips["walk"].Time} (backward it was at {back})");
    }

    [Fact]
    public void Dead_under_gait_control_lasts_one_frame_and_stays_while_an_action_holds_the_gait()
    {
        var rig = Rig();
        // Dead starts its clip at once, but the gait is chosen again in the next frame, and with
        // the axis at zero it puts idle in its place.
        rig.Wolf.Dead();
        Assert.Equal("death", rig.Playing);
        rig.Step();
        Assert.Equal("idleNormal", rig.Playing);

        // The scratch holds the gait for more than 0.7 s, so nothing replaces the death clip
        // during the 10 frames (0.2 s) that follow.
        rig.Wolf.scratch();
        rig.Wolf.Dead();
        rig.Step(10);
        Assert.Equal("death", rig.Playing);
    }

    [Fact]
    public void Two_scratches_within_the_moment_hand_the_gait_back_after_the_first()
    {
        var rig = Rig();
        float first = rig.World.Clock.Time;
        rig.Wolf.scratch();
        Assert.True(rig.Wolf.isAttacking);
        Assert.Equal("standBite", rig.Playing);
        // 25 + 11 frames make 0.72 s, with the gait still held, and two more make 0.76 s, with it
        // back. Had the second scratch begun the hold anew, the gait would stay away until about
        // 1.2 s.
        rig.Step(25); // 0.5 s
        rig.Wolf.scratch();
        rig.Step(11); // 0.72 s after the first
        Assert.False(rig.Wolf.updateCheck);
        rig.Step(2);
        Assert.True(rig.Wolf.updateCheck, $"gait back at {rig.World.Clock.Time - first:F2} s");
        Assert.True(rig.Wolf.isAttacking); // only the release ends the flag
    }

    [Fact]
    public void Each_release_ends_only_its_own_action_and_the_scratch_release_clears_the_counted_hit()
    {
        var rig = Rig();
        // No frame is stepped in this test, so the three flags change only through the press and
        // release calls themselves. That shows the actions overlap without one ending another.
        rig.Wolf.scratch();
        rig.Wolf.eat();
        rig.Wolf.Howl();
        // Set by hand because the rig has no animal whose hit could set it.
        GameConstants.hitonetime = true;
        rig.Wolf.notEat();
        Assert.True(rig.Wolf.isAttacking && rig.Wolf.ishowling && !rig.Wolf.isEatting);
        rig.Wolf.notScratch();
        Assert.False(rig.Wolf.isAttacking);
        Assert.False(GameConstants.hitonetime);
        Assert.True(rig.Wolf.ishowling);
    }

    [Fact]
    public void A_howl_holds_the_gait_for_longer_than_a_scratch()
    {
        var rig = Rig();
        rig.Wolf.Howl();
        Assert.Equal("howl", rig.Playing);
        // The howl's hold ends between 136 and 139 frames, that is 2.72 to 2.78 s, against 0.72 to
        // 0.76 s for a scratch.
        rig.Step(136); // 2.72 s
        Assert.False(rig.Wolf.updateCheck);
        rig.Step(3);
        Assert.True(rig.Wolf.updateCheck);
    }

    [Fact]
    public void Running_sets_the_top_speed_until_forward_walking_sets_it_back()
    {
        var rig = Rig();
        rig.Wolf.run();
        rig.Vertical(1f);
        rig.Step(5);
        Assert.Equal("run", rig.Playing);
        Assert.Equal(AnimationLoader.RunSpeed, rig.Controller.topSpeed);
        // idle() ends the run but leaves the top speed alone. The next frame sees the axis at 1,
        // chooses the walk and writes WalkSpeed, so the order of these asserts matters.
        rig.Wolf.idle();
        Assert.Equal(AnimationLoader.RunSpeed, rig.Controller.topSpeed);
        rig.Step();
        Assert.Equal("walk", rig.Playing);
        Assert.Equal(AnimationLoader.WalkSpeed, rig.Controller.topSpeed);
    }
}

/// <summary>The wild animals and howling spots in the real Wilderness scene, the wolf placed by hand.</summary>
public class WildAnimalTests
{
    /// <summary>
    /// Wraps a booted level with shortcuts for moving the wolf and pressing its actions. The
    /// properties search the world again at each read, so they find what is there now; keep an
    /// animal in a local variable to follow that same one.
    /// </summary>
    sealed class Wild
    {
        public Wild(int level)
        {
            World = new World();
            GameBoot.Start(World, new BootOptions { FirstScene = WildernessScene.Name, Level = level });
            World.Step(0.02);
        }

        public World World { get; }
        public GamePlayManager Gpm => World.FindObjectOfType<GamePlayManager>()!;
        public AnimationLoader Wolf => World.FindObjectOfType<AnimationLoader>()!;
        public PlayerHealth Health => World.FindObjectOfType<PlayerHealth>()!;
        public RabitAnimator[] Rabbits => World.FindObjectsOfType<RabitAnimator>();
        public BearAnimator[] Bears => World.FindObjectsOfType<BearAnimator>();
        public WolfHawl[] Spots => World.FindObjectsOfType<WolfHawl>();
        /// <summary>
        /// Won and Lost ask for adCheck as well as the panel, so they turn true when the result is
        /// shown, which can be seconds after the deed that decided it.
        /// </summary>
        public bool Won => Gpm.adCheck && Gpm.levelCompletePanel.ActiveSelf;
        public bool Lost => Gpm.adCheck && Gpm.levelFailPanel.ActiveSelf;

        /// <summary>
        /// Moves the wolf at once, without passing through what lies between, and sets its height
        /// to 0 whatever the height of the target.
        /// </summary>
        public void Put(Vector3 at) => Wolf.Transform.Position = at with { Y = 0f };
        public void Step(int frames = 1) { for (int i = 0; i < frames; i++) World.Step(0.02); }
        /// <summary>
        /// Rounding keeps a quotient that falls a hair below a whole number from losing a frame:
        /// 2.9 s is 145 frames.
        /// </summary>
        public void Run(double seconds) => Step((int)Math.Round(seconds / 0.02));

        /// <summary>A press held for a few frames, then its release.</summary>
        public void Scratch(int holdFrames = 3)
        {
            // The frames between press and release give an animal in contact the chance to count
            // the hit. The release then clears GameConstants.hitonetime, without which the next
            // scratch would not count.
            Wolf.scratch();
            Step(holdFrames);
            Wolf.notScratch();
            Step();
        }

        public void Eat()
        {
            // No frame follows the release, so a caller that waits for the effect has to step on
            // by itself.
            Wolf.eat();
            Step(3);
            Wolf.notEat();
        }

        public void KillRabbit(RabitAnimator rabbit)
        {
            // The rabbit flees from the first hit on, so the wolf is put back on it before each
            // scratch. The hit count is shared and has to be 0 at the start for HitsToKill
            // scratches to be the right number.
            for (int i = 0; i < RabitAnimator.HitsToKill; i++)
            {
                Put(rabbit.Transform.Position);
                Scratch();
            }
            Assert.True(rabbit.rabbitDead);
        }
    }

    [Fact]
    public void Four_released_scratches_kill_a_rabbit_that_flees_from_the_first_while_one_held_scratch_counts_once()
    {
        var wild = new Wild(1);
        var rabbit = Assert.Single(wild.Rabbits);
        var flee = rabbit.GetComponent<Platform.SplineFollower>()!;
        wild.Put(rabbit.Transform.Position);
        wild.Wolf.scratch();
        // 40 frames are 0.8 s, longer than the scratch holds the gait, yet the count stays at 1
        // because the press has not been released.
        wild.Step(40);
        Assert.Equal(1, GameConstants.hitCount);
        Assert.True(rabbit.wolfDetected && flee.IsMoving);
        Assert.True(rabbit.GetComponent<Animator>()!.GetBool("isRun"));
        wild.Wolf.notScratch();
        wild.Step();

        // The held scratch was hit 1, so these are hits 2 and 3. The fourth, below, kills and sets
        // the shared count back to 0, ready for another animal.
        for (int hit = 2; hit <= 3; hit++)
        {
            wild.Put(rabbit.Transform.Position);
            wild.Scratch();
            Assert.Equal(hit, GameConstants.hitCount);
        }
        Assert.False(rabbit.rabbitDead);
        wild.Put(rabbit.Transform.Position);
        wild.Scratch();
        Assert.True(rabbit.rabbitDead);
        Assert.Equal(0, GameConstants.hitCount);
        Assert.True(rabbit.GetComponent<Animator>()!.GetBool("isDead"));
        Assert.True(rabbit.GetComponent<Rigidbody>()!.IsKinematic);
        // Taken right after the kill, in the middle of the flight, so that a body still moved
        // along its path would show up as a changed position a second later.
        Vector3 lies = rabbit.Transform.Position;
        wild.Run(1);
        Assert.False(flee.IsMoving);
        Assert.Equal(lies, rabbit.Transform.Position);
    }

    [Fact]
    public void Eating_a_live_rabbit_does_nothing_and_a_dead_one_wins_level_1_three_seconds_later()
    {
        var wild = new Wild(1);
        var rabbit = wild.Rabbits[0];
        wild.Put(rabbit.Transform.Position);
        wild.Eat();
        // Four seconds outlast the three that a win takes to show, so a win wrongly set off by
        // eating the live rabbit would be seen.
        wild.Run(4);
        Assert.False(rabbit.oneTimeLevelCheck);
        Assert.False(wild.Won);

        wild.KillRabbit(rabbit);
        wild.Put(rabbit.Transform.Position);
        wild.Wolf.eat();
        wild.Step(2);
        Assert.True(rabbit.oneTimeLevelCheck);
        // Letting go of the eat action does not call off the win that is already on its way.
        wild.Wolf.notEat();
        // Two frames and 2.9 s make 2.94 s, still short of the delay; the next 0.2 s bring it to
        // 3.14 s, past it.
        wild.Run(2.9);
        Assert.False(wild.Won);
        wild.Run(0.2);
        Assert.True(wild.Won);
    }

    [Fact]
    public void In_level_5_the_first_rabbit_eaten_only_clears_the_first_objective_and_the_second_wins()
    {
        var wild = new Wild(5);
        var (first, second) = (wild.Rabbits[0], wild.Rabbits[1]);
        // Killing this rabbit sets the shared hit count back to 0, which is why the second one
        // again takes the full number of scratches.
        wild.KillRabbit(first);
        wild.Put(first.Transform.Position);
        wild.Eat();
        // The wait is longer than the win delay, so the missing win is a decision of the level and
        // not just a matter of time.
        wild.Run(4);
        Assert.True(GameConstants.firstObjectiveCleared);
        Assert.False(wild.Won);

        wild.KillRabbit(second);
        wild.Put(second.Transform.Position);
        wild.Eat();
        wild.Run(3.2);
        Assert.True(wild.Won);
    }

    [Fact]
    public void A_bear_pressed_against_a_standing_wolf_attacks_once_and_a_new_contact_within_2_s_attacks_in_looks_only()
    {
        var wild = new Wild(2);
        var bear = Assert.Single(wild.Bears);
        var clips = bear.GetComponentInChildren<Animation>()!;
        // The timer holds the seconds since the bear's last attack attempt. 10 is well over the 2
        // s it has to wait, so the first contact does damage.
        bear.timer = 10f;
        wild.Put(bear.Transform.Position + new Vector3(0f, 0f, -6f));
        using var log = Log.Capture();
        // Waits at most 250 frames (5 s) for the bear to reach the wolf. If it never does, the
        // loop ends and the health assert fails.
        int frames = 0;
        while (wild.Health.currentHealth == 100 && frames++ < 250) wild.Step();
        Assert.Equal(90, wild.Health.currentHealth);
        Assert.Contains("currentHealth90", log.Texts);
        // Counts the contacts begun so far by the line the bear logs for each. The log captured
        // above has to stay open for as long as this is called.
        int Enters() => log.Texts.Count(t => t == "ontrigger Enter Function");

        // Backing off and meeting again within 2 s of the last attempt: the attack is in looks only.
        BackOffAndMeetAgain();
        Assert.InRange(bear.timer, 0f, 2f);
        // The clip is looked for in each of 20 frames, because checking only at the end could miss
        // an attack that had already played out.
        bool attackShown = false;
        for (int i = 0; i < 20; i++) { wild.Step(); attackShown |= clips.IsPlayingClip("Attack"); }
        Assert.True(attackShown);
        Assert.Equal(90, wild.Health.currentHealth);

        // The wolf stands its ground, held still, and so is the bear against it: one lasting contact, no more attacks.
        int enters = Enters();
        // Three seconds are more than the 2 s wait, so it is the lack of a new contact, and not
        // the timer, that keeps the health at 90.
        wild.Run(3);
        Assert.Equal(enters, Enters());
        Assert.Equal(90, wild.Health.currentHealth);
        Assert.True(bear.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(clips.IsPlayingClip("Attack"));

        // A contact that begins anew once 2 s have gone is an attack.
        BackOffAndMeetAgain();
        Assert.Equal(80, wild.Health.currentHealth);

        // Walks the wolf backward for 15 frames to break the contact, lets go, then waits up to
        // 150 frames (3 s) for the bear to catch up. The count is taken before the retreat, so the
        // return of the helper means a new contact has begun.
        void BackOffAndMeetAgain()
        {
            int before = Enters();
            wild.World.Input.SetAxis(Platform.PlayerDriver.Instance.ThrottleAxis, -1f, "test");
            wild.Run(0.3);
            wild.World.Input.SetAxis(Platform.PlayerDriver.Instance.ThrottleAxis, 0f, "test");
            int waited = 0;
            while (Enters() == before && waited++ < 150) wild.Step();
            Assert.True(Enters() > before);
        }
    }

    [Fact]
    public void A_standing_wolf_counts_every_scratch_on_the_bear_against_it_and_the_sixth_kills_it()
    {
        var wild = new Wild(2);
        var bear = Assert.Single(wild.Bears);
        bear.timer = 10f;
        wild.Put(bear.Transform.Position + new Vector3(0f, 0f, -6f));
        int frames = 0;
        while (wild.Health.currentHealth == 100 && frames++ < 250) wild.Step();
        wild.Run(0.5);
        Assert.True(wild.Wolf.GetComponent<Rigidbody>()!.IsKinematic); // standing: held still
        // One round is 11 frames of scratch and 35 of waiting, 0.92 s in all. That is longer than
        // the scratch holds the gait, so the wolf is standing again before the next one. The count
        // goes 1, 2, 3, 4, 5 and drops to 0 with the sixth.
        for (int hit = 1; hit <= BearAnimator.HitsToKill; hit++)
        {
            Assert.False(bear.bearDead);
            wild.Scratch(10);
            Assert.Equal(hit == BearAnimator.HitsToKill ? 0 : hit, GameConstants.hitCount);
            wild.Run(0.7);
        }
        Assert.True(bear.bearDead);
        Assert.Equal(90, wild.Health.currentHealth); // one contact, one attack
        wild.Run(3.2);
        Assert.True(wild.Won);
    }

    [Fact]
    public void A_wolf_at_exactly_the_bears_range_is_not_detected()
    {
        var wild = new Wild(2);
        var bear = wild.Bears[0];
        Vector3 at = bear.Transform.Position;
        // The range is exclusive: at exactly maxRange the bear stays where it is, and one
        // centimetre closer it sets off within two frames.
        wild.Put(at - new Vector3(0f, 0f, bear.maxRange));
        wild.Run(1);
        Assert.Equal(bear.maxRange, bear.distance);
        Assert.False(bear.wolfDetected);
        Assert.Equal(at, bear.Transform.Position);
        wild.Put(at - new Vector3(0f, 0f, bear.maxRange - 0.01f));
        wild.Step(2);
        Assert.True(bear.wolfDetected);
        Assert.True(bear.GetComponent<Animator>()!.GetBool("isRun"));
    }

    [Fact]
    public void Health_11_hit_for_10_leaves_1_which_kills_the_wolf_and_loses_the_level()
    {
        var wild = new Wild(2);
        using var log = Log.Capture();
        // Death comes at a health of 1, not 0: 11 - 10 = 1 is enough to fail the level, and the
        // slider shows that same 1.
        wild.Health.currentHealth = 11;
        wild.Health.TakeDamage(10);
        Assert.Equal(1, wild.Health.currentHealth);
        Assert.Equal(1f, wild.Health.healthSlider.Value);
        Assert.Contains("currentHealth1", log.Texts);
        Assert.True(GameConstants.isLevelFail);
        Assert.True(wild.Wolf.wolf.GetComponent<Animation>()!.IsPlayingClip("death"));
        // The panel follows the death after a pause, so the loss is read 1.3 s later and not at
        // once.
        wild.Run(1.3);
        Assert.True(wild.Lost);
    }

    [Fact]
    public void Six_scratches_in_contact_kill_a_bear_and_win_level_2_and_a_dead_bear_attacks_no_more()
    {
        var wild = new Wild(2);
        var bear = wild.Bears[0];
        wild.Put(bear.Transform.Position + new Vector3(0f, 0f, -6f));
        wild.Run(1.5);
        // Pressing into the bear keeps the contact, so every scratch lands.
        wild.World.Input.SetAxis(Platform.PlayerDriver.Instance.ThrottleAxis, 0.5f, "test");
        wild.Run(0.5);
        // The loop stops at the kill, since a further scratch would be aimed at a dead bear. As in
        // the standing fight, the 0.7 s let the gait return between scratches.
        for (int i = 0; i < BearAnimator.HitsToKill && !bear.bearDead; i++) { wild.Scratch(10); wild.Run(0.7); }
        Assert.True(bear.bearDead);
        Assert.True(bear.GetComponent<Animator>()!.GetBool("isDead"));
        int health = wild.Health.currentHealth;
        // Puts the timer past the 2 s wait, so that the wait cannot be what keeps the dead bear
        // from doing damage.
        bear.timer = 10f;
        wild.World.Input.SetAxis(Platform.PlayerDriver.Instance.ThrottleAxis, 0f, "test");
        wild.Run(3.2);
        Assert.True(wild.Won);
        Assert.Equal(health, wild.Health.currentHealth);
    }

    [Fact]
    public void Scratches_far_from_a_bear_count_nothing_on_it_even_while_it_runs_through_the_forest()
    {
        var wild = new Wild(8);
        var far = wild.Bears.OrderByDescending(b => b.Transform.Position.Z).First();
        // Sets the bear running by hand, as the wolf is too far off to be detected.
        far.wolfDetected = true;
        Vector3 from = far.Transform.Position;
        // Eight scratches are more than HitsToKill, so if they counted from afar a bear would die.
        // The distance checked below proves that the bear really was moving meanwhile.
        for (int i = 0; i < 8; i++) { wild.Scratch(); wild.Run(0.8); }
        Assert.True(Vector3.Distance(from, far.Transform.Position) > 10f, "the bear ran");
        Assert.Equal(0, GameConstants.hitCount);
        Assert.All(wild.Bears, b => Assert.False(b.bearDead));
    }

    [Fact]
    public void Howling_outside_a_spot_or_inside_without_a_player_does_nothing_and_inside_as_the_player_wins_level_3()
    {
        var wild = new Wild(3);
        var spot = Assert.Single(wild.Spots);
        Assert.False(wild.Gpm.howlButton.ActiveSelf);
        wild.Wolf.Howl();
        // Longer than the 3 s a win needs, so that an objective met by mistake would have time to
        // show.
        wild.Run(4);
        wild.Wolf.notHowl();
        Assert.False(spot.oneTimeLevelCheck);

        // The spot goes by the tag, so the same wolf without "Player" can stand in it and howl to
        // no effect.
        wild.Wolf.GameObject.Tag = "Untagged";
        wild.Put(spot.Transform.Position);
        wild.Step(2);
        Assert.False(wild.Gpm.howlButton.ActiveSelf);
        wild.Wolf.Howl();
        wild.Run(4);
        wild.Wolf.notHowl();
        Assert.False(spot.oneTimeLevelCheck);
        Assert.False(wild.Won);

        wild.Wolf.GameObject.Tag = "Player";
        // The wolf is already inside the spot when it gets its tag back. Moving it 30 m away for
        // two frames makes the next Put a fresh entry, which is what brings up the howl button.
        wild.Put(spot.Transform.Position + new Vector3(30f, 0f, 0f));
        wild.Step(2);
        wild.Put(spot.Transform.Position);
        wild.Step(2);
        Assert.True(wild.Gpm.howlButton.ActiveSelf);
        wild.Wolf.Howl();
        wild.Step(2);
        Assert.True(spot.oneTimeLevelCheck);
        wild.Run(3.1);
        Assert.True(wild.Won);
    }

    [Fact]
    public void In_level_6_the_first_spot_only_clears_the_first_objective()
    {
        var wild = new Wild(6);
        // The order of the pairs matters: the first howl sets firstObjectiveCleared and wins
        // nothing, and the second finds it set and wins. Swapping the two results would ask the
        // first spot for a win.
        foreach (var (spot, wins) in new[] { (wild.Spots[0], false), (wild.Spots[1], true) })
        {
            wild.Put(spot.Transform.Position);
            wild.Step(2);
            wild.Wolf.Howl();
            wild.Step(2);
            wild.Wolf.notHowl();
            wild.Run(3.2);
            Assert.True(GameConstants.firstObjectiveCleared);
            Assert.Equal(wins, wild.Won);
        }
    }

    [Fact]
    public void The_look_out_sees_the_wolf_and_starts_the_run_animation_of_a_rabbit_that_stays_put()
    {
        var wild = new Wild(1);
        var rabbit = wild.Rabbits[0];
        Vector3 at = rabbit.Transform.Position;
        // Six metres along the rabbit's own forward direction puts the wolf in its line of sight
        // but out of contact.
        wild.Put(at + rabbit.Transform.Forward * 6f);
        using var log = Log.Capture();
        wild.Run(2);
        Assert.Contains("RayCast hit is: Player", log.Texts);
        Assert.True(rabbit.GetComponent<Animator>()!.GetBool("isRun"));
        Assert.True(rabbit.GetComponentInChildren<Animation>()!.IsPlayingClip("Run"));
        // Being seen and being hit are separate: the look-out changes only the animation, while
        // wolfDetected and the movement along the path come with the first scratch.
        Assert.False(rabbit.wolfDetected);
        Assert.False(rabbit.GetComponent<Platform.SplineFollower>()!.IsMoving);
        Assert.Equal(at, rabbit.Transform.Position);
    }
}

/// <summary>The wilderness as a player meets it: the run key, the end of a lost hunt, the rabbit's chase, the bear's strength, the pedals.</summary>
public class WildernessPlayTests
{
    static World Boot(int level)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = WildernessScene.Name, Level = level });
        world.Step(0.02);
        world.RunFor(4.8); // past the mission dialog
        return world;
    }

    [Fact]
    public void Run_is_a_held_key_that_runs_only_while_the_wolf_goes_forward()
    {
        var world = Boot(3);
        var wolf = world.FindObjectOfType<AnimationLoader>()!;
        var clips = wolf.wolf.GetComponent<Animation>()!;
        var controller = wolf.GetComponent<Platform.VehicleController>()!;
        // A duration of 0 changes the key without letting the world run, so that lifting W and
        // pressing S reach the wolf as one switch, with no standing still in between. The local
        // function hides the enum's name, hence Engine.Key in the calls.
        void Key(Key key, bool down, double seconds = 0.1) { world.Input.SetKey(key, down); world.RunFor(seconds); }

        // Run held first, then walk: it runs.
        Key(Engine.Key.LeftShift, true);
        Key(Engine.Key.W, true, 0.5);
        Assert.True(wolf.IsRunning);
        Assert.True(clips.IsPlayingClip("run"));
        Assert.Equal(AnimationLoader.RunSpeed, controller.topSpeed);
        // Walking back with run held walks back.
        Key(Engine.Key.W, false, 0f);
        Key(Engine.Key.S, true, 0.3);
        Assert.False(wolf.IsRunning);
        Assert.Equal(-1f, clips["walk"].Speed);
        Assert.True(clips.IsPlayingClip("walk"));
        // Forward again, still held: running again.
        Key(Engine.Key.S, false, 0f);
        Key(Engine.Key.W, true, 0.3);
        Assert.True(wolf.IsRunning);
        // Letting go of walk stands, held still, rather than coasting on a run.
        Key(Engine.Key.W, false, 0.1);
        Assert.False(wolf.IsRunning);
        Assert.True(clips.IsPlayingClip("idleNormal"));
        Assert.True(wolf.GetComponent<Rigidbody>()!.IsKinematic);
        // Released while running: it walks.
        Key(Engine.Key.W, true, 0.3);
        Key(Engine.Key.LeftShift, false, 0.1);
        Assert.False(wolf.IsRunning);
        Assert.True(clips.IsPlayingClip("walk"));
        Assert.Equal(AnimationLoader.WalkSpeed, controller.topSpeed);
    }

    [Fact]
    public void A_wolf_out_of_strength_lies_dead_in_the_deaths_last_pose_and_the_panel_says_why()
    {
        var world = Boot(2);
        var wolf = world.FindObjectOfType<AnimationLoader>()!;
        var death = wolf.wolf.GetComponent<Animation>()!["death"];
        // The throttle stays forward throughout, so the death has to hold out against a gait that
        // would otherwise walk.
        world.Input.SetAxis(Platform.PlayerDriver.Instance.ThrottleAxis, 1f, "test");
        world.FindObjectOfType<PlayerHealth>()!.TakeDamage(100);
        world.RunFor(0.5);
        Assert.True(death.IsPlaying);
        // At 0.5 s a clip begun on the hit stands near 0.5. A lower bound of 0.4 rules out one
        // that is started over in each frame.
        Assert.InRange(death.Time, 0.4f, death.Length);
        world.RunFor(2);
        var gpm = world.FindObjectOfType<GamePlayManager>()!;
        Assert.True(gpm.levelFailPanel.ActiveSelf);
        Assert.True(death.IsPlaying);
        // The clip has stopped at its full length but still counts as playing, which is what keeps
        // the body in the last pose.
        Assert.Equal(death.Length, death.Time);
        Assert.Equal(WolfFall.OutOfStrength, Builders.CardOf(gpm.levelFailPanel).Find("Hint")!.GameObject.GetComponent<Label>()!.Text);
        // No control brings it back to its feet.
        wolf.scratch();
        world.Step(0.02);
        Assert.True(death.IsPlaying);
    }

    [Fact]
    public void A_wolf_out_of_time_stands_and_the_panel_says_the_time_ran_out()
    {
        var world = Boot(2);
        var gpm = world.FindObjectOfType<GamePlayManager>()!;
        var clips = world.FindObjectOfType<AnimationLoader>()!.wolf.GetComponent<Animation>()!;
        // Shortens the countdown to 1.5 s, so the 3 s that follow cover both its end and the pause
        // before the panel.
        gpm.time.timeLeft = 1.5f;
        world.RunFor(3);
        Assert.True(gpm.levelFailPanel.ActiveSelf);
        Assert.False(clips["death"].IsPlaying);
        Assert.Equal(WolfFall.OutOfTime, Builders.CardOf(gpm.levelFailPanel).Find("Hint")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_rabbit_outpaces_a_walk_not_a_run_blocks_the_wolf_and_sits_at_the_end_of_its_path()
    {
        // Top speeds are in km/h and the rabbit's speed in m/s, hence the 3.6. A walk of 20 km/h
        // is about 5.6 m/s, so the rabbit has to do at least 6.1, and at least 0.5 m/s less than a
        // run.
        Assert.InRange(WildernessScene.RabbitSpeed, AnimationLoader.WalkSpeed / 3.6f + 0.5f, AnimationLoader.RunSpeed / 3.6f - 0.5f);
        var world = Boot(1);
        var rabbit = world.FindObjectOfType<RabitAnimator>()!;
        var wolf = world.FindObjectOfType<AnimationLoader>()!;
        // Walked straight at, the rabbit's body stops the wolf short of it, still inside its trigger.
        Vector3 at = rabbit.Transform.Position;
        Vector3 toward = Vector3.Normalize((at - wolf.Transform.Position) with { Y = 0f });
        wolf.Transform.Position = at - toward * 5f;
        wolf.Transform.Rotation = Rotation.LookRotation(toward);
        world.Input.SetAxis(Platform.PlayerDriver.Instance.ThrottleAxis, 0.6f, "test");
        world.RunFor(2.5);
        // The distance still to go, measured along the line of approach. It would turn negative if
        // the wolf had passed through the rabbit, and stay near 5 if it had not moved.
        float ahead = Vector3.Dot(at - wolf.Transform.Position, toward);
        Assert.InRange(ahead, 0.5f, 2.25f);

        var flee = rabbit.GetComponent<Platform.SplineFollower>()!;
        // Starts the flight by hand, without a scratch, and sets the flag that goes with it. The
        // 60 s are there to let the rabbit reach the end of its path.
        flee.StartMoving();
        rabbit.wolfDetected = true;
        var clips = rabbit.GetComponentInChildren<Animation>()!;
        world.RunFor(60);
        Assert.True(flee.IsFinished);
        Assert.True(clips.IsPlayingClip("Idle"));
    }

    [Fact]
    public void The_bears_strength_shows_while_it_is_on_the_wolf_and_counts_down_with_each_hit()
    {
        var world = Boot(8);
        // The gauge starts hidden, so an ordinary search for active objects would not do here.
        var gauge = world.FindIncludingInactive("BearGauge")!;
        var left = gauge.Transform.Find("Left")!.GameObject.GetComponent<Label>()!;
        var bears = world.FindObjectsOfType<BearAnimator>();
        Assert.False(gauge.ActiveSelf);
        // Setting the flag is enough to bring up the gauge; the bear need not be near the wolf.
        bears[0].wolfDetected = true;
        world.Step(0.02);
        Assert.True(gauge.ActiveSelf);
        Assert.Equal("6 scratches left", left.Text);
        // Under the health gauge and the way guide, clear of both.
        world.ScreenWidth = 800;
        world.ScreenHeight = 600;
        world.UI.Invalidate();
        var layout = world.UI.Layout();
        // Single throws if a name is missing from the layout or occurs twice, so a gauge that was
        // not laid out cannot pass as clear of the others.
        Rect RectOf(string name) => layout.Single(e => e.Object.Name == name).ScreenRect;
        // The comparisons are strict, so edges that only touch are no overlap: with a ending at
        // 100 and b starting at 100, b.X < a.XMax is false.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        Assert.False(Overlap(RectOf("BearGauge"), RectOf("HealthGauge")));
        foreach (var e in layout.Where(e => e.Object.Name == "WayGuide")) Assert.False(Overlap(RectOf("BearGauge"), e.ScreenRect));
        // The label shows HitsToKill less the shared count: 6 - 5 = 1, which also calls for the
        // singular.
        GameConstants.hitCount = 5;
        world.Step(0.02);
        Assert.Equal("1 scratch left", left.Text);
        Assert.Equal(1f, gauge.GetComponentInChildren<Slider>()!.Value);
        bears[0].bearDead = true;
        world.Step(0.02);
        Assert.False(gauge.ActiveSelf);
    }

    [Theory]
    [InlineData(OnScreenControlsMode.On, true)]
    [InlineData(OnScreenControlsMode.Off, false)]
    public void The_walk_and_back_buttons_follow_the_on_screen_controls_setting(OnScreenControlsMode mode, bool shown)
    {
        var world = Boot(1);
        // The setting changes after the level has started, so the pedals have to follow it during
        // play and not just when they are built.
        world.Settings.SetOnScreenControls(mode);
        world.Step(0.02);
        Assert.Equal(shown, world.FindIncludingInactive("GasPedal")!.ActiveSelf);
        Assert.Equal(shown, world.FindIncludingInactive("BrakePedal")!.ActiveSelf);
    }
}

/// <summary>The wilderness as a mode: its session facts, progress, level selection and markers.</summary>
public class WildernessModeTests
{
    /// <summary>
    /// Stops after the first frame, while the mission dialog is still to come, unlike the Boot of
    /// WildernessPlayTests, which runs past it. Tests that need time to have gone by run on by
    /// themselves.
    /// </summary>
    static World Boot(int level, string scene = WildernessScene.Name)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = scene, Level = level });
        world.Step(0.02);
        return world;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_wolfs_controls_leave_the_mission_dialog_clear_and_each_other_too(int width, int height)
    {
        var world = Boot(3);
        world.ScreenWidth = width;
        world.ScreenHeight = height;
        world.RunFor(1); // the dialog has popped in to its full size
        // Shows the controls and the dialog all at once, the most crowded the screen can get with
        // them, whatever the state of the level would show.
        foreach (string name in new[] { "RunButton", "HowlButton", "MissionDialog" })
            world.FindIncludingInactive(name)!.SetActive(true);
        world.UI.Invalidate();
        var layout = world.UI.Layout();
        var dialog = layout.Single(e => e.Object.Name == "MissionDialog").ScreenRect;
        var buttons = layout.Where(e => e.Object.GetComponent<Button>() != null && e.Object.ActiveInHierarchy).ToList();
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        // Makes sure that the list holds the wolf's controls, as the checks below would pass on an
        // empty one.
        Assert.Contains(buttons, b => b.Object.Name == "RunButton");
        Assert.All(buttons, b => Assert.False(Overlap(b.ScreenRect, dialog), $"{b.Object.Name} covers the mission dialog"));
        // Starting j at i + 1 compares each pair once and no button with itself.
        for (int i = 0; i < buttons.Count; i++)
        for (int j = i + 1; j < buttons.Count; j++)
            Assert.False(Overlap(buttons[i].ScreenRect, buttons[j].ScreenRect), $"{buttons[i].Object.Name} overlaps {buttons[j].Object.Name}");
    }

    [Fact]
    public void A_won_level_saves_under_the_wildernesss_own_key_and_next_level_reloads_the_wilderness()
    {
        var world = Boot(1);
        var gpm = world.FindObjectOfType<GamePlayManager>()!;
        Assert.Same(WildernessLevels.Mode, GameModes.Current);
        Assert.Equal(GameInputModes.Wolf, world.Input.Mode);
        // Read before the win, so that the campaign's progress can be shown to stay the same while
        // the wilderness's own key goes to 2.
        int campaign = world.Prefs.GetInt(GameConstants.unlockedLevels, 0);
        gpm.LevelComplete();
        Assert.Equal(2, world.Prefs.GetInt("unlockedLevels.Wilderness", 0));
        Assert.Equal(campaign, world.Prefs.GetInt(GameConstants.unlockedLevels, 0));
        gpm.nextBtn.GetComponent<Button>()!.Click();
        // The click only asks for the change of scene; two frames let it take place before the
        // active scene is read.
        world.Step(0.02);
        world.Step(0.02);
        Assert.Equal(WildernessScene.Name, world.Scenes.ActiveScene);
        // Level 2 has exactly one bear, so this shows that the next level was loaded.
        Assert.Single(world.FindObjectsOfType<BearAnimator>());
    }

    [Fact]
    public void The_wolfs_keys_press_and_release_its_actions_and_act_only_where_their_control_shows()
    {
        var world = Boot(3);
        var wolf = world.FindObjectOfType<AnimationLoader>()!;
        void Key(Engine.Key key, bool down) { world.Input.SetKey(key, down); world.Step(0.02); }
        Key(Engine.Key.F, true);
        Assert.True(wolf.isAttacking);
        // Stands for a hit counted during the press. That the key's release clears it shows the
        // key ends the scratch in the same way as notScratch does.
        GameConstants.hitonetime = true;
        Key(Engine.Key.F, false);
        Assert.False(wolf.isAttacking);
        Assert.False(GameConstants.hitonetime);
        Key(Engine.Key.E, true);
        Assert.True(wolf.isEatting);
        Key(Engine.Key.E, false);
        Assert.False(wolf.isEatting);
        // Standing, away from any howling spot: neither run nor howl is on offer.
        world.RunFor(1);
        Key(Engine.Key.LeftShift, true);
        Key(Engine.Key.H, true);
        // A howl would have taken the gait away and cleared updateCheck, so both flags show that
        // the H key was passed over.
        Assert.True(wolf.updateCheck);
        Assert.False(wolf.ishowling);
        Key(Engine.Key.LeftShift, false);
        Key(Engine.Key.H, false);
        var gpm = world.FindObjectOfType<GamePlayManager>()!;
        Assert.False(gpm.pausePanel.Transform.Find("Card/Vehicles")!.GameObject.ActiveSelf);

        // A rebound key moves the action and the caption on its control with it.
        var caption = world.Find("AttackButton")!.Transform.Find("Key")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("F", caption.Text);
        // The caption is read after the next key press, whose frame gives the label the chance to
        // take over the new binding.
        Assert.True(world.Input.Bindings.Rebind(GameInputModes.Wolf, GameActions.Attack, Engine.Key.G).Done);
        Key(Engine.Key.G, true);
        Assert.True(wolf.isAttacking);
        Assert.Equal("G", caption.Text);
        Key(Engine.Key.G, false);
        Assert.False(wolf.isAttacking);
    }

    [Fact]
    public void Level_8_is_the_last_and_still_shows_its_marker_on_the_bear_to_fight()
    {
        var world = Boot(8);
        var gpm = world.FindObjectOfType<GamePlayManager>()!;
        Assert.False(gpm.nextBtn.ActiveSelf);
        // The marker is read after 5 s, once the opening of the level is over.
        world.RunFor(5);
        var marker = Assert.Single(gpm.arrows).GetComponent<MyLookAt>()!;
        Assert.True(marker.GameObject.ActiveSelf);
        var target = world.FindObjectOfType<ObjectiveTarget>()!;
        Assert.Same(target.Transform, marker.target);
        // With no bear killed yet, the target is the first in its list, and the marker follows the
        // target's transform rather than the bear itself.
        Assert.Same(target.bears[0], target.Current);
        Assert.Matches(@"^Targets: \d+ M$", marker.distTxt.Text);
    }

    [Fact]
    public void The_level_selection_of_the_wilderness_offers_its_eight_levels_locked_beyond_its_progress()
    {
        var world = new World();
        GameBoot.Configure(world, new BootOptions());
        // Progress and mode have to be in place before the scene loads, because the locks are read
        // after a single frame. A progress of 3 opens levels 1 to 3 and leaves the locks of 4 to 8
        // showing.
        world.Prefs.SetInt("unlockedLevels.Wilderness", 3);
        GameModes.Current = WildernessLevels.Mode;
        world.Scenes.Load("LevelSelection");
        world.Step(0.02);
        var selection = world.FindObjectOfType<LevelSelection>()!;
        Assert.Equal(8, selection.locks.Length);
        Assert.Equal([false, false, false, true, true, true, true, true], selection.locks.Select(l => l.ActiveSelf));
    }
}
