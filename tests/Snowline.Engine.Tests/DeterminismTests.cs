/*
 * Checks that equal scenes with equal inputs end in the same state, and that StateHash notices
 * small changes. Build sets up one scene of crates, snow, a driven car and a moving bus; Run steps
 * it for 300 frames, setting the steering before each step, and hashes the result. The other test
 * changes one property of a single object at a time and expects a new hash after each change.
 */
using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.Tests.PhysicsFixture;

namespace Snowline.Engine.Tests;

public class DeterminismTests
{
    /// <summary>Drives its body from the horizontal axis, as a player would.</summary>
    sealed class Driver : Component
    {
        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            float steer = Input.GetAxis("Horizontal");
            // The push follows the car's own heading, so the steering torque below bends its path.
            // At mass 1000 it gives 8 units per second squared before drag.
            rb.AddRelativeForce(new Vector3(0, 0, 8000f));
            rb.AddTorque(new Vector3(0, 3000f * steer, 0));
        }
    }

    /// <summary>Clears itself when the plough touches it.</summary>
    sealed class SnowPiece : Component
    {
        /// <summary>
        /// The other collider is not examined, so the piece goes whichever one is reported as
        /// entering.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => GameObject.SetActive(false);
    }

    static World Build()
    {
        var f = new PhysicsFixture();
        f.Box("Ground", V(0, -0.5f, 0), V(200, 1, 200));
        // Crate centres are 1.05 apart and crates 1 high, so the stack starts with gaps of 0.05
        // and has to settle.
        for (int i = 0; i < 4; i++) f.Body(f.Box($"Crate{i}", V(3, 0.5f + i * 1.05f, 15), V(1, 1, 1)), mass: 50f);
        // Five rows of eight: x runs from -7 to 7 and z from 6 to 18, across the car's way.
        for (int i = 0; i < 40; i++)
            f.Box($"Snow{i}", V((i % 8) * 2 - 7, 0.2f, 6 + (i / 8) * 3), V(1.5f, 0.4f, 1.5f), trigger: true).AddComponent<SnowPiece>();
        var car = f.Box("Car", V(0, 0.6f, 0), V(2, 1, 4));
        f.Body(car, mass: 1000f).Drag = 0.5f;
        car.AddComponent<Driver>();
        f.Box("Blade", V(0, -0.3f, 2.3f), V(2.4f, 0.4f, 0.5f), trigger: true, parent: car.Transform);
        var bus = f.Body(f.Box("Bus", V(-20, 1, 20), V(2, 2, 6)), kinematic: true);
        bus.GameObject.AddComponent<Sweeper>();
        return f.World;
    }

    sealed class Sweeper : Component
    {
        /// <summary>
        /// At steps of 0.02 this is 6 units per second, so the bus goes from x = -20 to about 16 in
        /// a run.
        /// </summary>
        protected override void FixedUpdate()
            => GetComponent<Rigidbody>()!.MovePosition(Transform.Position + new Vector3(0.12f, 0, 0));
    }

    static ulong Run(Func<int, float> steering)
    {
        var world = Build();
        for (int frame = 0; frame < 300; frame++)
        {
            world.Input.SetAxis("Horizontal", steering(frame));
            world.Step(0.02);
        }
        // The run must really exercise the physics: the car drove, the plough cleared snow.
        Assert.True(world.Find("Car")!.Transform.Position.Length() > 10f);
        // Some pieces must be cleared and at least one of the 40 left, so the hash covers both
        // states.
        Assert.InRange(world.Objects.Count(o => o.Name.StartsWith("Snow") && !o.ActiveSelf), 3, 39);
        return StateHash.Compute(world);
    }

    [Fact]
    public void The_same_scene_and_inputs_give_the_same_hash_and_other_inputs_another()
    {
        static float Weave(int frame) => frame % 100 < 50 ? 0.6f : -0.6f;
        ulong first = Run(Weave);
        ulong second = Run(Weave);
        Assert.Equal(first, second);
        // Weave gives -0.6 at frame 150, since 150 % 100 is 50. This run steers 0.61 the other way
        // for that one frame, and the hash must still differ.
        Assert.NotEqual(first, Run(frame => frame == 150 ? 0.61f : Weave(frame)));
    }

    [Fact]
    public void The_hash_covers_names_active_flags_poses_velocities_and_the_clock()
    {
        var world = new World();
        var crate = new GameObject(world, "Crate");
        var rb = crate.AddComponent<Rigidbody>();
        world.Step(0.02);
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        var seen = new HashSet<ulong> { StateHash.Compute(world) };

        // Changes add up, and each hash must differ from all those seen before, not just from the
        // last.
        void Changed(Action change)
        {
            change();
            Assert.True(seen.Add(StateHash.Compute(world)));
        }
        Changed(() => crate.Name = "Box");
        Changed(() => crate.SetActive(false));
        Changed(() => crate.Transform.Position = V(0, 0, 1e-4f));
        Changed(() => crate.Transform.Rotation = Rotation.Euler(0, 0.01f, 0));
        Changed(() => rb.Velocity = V(0, 1e-5f, 0));
        Changed(() => rb.AngularVelocity = V(0, 1e-5f, 0));
        // The crate is switched off by now, so this step is there to move the clock.
        Changed(() => world.Step(0.02));
        Assert.Equal(16, StateHash.ComputeText(world).Length);
    }
}
