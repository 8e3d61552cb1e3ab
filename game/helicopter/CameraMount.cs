using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// A point that keeps behind and above its target by the target's heading alone, so a camera
/// gliding after it does not swing up and down with the helicopter's pitch and roll.
/// </summary>
public sealed class CameraMount : Component
{
    public Transform target = null!;
    /// <summary>Where the mount sits in the target's heading frame (right, up, forward).</summary>
    public Vector3 offset = new(0f, 6f, -16f);

    protected override void Awake() => Follow();

    protected override void FixedUpdate() => Follow();

    public void Follow()
    {
        var heading = Rotation.Euler(0f, Rotation.Heading(target.Forward with { Y = 0f }), 0f);
        Transform.Position = target.Position + Rotation.Rotate(heading, offset);
        Transform.Rotation = heading;
    }
}
