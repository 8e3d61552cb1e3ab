using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The rabbit's sweeping look-out: turns a ray from side to side and, when it meets the player,
/// starts the rabbit's run animation (it does not make the rabbit flee).
/// </summary>
public sealed class PlayerDetect : Component
{
    public float Angle = 70f;
    public float speed = 2f;
    public float Range = 50f;
    public Vector3 pointA;
    public Vector3 pointB;

    protected override void Start()
    {
        pointA = Transform.EulerAngles + new Vector3(0f, Angle, 0f);
        pointB = Transform.EulerAngles + new Vector3(0f, -Angle, 0f);
    }

    protected override void Update()
    {
        float t = MathX.PingPong(Time.Elapsed * speed, 1f);
        Transform.EulerAngles = Vector3.Lerp(pointA, pointB, t);
        if (!World.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, Range)) return;
        Log.Info("RayCast hit is: " + hit.Tag);
        if (hit.Tag == "Player") GetComponentInParent<RabitAnimator>()?.isrun();
    }
}
