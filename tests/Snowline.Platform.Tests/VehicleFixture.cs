/*
 * Builds the scene the vehicle tests share and steps it by hand, so a run depends on a count of
 * frames and not on real time. The constructor resets the static settings, lays the ground and
 * creates one vehicle through Make, which tests also call for extra vehicles. Hold and Release
 * change key state that the following Run acts on.
 */
using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Platform.Tests;

/// <summary>A flat snowfield and a tractor-sized four-wheeler on it, stepped with 0.02 s frames.</summary>
sealed class VehicleFixture
{
    public const double Frame = 0.02;
    public World World { get; } = new();
    public VehicleController Car { get; }
    public Rigidbody Body => Car.Body;

    public VehicleFixture(float mass = 2600f, float topSpeed = 42f, float motorForce = 10000f, float brakeForce = 16000f, Vector3? start = null, float heading = 0f)
    {
        VehicleSettings.Reset();
        var ground = new GameObject(World, "Ground");
        // Half of the 1 m thickness lies below the centre, which puts the surface at y 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);

        Car = Make(World, "Car", start ?? new Vector3(0f, 0.05f, 0f), heading, mass, topSpeed, motorForce, brakeForce);
    }

    public static VehicleController Make(World world, string name, Vector3 position, float heading, float mass, float topSpeed, float motorForce, float brakeForce)
    {
        var root = new GameObject(world, name) { Tag = "Player" };
        root.Transform.Position = position;
        root.Transform.Rotation = Rotation.Euler(0f, heading, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        // Lower than the hull's underside at 1 m, which helps the vehicle stay upright in hard
        // turns.
        body.CenterOfMass = new Vector3(0f, 0.7f, 0f);
        var hull = root.AddComponent<BoxCollider>();
        hull.Size = new Vector3(2.1f, 1.7f, 4f);
        hull.Center = new Vector3(0f, 1.0f + 0.85f, 0.1f);
        var car = root.AddComponent<VehicleController>();
        car.driver = PlayerDriver.Instance;
        car.topSpeed = topSpeed;
        car.motorForce = motorForce;
        car.brakeForce = brakeForce;
        // Spring and damper grow with mass so that light and heavy vehicles sit alike: 2600 kg
        // gives 35100, 9000 kg gives 121500.
        car.spring = mass * 13.5f;
        car.damper = mass * 1.4f;
        // Front pair first, left before right; the front steers and the rear drives. Tests rely on
        // index 0 being steered.
        car.wheels =
        [
            new VehicleWheel { localPosition = new(-0.95f, 0.7f, 1.35f), radius = 0.5f, suspensionLength = 0.35f, steered = true },
            new VehicleWheel { localPosition = new(0.95f, 0.7f, 1.35f), radius = 0.5f, suspensionLength = 0.35f, steered = true },
            new VehicleWheel { localPosition = new(-1.1f, 0.95f, -1.1f), radius = 0.8f, suspensionLength = 0.35f, driven = true },
            new VehicleWheel { localPosition = new(1.1f, 0.95f, -1.1f), radius = 0.8f, suspensionLength = 0.35f, driven = true },
        ];
        return car;
    }

    public void Run(double seconds, Action? eachFrame = null)
    {
        // Rounding keeps a floating-point quotient just under a whole number from losing a frame:
        // 0.1 s gives 5 frames, while 0.01 s or less gives none.
        long frames = (long)Math.Round(seconds / Frame);
        for (long i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            World.Step(Frame);
        }
    }

    public void Hold(Key key) => World.Input.SetKey(key, true);
    public void Release(Key key) => World.Input.SetKey(key, false);

    public Vector3 Position => Car.Transform.Position;
    public float Heading => Rotation.Heading(Car.Transform.Forward);
    /// <summary>
    /// Rounding can push the dot product slightly above 1, where Acos returns NaN, hence the clamp.
    /// </summary>
    public float Tilt => MathF.Acos(MathX.Clamp(Vector3.Dot(Car.Transform.Up, Rotation.Up), -1f, 1f)) * MathX.Rad2Deg;
}
