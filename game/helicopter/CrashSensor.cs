using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Fails the flight when the helicopter hits something solid (the ground, a roof, a wall, a
/// vehicle) faster than <see cref="crashSpeed"/> along the contact normal. A gentle landing, or
/// brushing along a wall, is no crash.
/// </summary>
public sealed class CrashSensor : Component
{
    public GamePlayManager gpm = null!;
    /// <summary>Metres per second into the surface.</summary>
    public float crashSpeed = 6f;
    /// <summary>The fail panel's hint, told what happened.</summary>
    public Label? failText;
    public bool crashed;
    public float impactSpeed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (crashed || gpm.adCheck) return;
        if (collision.Rigidbody is { IsKinematic: false }) return; // another free body: nothing in this scene
        float speed = MathF.Max(0f, -Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (speed <= crashSpeed) return;
        crashed = true;
        impactSpeed = speed;
        Log.Info($"Crash at {speed:F1} m/s into {collision.GameObject.Name}");
        failText?.Text = "You crashed! Fly clear, land gently.";
        GameConstants.isLevelFail = true;
    }
}
