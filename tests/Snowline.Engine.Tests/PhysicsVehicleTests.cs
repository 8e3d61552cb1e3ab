using System.Numerics;
using Snowline.Engine;
using static Snowline.Engine.Tests.PhysicsFixture;

namespace Snowline.Engine.Tests;

/// <summary>
/// The way the driving code uses the physics: a box body held up by four ray-cast springs,
/// driven by forces at the wheels. Catches faults that single-feature tests miss (torque signs,
/// point velocities, rays against the ground and buildings in the same step).
/// </summary>
public class PhysicsVehicleTests
{
    sealed class RayWheels : Component
    {
        public float Throttle;
        public float RestLength = 0.6f, Stiffness = 30000f, Damping = 4000f;
        static readonly Vector3[] Corners = [new(-0.9f, -0.5f, 1.5f), new(0.9f, -0.5f, 1.5f), new(-0.9f, -0.5f, -1.5f), new(0.9f, -0.5f, -1.5f)];

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            foreach (var corner in Corners)
            {
                Vector3 mount = Transform.TransformPoint(corner);
                Vector3 down = -Transform.Up;
                if (!World.Physics.Raycast(mount, down, out var hit, RestLength, ignore: rb)) continue;
                float compression = RestLength - hit.Distance;
                float speed = Vector3.Dot(rb.GetPointVelocity(mount), -down);
                float push = MathF.Max(0f, compression * Stiffness - speed * Damping);
                rb.AddForceAtPosition(hit.Normal * push, mount);
                // Drive, and grip against sliding sideways.
                Vector3 side = Transform.Right;
                rb.AddForceAtPosition(Transform.Forward * Throttle * 1500f - side * Vector3.Dot(rb.GetPointVelocity(mount), side) * 600f, hit.Point);
            }
        }
    }

    static (PhysicsFixture, Rigidbody, RayWheels) Car()
    {
        var f = new PhysicsFixture();
        f.Box("Ground", V(0, -0.5f, 0), V(400, 1, 400), tag: "ground");
        var car = f.Box("Car", V(0, 1.2f, 0), V(2, 1, 4));
        var rb = f.Body(car, mass: 1200f);
        rb.CenterOfMass = V(0, -0.3f, 0);
        return (f, rb, car.AddComponent<RayWheels>());
    }

    [Fact]
    public void Ray_wheel_springs_hold_the_body_level_at_ride_height()
    {
        var (f, rb, _) = Car();
        f.Step(250);
        // Four springs carry m g: compression = 1200 · 9.81 / 4 / 30000 ≈ 0.098 m below the rest length.
        float expected = 0.5f + 0.6f - 0.098f;
        Assert.InRange(rb.Position.Y, expected - 0.02f, expected + 0.02f);
        Assert.InRange(Vector3.Transform(Vector3.UnitY, rb.Rotation).Y, 0.9999f, 1.0001f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.02f);
    }

    [Fact]
    public void Driving_into_a_building_stops_the_car_at_its_wall()
    {
        var (f, rb, wheels) = Car();
        f.Box("Building", V(0, 5, 40), V(20, 10, 20), tag: "building");
        f.Listen(rb.GameObject);
        wheels.Throttle = 1f;
        f.Step(500);
        Assert.Contains("Car:CollisionEnter:Building", f.TakeContacts());
        Assert.InRange(rb.Position.Z, 25f, 30f - 2f + 0.02f);
        Assert.InRange(rb.Position.Y, 0.8f, 1.3f); // still on its wheels, not climbing or sinking
    }
}
