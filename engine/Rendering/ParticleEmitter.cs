using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// A particle effect (snow spray, falling snow). The desktop simulates and draws the particles;
/// the game only switches the emitter and its object on and off.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public bool Emitting { get; set; } = true;
    public float Rate { get; set; } = 60f;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 4f;
    /// <summary>Half-angle of the emission cone around the object's forward, in degrees.</summary>
    public float Spread { get; set; } = 25f;
    public float Size { get; set; } = 0.15f;
    public Color Color { get; set; } = Color.White;
    public float Gravity { get; set; } = 6f;
    /// <summary>Particles start anywhere in this box around the object (falling snow fills a volume).</summary>
    public Vector3 Volume { get; set; }
    /// <summary>Falling snow: particles fill <see cref="Volume"/> ahead of the camera, the object's height above it.</summary>
    public bool FollowCamera { get; set; }
}
