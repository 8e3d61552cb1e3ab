using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The physics layers of the game's moving things. A traffic sensor meets solid bodies only (the
/// player's vehicle and traffic), never another sensor, a snow piece or the scenery, so two cars
/// passing at a crossing never stop each other and no snow piece stops a car; traffic bodies meet
/// the player, the sensors and each other only, so they never touch snow or the level's volumes.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    /// <summary>The player's vehicle (its solid body; its blade stays on the default layer).</summary>
    public const int Player = 8;
    /// <summary>Traffic vehicles and the tram: their objects and their solid bodies.</summary>
    public const int Traffic = 9;
    /// <summary>The trigger volumes ahead of traffic vehicles.</summary>
    public const int TrafficSensor = 10;

    /// <summary>Sets the world's layer matrix for the rules above (the same every time).</summary>
    public static void Apply(PhysicsWorld physics)
    {
        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            physics.SetLayersMeet(TrafficSensor, layer, layer is Player or Traffic);
            physics.SetLayersMeet(Traffic, layer, layer is Player or Traffic or TrafficSensor);
        }
    }
}

/// <summary>
/// What moves in the town of a scene: the traffic vehicles (the tram among them), their bodies
/// and the people. The autopilot looks here for what is ahead of it; benchmarks read the
/// followers.
/// </summary>
public sealed class TrafficRegistry : Component
{
    public readonly List<Traffic> vehicles = new();
    /// <summary>The solid body of each vehicle, in the order of <see cref="vehicles"/>.</summary>
    public readonly List<BoxCollider> bodies = new();
    public readonly List<SplineFollower> followers = new();
    public Traffic? tram;
    public readonly List<MyWayPoint> walkers = new();
}

/// <summary>Keeps a tram's trigger volume at whichever end leads, as the tram goes there and back without turning.</summary>
public sealed class LeadingEnd : Component
{
    public SplineFollower follower = null!;
    public BoxCollider sensor = null!;
    /// <summary>Local Z of the sensor's centre when the tram runs forwards along its path.</summary>
    public float reach;
    int direction;

    protected override void Update()
    {
        if (follower.Direction == direction) return;
        direction = follower.Direction;
        sensor.Center = sensor.Center with { Z = reach * direction };
    }
}

/// <summary>Swings a walking figure's legs and arms in step with how far it moved this frame.</summary>
public sealed class WalkCycle : Component
{
    public Transform[] legs = [];
    public Transform[] arms = [];
    /// <summary>Metres of one stride (a full swing forth and back).</summary>
    public float stride = 1.3f;
    public float swing = 28f;
    Vector3 last;
    float phase;
    bool placed;

    protected override void LateUpdate()
    {
        Vector3 now = Transform.Position;
        float moved = placed ? Vector3.Distance(now, last) : 0f;
        last = now;
        placed = true;
        // Standing, the legs come together instead of freezing mid-step; together, nothing to do.
        if (moved > 1e-4f) phase = (phase + moved / stride * MathF.Tau) % MathF.Tau;
        else
        {
            float rest = MathF.Round(phase / MathF.PI) * MathF.PI;
            if (phase == rest) return;
            phase = MathX.MoveTowards(phase, rest, Time.DeltaTime * 4f);
        }
        float angle = MathF.Sin(phase) * swing;
        // One turn for the legs and one for the arms; the other side swings the opposite way.
        Quaternion leg = Rotation.AngleAxis(angle, Vector3.UnitX), arm = Rotation.AngleAxis(-0.8f * angle, Vector3.UnitX);
        for (int i = 0; i < legs.Length; i++) legs[i].LocalRotation = i % 2 == 0 ? leg : Quaternion.Conjugate(leg);
        for (int i = 0; i < arms.Length; i++) arms[i].LocalRotation = i % 2 == 0 ? arm : Quaternion.Conjugate(arm);
    }
}
