/*
 * Checks which pairs of layers touch and report contacts, and that changes to layers and colliders
 * take effect on what is already in the world. Listen makes an object record its contacts as
 * "who:event:other", and TakeContacts hands over the lines so far and empties the list, so each
 * call shows only what came since the last. Rules on f.World.Physics are set between steps, and
 * the next step shows their effect.
 */
using Snowline.Engine;
using static Snowline.Engine.Tests.PhysicsFixture;

namespace Snowline.Engine.Tests;

public class PhysicsLayerTests
{
    readonly PhysicsFixture f = new();
    const int Sensors = 8, Pieces = 9;

    // Two kinematic triggers (as two cars' sensors at a crossing) over a static trigger piece.
    (GameObject a, GameObject b, GameObject piece) Crossing()
    {
        // On X, A covers -1 to 1, B 0 to 2 and the piece 0 to 1, so each pair overlaps from the
        // first step. The piece has no listener; its contacts show up only in the lines of A and
        // B.
        var a = f.Box("A", V(0, 0, 0), V(2, 1, 2), trigger: true);
        var b = f.Box("B", V(1, 0, 0), V(2, 1, 2), trigger: true);
        var piece = f.Box("Piece", V(0.5f, 0, 0), V(1, 1, 1), trigger: true);
        f.Body(a, kinematic: true);
        f.Body(b, kinematic: true);
        a.Layer = b.Layer = Sensors;
        piece.Layer = Pieces;
        f.Listen(a);
        f.Listen(b);
        return (a, b, piece);
    }

    [Fact]
    public void Layers_kept_apart_report_nothing_and_the_others_still_meet()
    {
        Crossing();
        f.World.Physics.SetLayersMeet(Sensors, Sensors, false);
        f.World.Physics.SetLayersMeet(Pieces, Sensors, false);
        // Stays on layer 0, which still meets the sensors, and overlaps both. A solid touching a
        // trigger counts as a trigger contact.
        var solid = f.Box("Solid", V(0, 0, 0.5f), V(1, 1, 1));
        f.Body(solid, gravity: false);
        f.Step();
        Assert.Equal(["A:TriggerEnter:Solid", "B:TriggerEnter:Solid"], f.TakeContacts().Where(l => !l.StartsWith("Solid")).Order().ToList());
        Assert.False(f.World.Physics.LayersMeet(Sensors, Pieces)); // symmetric
        Assert.True(f.World.Physics.LayersMeet(Sensors, 0));
    }

    [Fact]
    public void Parting_layers_while_touching_ends_the_contact_and_meeting_again_enters()
    {
        Crossing();
        f.Step();
        Assert.Contains("A:TriggerEnter:B", f.TakeContacts());
        f.World.Physics.SetLayersMeet(Sensors, Sensors, false);
        f.Step();
        // Both sides are told of the end although nothing moved. The filter drops whatever the
        // sensors report about the piece, which they still touch.
        Assert.Equal(["A:TriggerExit:B", "B:TriggerExit:A"], f.TakeContacts().Where(l => l.Contains("Exit")));
        f.Step();
        // The end is reported once only, and no stay follows it.
        Assert.DoesNotContain(f.TakeContacts(), l => l.StartsWith("A") && l.EndsWith(":B"));
        f.World.Physics.ResetLayerMatrix();
        f.Step();
        Assert.Contains("A:TriggerEnter:B", f.TakeContacts());
    }

    [Fact]
    public void Two_kinematic_solids_report_a_lasting_contact_only_on_layers_told_to_and_never_push()
    {
        const int Fighters = 5, Others = 6;
        // B overlaps A by 5 mm and C overlaps A by 1 cm. Both touch, but only the pair on the
        // Fighters layer is switched on, so C must stay silent.
        var a = f.Box("A", V(0, 0, 0), V(1, 1, 1));
        var b = f.Box("B", V(0.995f, 0, 0), V(1, 1, 1));
        var c = f.Box("C", V(0, 0, 0.99f), V(1, 1, 1));
        foreach (var o in new[] { a, b, c }) { f.Body(o, kinematic: true, gravity: false); f.Listen(o); }
        a.Layer = b.Layer = Fighters;
        c.Layer = Others;
        f.World.Physics.SetKinematicContactsReported(Fighters, Fighters, true);
        Assert.False(f.World.Physics.KinematicContactsReported(Fighters, Others));
        f.Step();
        Assert.Equal(["A:CollisionEnter:B", "B:CollisionEnter:A"], f.TakeContacts().Order().ToList());
        f.Step(10);
        var stays = f.TakeContacts();
        // 10 steps with a line from each of the two listeners.
        Assert.Equal(20, stays.Count);
        Assert.All(stays, l => Assert.Contains(":CollisionStay:", l));
        Assert.Equal(V(0.995f, 0, 0), b.Transform.Position); // nothing pushed

        // Moved apart by code, the contact ends; off again, touching pairs report nothing.
        b.Transform.Position = V(3, 0, 0);
        f.Step();
        Assert.Equal(["A:CollisionExit:B", "B:CollisionExit:A"], f.TakeContacts().Order().ToList());
        b.Transform.Position = V(0.995f, 0, 0);
        // Switched off before the step that would see B back in place, so no new enter is reported
        // either.
        f.World.Physics.SetKinematicContactsReported(Fighters, Fighters, false);
        f.Step(3);
        Assert.Empty(f.TakeContacts());
    }

    [Fact]
    public void Solids_on_parted_layers_pass_through_each_other()
    {
        f.Box("Floor", V(0, -0.5f, 0), V(10, 1, 10)).Layer = 3;
        var ball = f.Sphere("Ball", V(0, 1, 0), 0.5f);
        ball.Layer = 4;
        f.Body(ball);
        f.World.Physics.SetLayersMeet(3, 4, false);
        f.Step(50);
        // The floor would have held the ball at Y = 0.5; in one second of free fall it drops 5 m
        // to about -4.
        Assert.True(ball.Transform.Position.Y < -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => f.World.Physics.SetLayersMeet(32, 0, false));
    }

    [Fact]
    public void A_static_piece_moved_to_another_layer_after_it_was_filed_still_meets_what_that_layer_meets()
    {
        var piece = f.Box("Piece", V(0, 0, 0), V(1, 1, 1), trigger: true);
        var sensor = f.Box("Sensor", V(-5, 0, 0), V(1, 1, 1), trigger: true);
        f.Body(sensor, kinematic: true, gravity: false);
        sensor.Layer = Sensors;
        f.Listen(sensor);
        // This step files the piece while it is still on layer 0; the change of layer comes after.
        f.Step();
        piece.Layer = Pieces;
        // The sensor now meets layer 9 and no other, so a piece still filed under layer 0 would be
        // passed over.
        for (int l = 0; l < PhysicsWorld.LayerCount; l++) f.World.Physics.SetLayersMeet(Sensors, l, l == Pieces);
        sensor.Transform.Position = V(-0.5f, 0, 0);
        f.Step();
        Assert.Equal(["Sensor:TriggerEnter:Piece"], f.TakeContacts());
    }

    [Fact]
    public void A_ray_sees_a_moving_collider_resized_or_moved_since_the_last_step()
    {
        var car = f.Box("Car", V(0, 0, 0), V(1, 1, 1));
        f.Body(car, kinematic: true, gravity: false);
        f.Step();
        Assert.True(f.World.Physics.Raycast(V(-10, 0, 0), V(1, 0, 0), out var hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        // No step follows any of the changes below, so the ray itself must pick them up. A width
        // of 3 puts the near face at -1.5, which is 8.5 from the origin of the ray.
        car.GetComponent<BoxCollider>()!.Size = V(3, 1, 1);
        Assert.True(f.World.Physics.Raycast(V(-10, 0, 0), V(1, 0, 0), out hit));
        Assert.Equal(8.5f, hit.Distance, 3);
        // After the quarter turn the 3 m side lies along Z, so the near face is at 2 - 0.5 = 1.5.
        car.Transform.SetPositionAndRotation(V(2, 0, 0), Rotation.Euler(0, 90, 0));
        Assert.True(f.World.Physics.Raycast(V(-10, 0, 0), V(1, 0, 0), out hit));
        Assert.Equal(11.5f, hit.Distance, 3); // turned, its 1 m side faces the ray
    }
}
