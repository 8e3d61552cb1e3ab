using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// What a vehicle does when it runs into something solid: a thud that grows with the speed of
/// the hit, and, off what does not move (a building, a trunk), a small push back, so the hit
/// reads as a bump rather than a dead stop. A hit on something that moves (traffic, the tram)
/// thuds too but pushes nothing: the bodies' own contact does that. Slow touches and scrapes make
/// no sound. Every hit is told to <see cref="Bumped"/> (a camera shakes with it).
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

    /// <summary>Raised with the approach speed of every bump that thuds (at most one a <see cref="quietTime"/>).</summary>
    public event Action<float>? Bumped;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.IsTrigger) return;
        var body = GetComponent<Rigidbody>();
        if (body == null) return;
        Vector3 n = collision.Normal;
        if (MathF.Abs(n.Y) > 0.7f) return; // the ground under a landing, not a wall
        float approach = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, n));
        if (approach < minSpeed) return;
        if (collision.Rigidbody == null)
        {
            // Off the wall, towards the vehicle's side of the contact.
            Vector3 away = Vector3.Dot(body.Position - collision.Point, n) >= 0f ? n : -n;
            away.Y = 0f;
            if (away.LengthSquared() > 1e-6f)
                body.AddForce(Vector3.Normalize(away) * approach * bounce, ForceMode.VelocityChange);
            LastBumpSpeed = approach;
        }
        if (Time.Elapsed - lastBump < quietTime) return;
        lastBump = Time.Elapsed;
        Bumped?.Invoke(approach);
        if (sound != null)
        {
            sound.Volume = MathX.Clamp(approach / loudSpeed, 0.25f, 1f);
            sound.Play();
        }
    }
}
