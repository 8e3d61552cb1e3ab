using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// Follows a vehicle from behind and above, with damping on position and heading. A ray cast back
/// from the target keeps the camera out of buildings: when something solid is between the target
/// and where the camera wants to be, it comes in front of it.
/// Setting <see cref="target"/> to another object makes the camera jump straight behind it.
/// </summary>
public sealed class ChaseCamera : Component
{
    /// <summary>The followed object (the vehicle); null leaves the camera where it is.</summary>
    public Transform? target;
    public float distance = 9f;
    public float height = 4f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float lookHeight = 1.4f;
    /// <summary>How quickly the camera closes the gap to its wanted position and heading (1/s).</summary>
    public float positionDamping = 5f;
    public float headingDamping = 3.5f;
    /// <summary>Gap kept in front of an obstacle, and the closest the camera comes to the target.</summary>
    public float obstaclePadding = 0.5f;
    public float minDistance = 2f;
    /// <summary>The layers that block the camera's sight (a passing car need not pull it in).</summary>
    public int sightMask = ~0;

    Transform? followed;
    float heading;

    /// <summary>Snaps behind the target on the next late update (after a teleport, a restart).</summary>
    public void Snap() => followed = null;

    protected override void LateUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        float dt = Time.DeltaTime;
        float targetHeading = Rotation.Heading(FlatForward(target));
        bool snap = followed != target;
        if (snap)
        {
            followed = target;
            heading = targetHeading;
        }
        else if (dt > 0f)
        {
            heading += MathX.DeltaAngle(heading, targetHeading) * (1f - MathF.Exp(-headingDamping * dt));
        }
        else return; // paused: hold still

        Vector3 pivot = target.Position + Rotation.Up * lookHeight;
        Vector3 back = Vector3.Transform(-Rotation.Forward, Rotation.Euler(0f, heading, 0f));
        Vector3 wanted = target.Position + back * distance + Rotation.Up * height;
        Vector3 position = snap ? wanted : Vector3.Lerp(Transform.Position, wanted, 1f - MathF.Exp(-positionDamping * dt));
        Transform.Position = Unobstructed(pivot, position);
        Transform.LookAt(pivot);
    }

    static Vector3 FlatForward(Transform t)
    {
        Vector3 f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() < 1e-6f ? Rotation.Forward : Vector3.Normalize(f);
    }

    // The camera may be behind the target, but never on the far side of a wall.
    Vector3 Unobstructed(Vector3 pivot, Vector3 position)
    {
        // The target's own body (and everything it carries) never blocks the view of it.
        var own = target!.GameObject.GetComponentInParent<Rigidbody>();
        return Sight.Clear(World, pivot, position, own, obstaclePadding, minDistance, sightMask);
    }
}

/// <summary>
/// A camera's line of sight to what it shows. The camera is not a point: its near plane spans a
/// little square, so a thin ray past the edge of a kerb or a trunk would still leave half the view
/// inside it. The sight is a bundle of rays over that square; the nearest hit of any of them counts.
/// </summary>
public static class Sight
{
    /// <summary>Colliders on this layer block only cameras (tree tops): no body ever meets them.</summary>
    public const int ViewBlockerLayer = 31;

    /// <summary>Half the side of the square the camera's near plane covers, with a margin.</summary>
    public const float CameraRadius = 0.45f;

    /// <summary>Keeps the view blockers out of every contact (once a world; the layer table outlives scenes).</summary>
    public static void SetUp(PhysicsWorld physics)
    {
        if (!physics.LayersMeet(ViewBlockerLayer, 0)) return;
        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
            physics.SetLayersMeet(ViewBlockerLayer, layer, false);
    }

    /// <summary>
    /// Where a camera that wants to be at <paramref name="camera"/> may stand to see <paramref name="subject"/>:
    /// there, or in front of the first thing in between, <paramref name="padding"/> short of it, but
    /// never closer than <paramref name="minDistance"/>.
    /// </summary>
    public static Vector3 Clear(World world, Vector3 subject, Vector3 camera, Rigidbody? ignore = null,
        float padding = 0.5f, float minDistance = 2f, int layerMask = ~0)
    {
        Vector3 toCamera = camera - subject;
        float length = toCamera.Length();
        if (length < 1e-4f) return camera;
        Vector3 direction = toCamera / length;
        Vector3 side = Vector3.Cross(Rotation.Up, direction);
        side = side.LengthSquared() < 1e-6f ? Rotation.Right : Vector3.Normalize(side);
        Vector3 up = Vector3.Cross(direction, side);
        float nearest = length + CameraRadius;
        Span<Vector3> offsets = [Vector3.Zero, side, -side, up, -up];
        foreach (var o in offsets)
        {
            Vector3 from = subject + o * CameraRadius;
            if (world.Physics.Raycast(from, direction, out var hit, length + CameraRadius, layerMask: layerMask, ignore: ignore) && hit.Distance < nearest)
                nearest = hit.Distance;
        }
        if (nearest >= length + CameraRadius) return camera;
        float free = MathF.Max(minDistance, nearest - padding - CameraRadius);
        return subject + direction * MathF.Min(free, length);
    }
}
