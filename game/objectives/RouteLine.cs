using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>A line on the ground, sampled about every metre, with lookups by distance along it.</summary>
public sealed class RouteLine
{
    readonly Vector3[] points;
    readonly float[] lengths;

    public RouteLine(IReadOnlyList<Vector3> line)
    {
        if (line.Count < 2) throw new ArgumentException("a line needs two points", nameof(line));
        points = line.ToArray();
        lengths = new float[points.Length];
        for (int i = 1; i < points.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public IReadOnlyList<Vector3> Points => points;
    public float Length => lengths[^1];
    public Vector3 End => points[^1];

    /// <summary>The point at distance <paramref name="s"/> along the line (clamped to its ends).</summary>
    public Vector3 PointAt(float s)
    {
        int i = Index(s);
        float span = lengths[i + 1] - lengths[i];
        return Vector3.Lerp(points[i], points[i + 1], span <= 0f ? 0f : MathX.Clamp01((s - lengths[i]) / span));
    }

    /// <summary>Unit direction of the line at distance <paramref name="s"/>, on the ground plane.</summary>
    public Vector3 DirectionAt(float s)
    {
        int i = Index(s);
        return MathX.NormalizedOrZero((points[i + 1] - points[i]) with { Y = 0f });
    }

    /// <summary>
    /// Distance along the line of the point nearest to <paramref name="position"/>, searched from a
    /// little before <paramref name="from"/> to <paramref name="window"/> after it, so that a line
    /// that passes a spot twice is followed in its order.
    /// </summary>
    public float Project(Vector3 position, float from, float window = 30f)
    {
        float best = from, bestDistance = float.MaxValue;
        for (int i = Index(from - 3f); i < points.Length - 1 && lengths[i] <= from + window; i++)
        {
            Vector3 ab = (points[i + 1] - points[i]) with { Y = 0f };
            Vector3 ap = (position - points[i]) with { Y = 0f };
            float len2 = ab.LengthSquared();
            float t = len2 <= 0f ? 0f : MathX.Clamp01(Vector3.Dot(ap, ab) / len2);
            float d = (ap - ab * t).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = lengths[i] + t * (lengths[i + 1] - lengths[i]);
            }
        }
        return best;
    }

    // Index i with lengths[i] <= s < lengths[i + 1], clamped to the line.
    int Index(float s)
    {
        int lo = 0, hi = points.Length - 2;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (lengths[mid] <= s) lo = mid; else hi = mid - 1;
        }
        return lo;
    }
}
