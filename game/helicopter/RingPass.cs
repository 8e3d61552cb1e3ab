using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Counts a ring as flown when the helicopter's cabin goes through its opening: the cabin's
/// centre crosses the ring's plane, either way, within <see cref="passRadius"/> of its middle.
/// The rotor and the tail may sweep past the hoop; a pass beside the hoop is no pass.
/// </summary>
public sealed class RingPass : Component
{
    public Checkpoint checkpoint = null!;
    /// <summary>The helicopter's body; its cabin's centre is <see cref="cabinCentre"/> in its own axes.</summary>
    public Transform cabin = null!;
    public Vector3 cabinCentre;
    public float passRadius;

    Vector3 last;
    bool hasLast;

    protected override void OnEnable() => hasLast = false;

    protected override void FixedUpdate()
    {
        // In the ring's own axes: z across its plane, x and y in it.
        Vector3 now = Transform.InverseTransformPoint(cabin.TransformPoint(cabinCentre));
        if (hasLast && Crossed(last, now, passRadius)) checkpoint.Activate();
        last = now;
        hasLast = true;
    }

    /// <summary>True when the move from <paramref name="a"/> to <paramref name="b"/> (ring axes) goes through the opening.</summary>
    public static bool Crossed(Vector3 a, Vector3 b, float radius)
    {
        if ((a.Z > 0f) == (b.Z > 0f)) return false;
        float t = a.Z / (a.Z - b.Z);
        Vector2 at = new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
        return at.LengthSquared() <= radius * radius;
    }
}
