using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>A street between two neighbouring crossings; only its open part (between the crossings) is listed.</summary>
public sealed record RoadSegment(string Id, Vector3 From, Vector3 To, float Width)
{
    /// <summary>Unit direction from <see cref="From"/> to <see cref="To"/>.</summary>
    public Vector3 Direction => Vector3.Normalize(To - From);
    public Vector3 Centre => (From + To) * 0.5f;
    public float Length => Vector3.Distance(From, To);
    /// <summary>Heading of <see cref="Direction"/> in degrees (0 = +Z, 90 = +X).</summary>
    public float Heading => Rotation.Heading(Direction);
    /// <summary>True for segments that run along Z (avenues).</summary>
    public bool AlongZ => MathF.Abs(To.Z - From.Z) > MathF.Abs(To.X - From.X);
    /// <summary>A point of the segment: <paramref name="along"/> 0..1 from From to To, <paramref name="across"/> metres to the right of the direction.</summary>
    public Vector3 PointAt(float along, float across = 0f)
    {
        Vector3 d = Direction;
        Vector3 right = new(d.Z, 0f, -d.X);
        return Vector3.Lerp(From, To, along) + right * across;
    }
}
