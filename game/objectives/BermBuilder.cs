using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Rolls the snow a blade clears off its trailing end into a berm beside the lane: every piece the
/// blade meets adds its snow to the berm at the blade's trailing side. It counts nothing and never
/// touches the piece; the blade's <see cref="SnowPlow"/> does that.
/// </summary>
public sealed class BermBuilder : Component
{
    public SnowSurface? surface;
    /// <summary>The blade's width, metres; the berm starts just past its trailing end.</summary>
    public float bladeWidth = 3f;
    /// <summary>Which end trails: +1 the right, −1 the left (the blade is set to throw to the kerb).</summary>
    public float side = 1f;
    /// <summary>Depth of a piece that is not drawn (its snow is footprint × depth).</summary>
    public float pieceDepth = 0.8f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (surface == null || !CompareTag("spike") || !other.CompareTag("snow")) return;
        Vector3 right = Transform.Right with { Y = 0f };
        if (right.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right);
        float depth = other.GetComponent<MeshRenderer>()?.Size.Y ?? pieceDepth;
        float volume = other is BoxCollider box ? box.Size.X * box.Size.Z * depth : depth;
        Vector3 at = Transform.Position + right * (side * (bladeWidth / 2f + 0.7f));
        surface.AddToBerm(at, Transform.Forward, volume);
    }
}
