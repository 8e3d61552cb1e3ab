/*
 * Each LateUpdate re-aims at wherever Target is now, and the last rotation stays while there is no
 * live target.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>A pointer that turns toward its target, gradually unless <see cref="smooth"/> is off.</summary>
public sealed class LookAtTargetController : Component
{
    public Transform? Target;
    public bool smooth = true;
    public float damping = 6f;

    protected override void LateUpdate()
    {
        if (Target == null || Target.GameObject.IsDestroyed) return;
        Vector3 direction = Target.Position - Transform.Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Quaternion look = Rotation.LookRotation(direction);
        // Covers a share of the remaining angle per frame, 0.1 at 60 fps with damping 6; the clamp
        // prevents overshoot on long frames.
        Transform.Rotation = smooth
            ? Quaternion.Slerp(Transform.Rotation, look, MathX.Clamp01(Time.DeltaTime * damping))
            : look;
    }
}
