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
