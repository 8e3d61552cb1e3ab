using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A point that keeps behind and above its target by the target's heading alone, so a camera
/// gliding after it does not swing up and down with the helicopter's pitch and roll. When a
/// building stands between the helicopter and that point, the point comes in to this side of it,
/// so the camera never looks out from inside a wall.
/// </summary>
public sealed class CameraMount : Component
{
    public Transform target = null!;
    /// <summary>The target's own body, which the line of sight starts inside.</summary>
    public Rigidbody? body;
    /// <summary>Where the mount sits in the target's heading frame (right, up, forward).</summary>
    public Vector3 offset = new(0f, 6f, -16f);
    /// <summary>How far the mount keeps off whatever blocks the view.</summary>
    public float margin = 1f;

    protected override void Awake() => Follow();

    protected override void FixedUpdate() => Follow();

    public void Follow()
    {
        var heading = Rotation.Euler(0f, Rotation.Heading(target.Forward with { Y = 0f }), 0f);
        Vector3 wanted = target.Position + Rotation.Rotate(heading, offset);
        // From over the cabin, so the helicopter's own roof never blocks the view.
        Vector3 eye = target.Position + new Vector3(0f, 2.5f, 0f);
        Vector3 sight = wanted - eye;
        float length = sight.Length();
        if (length > 0.01f && GameObject.World.Physics.Raycast(eye, sight / length, out var hit, length + margin, ignore: body))
            wanted = eye + sight / length * MathF.Max(0.5f, hit.Distance - margin);
        Transform.Position = wanted;
        Transform.Rotation = heading;
    }
}
