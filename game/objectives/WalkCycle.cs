using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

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
