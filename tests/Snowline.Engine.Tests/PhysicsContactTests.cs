/*
 * Tests which contact calls the engine raises, in what order and for whom, by stepping small
 * scenes of boxes and comparing the text lines their listeners write. A test builds objects
 * through the fixture, attaches listeners, moves or switches something, calls Step and reads the
 * lines with TakeContacts. That read also empties the log, so an assertion covers only the steps
 * since the previous read. Small private components record what the lines leave out, such as
 * normals and impact velocities. xUnit creates the class anew for each test case, so no world or
 * log carries over.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.Tests.PhysicsFixture;

namespace Snowline.Engine.Tests;

public class PhysicsContactTests
{
    readonly PhysicsFixture f = new();

    // A kinematic trigger blade moved by hand over a static snow piece.
    (GameObject blade, GameObject snow) BladeAndSnow()
    {
        var snow = f.Box("Snow", V(0, 0, 0), V(1, 1, 1), trigger: true);
        var blade = f.Box("Blade", V(-5, 0, 0), V(1, 1, 1), trigger: true);
        f.Body(blade, kinematic: true);
        f.Listen(snow);
        f.Listen(blade);
        // This step registers both boxes while they are still 5 apart, and the read after it
        // empties the log, so callers start without a contact and move the blade themselves.
        f.Step();
        f.TakeContacts();
        return (blade, snow);
    }

    [Fact]
    public void Trigger_enter_stay_exit_reach_both_sides_in_order()
    {
        var (blade, _) = BladeAndSnow();

        // Unit boxes reach 0.5 from their centres, so the blade now covers x from -1 to 0 and
        // overlaps the snow, which starts at -0.5.
        blade.Transform.Position = V(-0.5f, 0, 0);
        f.Step();
        Assert.Equal(["Blade:TriggerEnter:Snow", "Snow:TriggerEnter:Blade"], f.TakeContacts());
        // Two steps with nothing moving give two rounds of stay calls, blade before snow in both.
        f.Step(2);
        Assert.Equal(["Blade:TriggerStay:Snow", "Snow:TriggerStay:Blade", "Blade:TriggerStay:Snow", "Snow:TriggerStay:Blade"], f.TakeContacts());

        blade.Transform.Position = V(5, 0, 0);
        f.Step();
        Assert.Equal(["Blade:TriggerExit:Snow", "Snow:TriggerExit:Blade"], f.TakeContacts());
        f.Step();
        Assert.Empty(f.TakeContacts());
    }

    /// <summary>
    /// Static stands for a box without a Rigidbody; the other two differ in the body's IsKinematic
    /// flag.
    /// </summary>
    public enum Side { Static, Kinematic, Dynamic }

    /// <summary>
    /// The rows hold two rules. A trigger pair reports when at least one side has a body, whichever
    /// side is the trigger; a solid pair reports only when at least one body is dynamic. So a solid
    /// kinematic box over a static trigger gives Trigger, while over a static solid it gives
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(Side.Static, true, Side.Static, false, "")]
    [InlineData(Side.Static, true, Side.Static, true, "")]
    [InlineData(Side.Kinematic, true, Side.Static, false, "Trigger")]
    [InlineData(Side.Kinematic, false, Side.Static, true, "Trigger")]
    [InlineData(Side.Kinematic, true, Side.Kinematic, true, "Trigger")]
    [InlineData(Side.Dynamic, true, Side.Static, false, "Trigger")]
    [InlineData(Side.Kinematic, false, Side.Static, false, "")]
    [InlineData(Side.Kinematic, false, Side.Kinematic, false, "")]
    [InlineData(Side.Dynamic, false, Side.Static, false, "Collision")]
    [InlineData(Side.Dynamic, false, Side.Kinematic, false, "Collision")]
    [InlineData(Side.Dynamic, false, Side.Dynamic, false, "Collision")]
    public void Contact_rules_decide_which_pairs_report(Side a, bool aTrigger, Side b, bool bTrigger, string expected)
    {
        var ga = f.Box("A", V(0, 0, 0), V(1, 1, 1), aTrigger);
        // Centres 0.6 apart leave the unit boxes overlapping by 0.4 from the start, so a silent
        // row is due to the pairing and not to distance.
        var gb = f.Box("B", V(0.6f, 0, 0), V(1, 1, 1), bTrigger);
        if (a != Side.Static) f.Body(ga, kinematic: a == Side.Kinematic, gravity: false);
        if (b != Side.Static) f.Body(gb, kinematic: b == Side.Kinematic, gravity: false);
        f.Listen(ga);
        f.Listen(gb);
        f.Step();
        var contacts = f.TakeContacts();
        if (expected == "") Assert.Empty(contacts);
        else Assert.Equal([$"A:{expected}Enter:B", $"B:{expected}Enter:A"], contacts);
    }

    [Fact]
    public void Switching_off_while_touching_drops_the_contact_without_exit_and_switching_on_enters_again()
    {
        var (_, snow) = BladeAndSnow();
        var blade = f.World.Find("Blade")!;
        blade.Transform.Position = V(-0.5f, 0, 0);
        f.Step();
        f.TakeContacts();

        snow.SetActive(false);
        f.Step(3);
        Assert.DoesNotContain(f.TakeContacts(), l => l.Contains("Exit"));

        snow.SetActive(true);
        // The pair was forgotten when the snow went off, so the blade, which has not moved, counts
        // as newly met and gets an enter instead of a stay.
        f.Step();
        Assert.Equal(["Blade:TriggerEnter:Snow", "Snow:TriggerEnter:Blade"], f.TakeContacts());

        // Off and on again between two steps is still a fresh contact.
        blade.SetActive(false);
        // No step runs while the blade is off, so forgetting the pair must not depend on a step
        // seeing it inactive.
        blade.SetActive(true);
        f.Step();
        Assert.Equal(["Blade:TriggerEnter:Snow", "Snow:TriggerEnter:Blade"], f.TakeContacts());
    }

    [Fact]
    public void Disabling_only_the_collider_also_drops_its_contacts_silently()
    {
        var (blade, snow) = BladeAndSnow();
        blade.Transform.Position = V(-0.5f, 0, 0);
        f.Step();
        f.TakeContacts();
        // The object stays active and only its collider goes. The empty log after two steps rules
        // out stays as well as exits.
        snow.GetComponent<BoxCollider>()!.Enabled = false;
        f.Step(2);
        Assert.Empty(f.TakeContacts());
    }

    [Fact]
    public void Destroying_while_touching_raises_no_exit_on_either_side()
    {
        var (blade, snow) = BladeAndSnow();
        blade.Transform.Position = V(-0.5f, 0, 0);
        f.Step();
        f.TakeContacts();
        f.World.Destroy(snow);
        f.Step(3); // the first of these still sees it: destruction happens at the end of the frame
        Assert.DoesNotContain(f.TakeContacts(), l => l.Contains("Exit"));
        // The blade has a body and is not counted here, so zero means that the destroyed snow has
        // left the static set.
        Assert.Equal(0, f.World.Physics.StaticColliderCount);
    }

    /// <summary>Switches its object off when a trigger touches it, as a cleared snow piece does.</summary>
    sealed class SwitchOffOnTouch : Component
    {
        /// <summary>
        /// Must be given a list before the first step, since the contact calls write to it without
        /// a null check.
        /// </summary>
        public List<string> Log = null!;
        protected override void OnTriggerEnter(Collider other) { Log.Add($"{Name}:TriggerEnter:{other.Name}"); GameObject.SetActive(false); }
        protected override void OnTriggerStay(Collider other) => Log.Add($"{Name}:TriggerStay:{other.Name}");
        protected override void OnTriggerExit(Collider other) => Log.Add($"{Name}:TriggerExit:{other.Name}");
    }

    [Fact]
    public void An_object_switching_itself_off_in_its_enter_call_still_lets_the_other_side_hear_the_enter_and_nothing_after()
    {
        var snow = f.Box("Snow", V(0, 0, 0), V(1, 1, 1), trigger: true);
        snow.AddComponent<SwitchOffOnTouch>().Log = f.Log;
        var blade = f.Box("Blade", V(0.5f, 0, 0), V(1, 1, 1), trigger: true);
        f.Body(blade, kinematic: true);
        f.Listen(blade);
        f.Step(3);
        // Sorting leaves open which side is called first. The exact list also shows that the two
        // further steps added neither stays nor exits.
        Assert.Equal(["Blade:TriggerEnter:Snow", "Snow:TriggerEnter:Blade"], f.TakeContacts().OrderBy(s => s).ToList());
        Assert.False(snow.ActiveSelf);
    }

    [Fact]
    public void In_one_step_every_exit_comes_before_any_enter()
    {
        var first = f.Box("First", V(0, 0, 0), V(1, 1, 1), trigger: true);
        var second = f.Box("Second", V(10, 0, 0), V(1, 1, 1), trigger: true);
        var blade = f.Box("Blade", V(0, 0, 0), V(1, 1, 1), trigger: true);
        f.Body(blade, kinematic: true);
        f.Listen(blade);
        f.Step();
        Assert.Equal(["Blade:TriggerEnter:First"], f.TakeContacts());

        blade.Transform.Position = V(10, 0, 0);
        // The jump from 0 to 10 leaves one box and reaches the other within a single step. Only
        // the blade has a recorder, so the list holds just its own two calls.
        f.Step();
        Assert.Equal(["Blade:TriggerExit:First", "Blade:TriggerEnter:Second"], f.TakeContacts());
        _ = first; _ = second;
    }

    [Fact]
    public void Colliders_of_one_body_never_touch_each_other_and_do_not_push_the_body()
    {
        var car = f.Box("Car", V(0, 5, 0), V(2, 1, 4));
        var body = f.Body(car, gravity: false);
        // The blade fills z from 1 to 2, inside the car's box, and the cabin overlaps the car's
        // upper half. Both hang under the car's Rigidbody, so they belong to one body.
        f.Box("Blade", V(0, 0, 1.5f), V(2, 1, 1), trigger: true, parent: car.Transform);
        f.Box("Cabin", V(0, 0.5f, 0), V(1.5f, 1, 2), parent: car.Transform);
        f.Listen(car);
        f.Step(10);
        Assert.Empty(f.TakeContacts());
        // Exact equality works because gravity is off: a push between the overlapping parts would
        // shift the car or leave it a velocity.
        Assert.Equal(V(0, 5, 0), car.Transform.Position);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_the_body_object()
    {
        var car = f.Box("Car", V(-10, 0, 0), V(2, 1, 4));
        f.Body(car, kinematic: true);
        var blade = f.Box("Blade", V(0, 0, 2.5f), V(2, 1, 1), trigger: true, parent: car.Transform);
        f.Box("Snow", V(-10, 0, 2.5f), V(1, 1, 1), trigger: true);
        f.Listen(car);
        f.Listen(blade);
        f.Step();
        // The car's own box ends at z = 2, where the snow begins, so the car's line comes from its
        // child's contact. Blade and car share a body and do not report each other.
        Assert.Equal(["Blade:TriggerEnter:Snow", "Car:TriggerEnter:Snow"], f.TakeContacts());
    }

    [Fact]
    public void Collision_enter_stay_exit_carry_the_other_object_and_a_normal_towards_the_receiver()
    {
        f.Box("Ground", V(0, -0.5f, 0), V(20, 1, 20));
        var crate = f.Box("Crate", V(0, 0.6f, 0), V(1, 1, 1));
        var body = f.Body(crate);
        var normals = new List<Vector3>();
        crate.AddComponent<NormalProbe>().Normals = normals;
        f.Listen(crate);

        // The crate starts with its underside 0.1 above the ground and has 0.4 s to land and then
        // collect stays.
        f.Step(20);
        var contacts = f.TakeContacts();
        Assert.Equal("Crate:CollisionEnter:Ground", contacts[0]);
        Assert.All(contacts.Skip(1), l => Assert.Equal("Crate:CollisionStay:Ground", l));
        // The ground lies below the crate, so a normal towards the receiver points up and has Y
        // near 1.
        Assert.InRange(normals[0].Y, 0.99f, 1.01f);

        body.Velocity = V(0, 20, 0); // thrown up: leaves the ground
        f.Step(5);
        Assert.Contains("Crate:CollisionExit:Ground", f.TakeContacts());
    }

    [Fact]
    public void Colliders_follow_hierarchy_changes_a_late_body_and_a_new_parent()
    {
        var snow = f.Box("Snow", V(0, 0, 0), V(1, 1, 1), trigger: true);
        var blade = f.Box("Blade", V(0, 0, 0), V(1, 1, 1), trigger: true);
        f.Listen(snow);
        f.Step();
        Assert.Empty(f.TakeContacts()); // two static triggers never meet

        var car = new GameObject(f.World, "Car");
        car.Transform.Position = V(10, 0, 0);
        var body = f.Body(car, kinematic: true);
        // SetParent has to keep the world position: the blade stays at 0 over the snow, with a
        // local offset of -10, and counts as kinematic because of the body above it. That turns
        // the silent static pair into a contact.
        blade.Transform.SetParent(car.Transform);
        f.Step();
        Assert.Equal(["Snow:TriggerEnter:Blade"], f.TakeContacts());

        car.Transform.Position = V(30, 0, 0); // the blade rides along
        f.Step();
        Assert.Equal(["Snow:TriggerExit:Blade"], f.TakeContacts());
        // The car itself has no collider, so the single moving one is the blade.
        Assert.Equal(1, f.World.Physics.MovingColliderCount);

        f.World.Destroy(body); // the blade is static again, where the car left it
        // The body is only gone at the end of the first step; the second runs without it, and
        // blade and snow make up the two static colliders.
        f.Step(2);
        Assert.Equal(0, f.World.Physics.MovingColliderCount);
        Assert.Equal(2, f.World.Physics.StaticColliderCount);
    }

    [Fact]
    public void A_switched_off_component_still_hears_contacts_but_a_destroyed_one_does_not()
    {
        var (blade, snow) = BladeAndSnow();
        snow.GetComponent<Recorder>()!.Enabled = false;
        var gone = snow.AddComponent<Recorder>();
        gone.Log = f.Log;
        f.World.Destroy(gone);
        // The second recorder is destroyed at the end of this step, so the step must come before
        // the move. Were it still listening, the snow's line would appear twice.
        f.Step();
        blade.Transform.Position = V(-0.5f, 0, 0);
        f.Step();
        Assert.Equal(["Blade:TriggerEnter:Snow", "Snow:TriggerEnter:Blade"], f.TakeContacts());
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(12f)]
    [InlineData(25f)]
    public void The_enter_call_tells_how_fast_the_bodies_met(float speed)
    {
        // The gap between crate and wall is 9 (from 0.5 to 9.5). At speed 4 the crate needs 2.25
        // s, about 113 of the 150 steps; at 25 it moves 0.5 per step and arrives after about 18.
        f.Box("Wall", V(0, 0, 10), V(10, 4, 1));
        var crate = f.Box("Crate", V(0, 0, 0), V(1, 1, 1));
        var body = f.Body(crate, gravity: false);
        var seen = new List<Vector3>();
        crate.AddComponent<ImpactProbe>().Seen = seen;
        body.Velocity = V(0, 0, speed);
        f.Step(150);
        Assert.Single(seen);
        // Compared to one decimal: the reported velocity must be the one the crate had before the
        // collision slowed it.
        Assert.Equal(speed, seen[0].Length(), 1);
        Assert.True(seen[0].Z > 0f); // the crate's velocity relative to the wall
    }

    sealed class ImpactProbe : Component
    {
        public List<Vector3> Seen = null!;
        protected override void OnCollisionEnter(Collision c) => Seen.Add(c.RelativeVelocity);
    }

    [Theory]
    [InlineData(1.0f, false)] // bounds overlap (up to 1.207), the turned face stays off the corner (up to 0.854)
    [InlineData(0.8f, true)]
    public void Triggers_use_the_exact_turned_box_not_its_bounds(float offset, bool touches)
    {
        // Measured along the diagonal, the snow's corner lies 0.707 out and the turned face 0.5
        // from the blade's centre, together 1.207. Offset 0.8 puts that centre at 1.131 and
        // touches; offset 1.0 puts it at 1.414 and does not.
        f.Box("Snow", V(0, 0, 0), V(1, 1, 1), trigger: true);
        var blade = f.Box("Blade", V(offset, 0, offset), V(1, 1, 1), trigger: true);
        blade.Transform.Rotation = Rotation.Euler(0, 45, 0);
        f.Body(blade, kinematic: true);
        f.Listen(blade);
        f.Step();
        Assert.Equal(touches ? ["Blade:TriggerEnter:Snow"] : [], f.TakeContacts());
    }

    [Fact]
    public void A_body_made_kinematic_on_the_ground_stops_touching_it_and_holds_still_until_released()
    {
        f.Box("Ground", V(0, -0.5f, 0), V(20, 1, 20));
        var bear = f.Box("Bear", V(0, 0.5f, 0), V(1, 1, 1));
        var rb = f.Body(bear);
        f.Listen(bear);
        f.Step(10);
        Assert.Equal("Bear:CollisionEnter:Ground", f.TakeContacts()[0]);

        rb.IsKinematic = true; // kinematic against static: nothing to report
        // Unlike switching off or destroying, a change of body type ends the contact with an exit
        // call.
        f.Step();
        Assert.Equal(["Bear:CollisionExit:Ground"], f.TakeContacts());
        Vector3 held = rb.Position;
        f.Step(20);
        Assert.Empty(f.TakeContacts());
        // Gravity is still on for this body, so an unchanged position shows that it has no effect
        // while the body is kinematic.
        Assert.Equal(held, rb.Position);

        rb.IsKinematic = false;
        f.Step();
        // The bear has not moved, yet the pair became reportable again and so begins with a new
        // enter.
        Assert.Equal(["Bear:CollisionEnter:Ground"], f.TakeContacts());
    }

    sealed class NormalProbe : Component
    {
        /// <summary>
        /// Supplied by the test, which keeps its own reference and reads the list after stepping;
        /// the first entry is the landing.
        /// </summary>
        public List<Vector3> Normals = null!;
        protected override void OnCollisionEnter(Collision c) => Normals.Add(c.Normal);
    }
}
