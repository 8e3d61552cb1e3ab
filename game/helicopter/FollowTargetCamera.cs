using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Glides after a target and turns to look along the target's flat heading. The camera homes in
/// on the target itself, so the target is a mount point placed where the camera should be.
/// </summary>
public sealed class FollowTargetCamera : Component
{
    public Transform Target = null!;
    public float PositionFolowForce = 5f;
    public float RotationFolowForce = 5f;

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        Vector3 flat = Target.Forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-12f ? Vector3.Normalize(flat) : Rotation.Forward;
        Transform.Position = Vector3.Lerp(Transform.Position, Target.Position, MathX.Clamp01(PositionFolowForce * dt));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotation.LookRotation(flat), MathX.Clamp01(RotationFolowForce * dt));
    }
}
