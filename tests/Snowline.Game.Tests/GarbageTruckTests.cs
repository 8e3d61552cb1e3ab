/*
 * Checks the garbage truck's pickup, its time penalties for bumps, the civilian's walk back and
 * the stop that sets a pickup off. Rig builds a small session, turns the player object into a
 * truck with the parts it needs, and steps once so that the components are live. Tests then call
 * the truck directly or feed it contacts, advance simulated time with Step or StepUntil, and look
 * at the session and at GameConstants. Those constants are static and outlive a test, so a Rig
 * sets the level before it builds anything.
 */
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class GarbageTruckTests
{
    sealed class Rig
    {
        public readonly MiniSession S = new();
        public readonly GarbageTruck Truck;
        public readonly GameObject Next;

        /// <summary>
        /// All references are set before the single step at the end, so the truck and the walker
        /// first run fully wired. The next destination starts hidden and the walker starts with go
        /// off, which lets tests see the moment either one changes.
        /// </summary>
        public Rig(int level)
        {
            GameConstants.activeLevel = level;
            var truck = S.Gpm.player;
            truck.AddComponent<Animator>();
            Truck = truck.AddComponent<GarbageTruck>();
            Truck.gpm = S.Gpm;
            Truck.hooks = new GameObject(S.World, "hooks", truck.Transform);
            Truck.trashCan = new GameObject(S.World, "trashCan", truck.Transform);
            Truck.garbage = new GameObject(S.World, "garbage");
            Next = new GameObject(S.World, "nextDestination");
            Next.SetActive(false);
            Truck.nextDestination = Next;
            var civilian = new GameObject(S.World, "civilian");
            civilian.AddComponent<Animator>();
            var path = new GameObject(S.World, "path");
            new GameObject(S.World, "p0", path.Transform);
            var walker = civilian.AddComponent<MyWayPoint>();
            walker.path = path;
            walker.go = false;
            Truck.civilian = civilian;
            S.Step();
        }

        /// <summary>Freezes the truck and hides the play view, as the stop does, then starts the lift.</summary>
        public double Pickup()
        {
            S.Gpm.mainCam.SetActive(false);
            S.Gpm.mainCanvas.SetActive(false);
            S.Gpm.player.GetComponent<Rigidbody>()!.IsKinematic = true;
            // The time is read before the lift starts, so callers can add the lift's delays
            // straight to the returned value.
            double at = S.Now;
            Truck.pickUpGarbage();
            return at;
        }
    }

    [Fact]
    public void The_lift_hands_control_back_15_3_s_after_the_pickup_and_level_1_completes_1_5_s_later()
    {
        var r = new Rig(1);
        double start = r.Pickup();
        Assert.Same(r.Truck.hooks.Transform, r.Truck.trashCan.Transform.Parent);
        Assert.True(r.Truck.GetComponent<Animator>()!.GetBool("isPick"));

        // 15.28 s is one 0.02 s step short of the hand-over. Checking both sides of that step pins
        // the moment, where a single late check would also accept a lift that ends too early.
        r.S.StepUntil(start + 15.28);
        Assert.False(r.S.Gpm.mainCam.ActiveSelf);
        Assert.True(r.Truck.GetComponent<Animator>()!.GetBool("isDrop"));
        r.S.StepUntil(start + 15.3);
        Assert.True(r.S.Gpm.mainCam.ActiveSelf);
        Assert.True(r.S.Gpm.mainCanvas.ActiveSelf);
        Assert.False(r.S.Gpm.player.GetComponent<Rigidbody>()!.IsKinematic);
        // The can hung on the hooks during the lift, so being back under the truck shows that it
        // was moved twice.
        Assert.Same(r.Truck.Transform, r.Truck.trashCan.Transform.Parent);
        Assert.False(r.Truck.trashCan.ActiveSelf);
        Assert.False(r.Truck.garbage.ActiveSelf);

        r.S.StepUntil(start + 15.3 + 1.48);
        Assert.False(GameConstants.isLevelComplete);
        r.S.StepUntil(start + 15.3 + 1.5);
        Assert.True(GameConstants.isLevelComplete);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Levels_2_and_3_only_hand_control_back(int level)
    {
        var r = new Rig(level);
        double start = r.Pickup();
        // 30 s is far beyond 15.3 + 1.5 = 16.8 s, when level 1 would have completed, so a late
        // completion would show up here too.
        r.S.StepUntil(start + 30);
        Assert.True(r.S.Gpm.mainCam.ActiveSelf);
        Assert.False(GameConstants.isLevelComplete);
        Assert.False(r.Next.ActiveSelf);
        Assert.False(GameConstants.firstObjectiveCleared);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void From_level_4_the_first_return_opens_the_next_stop_and_the_second_completes(int level)
    {
        var r = new Rig(level);
        double start = r.Pickup();
        // 20 s is also past the 16.8 s at which a completion would be seen, so the false flag
        // below means that the first return really did not complete the level.
        r.S.StepUntil(start + 20);
        Assert.True(r.Next.ActiveSelf);
        Assert.True(GameConstants.firstObjectiveCleared);
        Assert.False(GameConstants.isLevelComplete);

        // Pickup hides the view and freezes the truck again, so the second round starts from the
        // same state as the first. Only firstObjectiveCleared and the opened destination differ.
        double second = r.Pickup();
        r.S.StepUntil(second + 15.3 + 1.48);
        Assert.False(GameConstants.isLevelComplete);
        r.S.StepUntil(second + 15.3 + 1.5);
        Assert.True(GameConstants.isLevelComplete);
    }

    [Fact]
    public void Every_bump_logs_test_and_only_traffic_costs_3_s_once_per_contact()
    {
        var r = new Rig(1);
        r.S.Gpm.time.timeLeft = 60f;
        var wall = new GameObject(r.S.World, "wall").AddComponent<BoxCollider>();
        var own = r.S.Body(r.S.Gpm.player);
        using var log = Log.Capture();

        // Three cars, three collisions.
        for (int i = 0; i < 3; i++) Contacts.Collide(r.Truck, own, new GameObject(r.S.World, "car") { Tag = "Enemy" }.AddComponent<BoxCollider>());
        Contacts.Collide(r.Truck, own, wall);
        // Three cars at 3 s each take 60 down to 51, and the wall takes nothing. Each car has its
        // own collider, so the three hits count apart although no time passes between them. The
        // log gets four entries because the wall is logged as well.
        Assert.Equal(51f, r.S.Gpm.time.timeLeft, 3);
        Assert.Equal(4, log.Texts.Count(t => t == "test"));
    }

    // A car's contact with the truck, step by step: E begins, s stays, x ends, . nothing (0.02 s each).
    [Theory]
    [InlineData("Esssssssx", 1)]                            // one scrape
    [InlineData("Essx" + "..........." + "Esssx", 1)]       // a turning car's side, let go of for 0.24 s
    [InlineData("Ex" + "............." + "Ex", 1)]          // let go of for 0.28 s: still the same bump
    [InlineData("Ex" + "......................." + "Ex", 2)] // two hits 0.5 s apart
    [InlineData("Ex" + "..............." + "Ess" + "................" + "Ex", 3)] // three hits, each let go of for over 0.3 s
    public void One_continuous_touch_is_one_bump_and_hits_apart_cost_3_s_each(string steps, int bumps)
    {
        var r = new Rig(1);
        r.S.Gpm.time.timeLeft = 60f;
        var car = new GameObject(r.S.World, "car") { Tag = "Enemy" }.AddComponent<BoxCollider>();
        var own = r.S.Body(r.S.Gpm.player);
        // Each character is one 0.02 s step, and a dot only lets time pass. The gap between an x
        // and the next E is therefore the dots plus one: 11 dots make 12 steps, or 0.24 s, which
        // still joins both touches, while 15 dots make 0.32 s and start a new bump.
        foreach (char c in steps)
        {
            if (c != '.') Contacts.Collide(r.Truck, own, car, c switch { 'E' => "Enter", 's' => "Stay", _ => "Exit" });
            r.S.Step();
        }
        Assert.Equal(60f - bumps * GarbageTruck.PenaltySeconds, r.S.Gpm.time.timeLeft, 3);
    }

    [Fact]
    public void A_held_bump_with_a_real_body_costs_once()
    {
        var r = new Rig(1);
        r.S.Gpm.time.timeLeft = 60f;
        var truck = r.S.Gpm.player;
        // The truck is kinematic so the contact cannot push it away, and the car has no gravity so
        // it does not drop out of the touch. With centres 0.5 m apart they meet from the start.
        truck.GetComponent<Rigidbody>()!.IsKinematic = true;
        truck.Transform.Position = new System.Numerics.Vector3(0f, 0f, 0f);
        var car = new GameObject(r.S.World, "car") { Tag = "Enemy" };
        car.Transform.Position = new System.Numerics.Vector3(0.5f, 0f, 0f);
        car.AddComponent<BoxCollider>();
        car.AddComponent<Rigidbody>().UseGravity = false;
        // 100 steps are 2 s of contact, yet only one penalty of 3 s comes off. The exact 57 also
        // shows that the countdown itself does not run in this rig.
        r.S.Step(100);
        Assert.Equal(57f, r.S.Gpm.time.timeLeft, 3);
    }

    [Fact]
    public void The_civilian_turns_back_and_is_gone_5_s_after_the_return_starts()
    {
        var r = new Rig(1);
        var walker = r.Truck.civilian.GetComponent<MyWayPoint>()!;
        double start = r.S.Now;
        r.Truck.CivilianReturn();
        Assert.True(walker.reverse);
        Assert.True(r.Truck.civilian.GetComponent<Animator>()!.GetBool("isWalking"));
        r.S.StepUntil(start + 0.5);
        Assert.True(walker.go);
        // 4.98 s is the last step before the civilian goes, so the two checks fix the moment to
        // one step.
        r.S.StepUntil(start + 4.98);
        Assert.True(r.Truck.civilian.ActiveSelf);
        r.S.StepUntil(start + 5.0);
        Assert.False(r.Truck.civilian.ActiveSelf);
    }

    [Fact]
    public void Bumps_that_take_the_countdown_to_zero_lose_by_the_timer_s_own_rule()
    {
        var r = new Rig(1);
        var timer = r.S.Gpm.time;
        // Here the countdown has to run, unlike in the other bump tests, so the timer gets its
        // label before its object is switched on.
        timer.text = new GameObject(r.S.World, "timerText").AddComponent<Label>();
        timer.GameObject.SetActive(true);
        r.S.Step();
        // Set after the step, so that no running time is taken off it. The three hits follow
        // without a step between them and give exactly 8 - 9 = -1. The truck leaves the value
        // below zero, and the timer declares the loss on its next step.
        timer.timeLeft = 8f;
        for (int i = 0; i < 3; i++) Contacts.Collide(r.Truck, r.S.Body(r.S.Gpm.player), new GameObject(r.S.World, "car") { Tag = "Enemy" }.AddComponent<BoxCollider>());
        Assert.Equal(-1f, timer.timeLeft, 3);
        r.S.Step();
        Assert.True(GameConstants.isLevelFail);
    }

    /// <summary>
    /// Builds a complete stop at the given place, with a three-point path for the civilian. It
    /// borrows the truck's own civilian, and its cut camera starts off so that a test can see the
    /// stop switch it on.
    /// </summary>
    GarbageStop StopAt(Rig r, System.Numerics.Vector3 at)
    {
        var o = new GameObject(r.S.World, "stop");
        o.Transform.Position = at;
        var stop = o.AddComponent<GarbageStop>();
        stop.gpm = r.S.Gpm;
        stop.truck = r.Truck;
        stop.pile = new GameObject(r.S.World, "pile", o.Transform);
        stop.can = new GameObject(r.S.World, "can", o.Transform);
        var path = new GameObject(r.S.World, "civilianPath", o.Transform);
        for (int i = 0; i < 3; i++) new GameObject(r.S.World, "p" + i, path.Transform);
        stop.civilianPath = path.Transform;
        stop.civilian = r.Truck.civilian;
        stop.cutCamera = new GameObject(r.S.World, "cut", o.Transform);
        stop.cutCamera.SetActive(false);
        return stop;
    }

    [Theory]
    [InlineData(0f, 0f, true)]    // standing inside
    [InlineData(1f, 0f, false)]   // rolling through at 1 m/s
    [InlineData(0f, 12f, false)]  // standing beside it, across the kerb
    public void A_stop_starts_once_the_truck_stands_inside_it_for_half_a_second(float speed, float aside, bool starts)
    {
        var r = new Rig(2);
        var player = r.S.Gpm.player;
        var body = player.GetComponent<Rigidbody>()!;
        var stop = StopAt(r, player.Transform.Position + new System.Numerics.Vector3(aside, 0f, 0f));
        double from = r.S.Now;
        // Runs 24 steps, just short of the half second. The 1e-9 absorbs rounding in the summed
        // time, which could otherwise let one more step through and reach the limit.
        while (r.S.Now < from + 0.48 - 1e-9)
        {
            // The speed is written again before each step, so that nothing in the simulation can
            // slow the rolling truck to a stand and start the pickup by accident.
            body.Velocity = new System.Numerics.Vector3(0f, 0f, speed);
            r.S.Step();
        }
        Assert.False(stop.Started);
        // Another 2 s give the stop ample time to start, so a false result means it refused and
        // was not merely late.
        for (int i = 0; i < 100; i++)
        {
            body.Velocity = new System.Numerics.Vector3(0f, 0f, speed);
            r.S.Step();
        }
        Assert.Equal(starts, stop.Started);
        if (!starts) return;
        Assert.True(body.IsKinematic);
        Assert.False(r.S.Gpm.mainCam.ActiveSelf);
        Assert.False(r.S.Gpm.mainCanvas.ActiveSelf);
        Assert.True(stop.cutCamera.ActiveSelf);
        // The stop hands its own pile to the truck, replacing the one from the Rig, so the lift
        // clears the garbage that lies at this stop.
        Assert.Same(stop.pile, r.Truck.garbage);
        Assert.Same(r.Truck.hooks.Transform, r.Truck.trashCan.Transform.Parent);
        Assert.True(r.Truck.civilian.ActiveSelf);
    }
}
