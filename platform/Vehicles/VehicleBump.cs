using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// What a vehicle does when it runs into something solid that does not move (a building, a
/// trunk): a thud that grows with the speed of the hit, and a small push back off the wall, so
/// the hit reads as a bump rather than a dead stop. Slow touches and scrapes make no sound.
/// </summary>
public sealed class VehicleBump : Component
{
    public AudioSource? sound;
    /// <summary>Approach speeds (m/s) below this are touches, not bumps.</summary>
    public float minSpeed = 2f;
    /// <summary>The share of the approach speed given back as a rebound.</summary>
    public float bounce = 0.3f;
    /// <summary>The approach speed of a full-volume thud.</summary>
    public float loudSpeed = 12f;
    /// <summary>Seconds between two thuds (a wall scraped along makes one, not a rattle).</summary>
    public float quietTime = 0.4f;

    float lastBump = float.NegativeInfinity;

    /// <summary>The approach speed of the last bump (0 before any).</summary>
    public float LastBumpSpeed { get; private set; }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Rigidbody != null || collision.Collider.IsTrigger) return; // only what stands still
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        Vector3 n = collision.Normal;
        if (MathF.Abs(n.Y) > 0.7f) return; // the ground under a landing, not a wall
        float approach = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, n));
        if (approach < minSpeed) return;
        // Off the wall, towards the vehicle's side of the contact.
        Vector3 away = Vector3.Dot(body.Position - collision.Point, n) >= 0f ? n : -n;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-6f)
            body.AddForce(Vector3.Normalize(away) * approach * bounce, ForceMode.VelocityChange);
        LastBumpSpeed = approach;
        if (Time.Elapsed - lastBump < quietTime) return;
        lastBump = Time.Elapsed;
        if (sound != null)
        {
            sound.Volume = MathX.Clamp(approach / loudSpeed, 0.25f, 1f);
            sound.Play();
        }
    }
}
