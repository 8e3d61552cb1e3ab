using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Follows behind <see cref="target"/> at a horizontal <see cref="distance"/> and a
/// <see cref="height"/> above it, catching up with its heading (the short way round) and its
/// height with damping, and keeps looking at it.
/// </summary>
public sealed class SmoothFollowCSharp : Component
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    protected override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        Vector3 targetPosition = target.Position;
        float wantedHeading = target.EulerAngles.Y;
        float wantedHeight = targetPosition.Y + height;

        float heading = MathX.LerpAngle(Transform.EulerAngles.Y, wantedHeading, rotationDamping * dt);
        float currentHeight = MathX.Lerp(Transform.Position.Y, wantedHeight, heightDamping * dt);

        Vector3 behind = Vector3.Transform(Engine.Rotation.Forward, Engine.Rotation.AngleAxis(heading, Engine.Rotation.Up));
        Vector3 position = targetPosition - behind * distance;
        position.Y = currentHeight;
        Transform.Position = position;
        Transform.LookAt(targetPosition);
    }
}
