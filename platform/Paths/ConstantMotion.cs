using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// Turns and moves its object at a fixed rate every frame (scaled time), as wheels, fans or a
/// drifting prop do. Switching the component off stops it where it is; on again, it carries on.
/// </summary>
public sealed class ConstantMotion : Component
{
    /// <summary>Degrees per second about each axis.</summary>
    public Vector3 DegreesPerSecond;
    /// <summary>Metres per second.</summary>
    public Vector3 Velocity;
    /// <summary>Whose axes the turn and the move are about: the object's own, or the world's.</summary>
    public Space RelativeTo = Space.Self;

    // The turn of one frame, kept while the frame time and the rate stay the same (they do under a fixed step).
    Quaternion turn = Quaternion.Identity;
    Vector3 turnRate;
    float turnStep;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        if (DegreesPerSecond != Vector3.Zero)
        {
            if (dt != turnStep || DegreesPerSecond != turnRate)
            {
                turn = Engine.Rotation.Euler(DegreesPerSecond * dt);
                turnStep = dt;
                turnRate = DegreesPerSecond;
            }
            if (RelativeTo == Space.Self) Transform.LocalRotation = Transform.LocalRotation * turn;
            else Transform.Rotation = turn * Transform.Rotation;
        }
        if (Velocity != Vector3.Zero) Transform.Translate(Velocity * dt, RelativeTo);
    }
}
