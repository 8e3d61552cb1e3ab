using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// A smooth curve through authored world points (centripetal Catmull-Rom: it passes through
/// every point and does not overshoot or loop at sharp corners), measured by length so that a
/// follower can keep a constant speed along it. A closed path runs from its last point back to
/// its first. The curve is cut into short straight pieces once, when the points are set.
/// </summary>
public sealed class SplinePath : Component
{
    const float PieceLength = 0.75f;

    Vector3[] points = [];
    Vector3[] samples = [];
    float[] distances = [];     // from the start, per sample
    float[] curvatures = [];    // 1 / radius at each sample
    Quaternion[]? facings;      // per piece: facing along the path, then facing back; made when first asked for

    public bool Closed { get; private set; }
    public int PointCount => points.Length;
    public Vector3 GetPoint(int index) => points[index];
    public float Length { get; private set; }

    /// <summary>A path object of its own, for scene builders.</summary>
    public static SplinePath Create(World world, string name, IReadOnlyList<Vector3> points, bool closed, Transform? parent = null)
    {
        var o = new GameObject(world, name, parent);
        var path = o.AddComponent<SplinePath>();
        path.SetPoints(points, closed);
        return path;
    }

    /// <summary>Sets the points (at least two; repeated neighbours are dropped) and measures the curve.</summary>
    public void SetPoints(IReadOnlyList<Vector3> newPoints, bool closed)
    {
        var kept = new List<Vector3>(newPoints.Count);
        foreach (var p in newPoints)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"path '{Name}' has a point that is not a number", nameof(newPoints));
            if (kept.Count == 0 || Vector3.DistanceSquared(kept[^1], p) > 1e-8f) kept.Add(p);
        }
        if (closed && kept.Count > 2 && Vector3.DistanceSquared(kept[0], kept[^1]) <= 1e-8f) kept.RemoveAt(kept.Count - 1);
        if (kept.Count < 2) throw new ArgumentException($"path '{Name}' needs two different points", nameof(newPoints));
        points = kept.ToArray();
        Closed = closed;
        Bake();
    }

    void Bake()
    {
        int n = points.Length;
        int segments = Closed ? n : n - 1;
        var s = new List<Vector3>(segments * 8 + 1);
        for (int seg = 0; seg < segments; seg++)
        {
            Vector3 p0 = Point(seg - 1), p1 = Point(seg), p2 = Point(seg + 1), p3 = Point(seg + 2);
            int steps = Math.Clamp((int)MathF.Ceiling(Vector3.Distance(p1, p2) / PieceLength), 8, 512);
            for (int k = 0; k < steps; k++) s.Add(CatmullRom(p0, p1, p2, p3, (float)k / steps));
        }
        s.Add(Closed ? points[0] : points[n - 1]);
        samples = s.ToArray();
        facings = null;

        distances = new float[samples.Length];
        for (int i = 1; i < samples.Length; i++) distances[i] = distances[i - 1] + Vector3.Distance(samples[i - 1], samples[i]);
        Length = distances[^1];

        curvatures = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            int prev = i - 1, next = i + 1;
            if (Closed)
            {
                if (prev < 0) prev = samples.Length - 2;            // the last sample is the first again
                if (next >= samples.Length) next = 1;
            }
            if (prev < 0 || next >= samples.Length) continue;
            Vector3 a = samples[i] - samples[prev], b = samples[next] - samples[i];
            float la = a.Length(), lb = b.Length();
            if (la < 1e-6f || lb < 1e-6f) continue;
            float cos = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
            curvatures[i] = MathF.Acos(cos) / ((la + lb) * 0.5f);
        }
    }

    // Ends of an open path get a mirrored neighbour, so the curve leaves them straight.
    Vector3 Point(int i)
    {
        int n = points.Length;
        if (Closed) return points[((i % n) + n) % n];
        if (i < 0) return 2 * points[0] - points[1];
        if (i >= n) return 2 * points[n - 1] - points[n - 2];
        return points[i];
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        const float eps = 1e-4f;
        float t0 = 0f;
        float t1 = t0 + MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), eps);
        float t2 = t1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), eps);
        float t3 = t2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), eps);
        float t = t1 + (t2 - t1) * u;
        Vector3 a1 = ((t1 - t) * p0 + (t - t0) * p1) / (t1 - t0);
        Vector3 a2 = ((t2 - t) * p1 + (t - t1) * p2) / (t2 - t1);
        Vector3 a3 = ((t3 - t) * p2 + (t - t2) * p3) / (t3 - t2);
        Vector3 b1 = ((t2 - t) * a1 + (t - t0) * a2) / (t2 - t0);
        Vector3 b2 = ((t3 - t) * a2 + (t - t1) * a3) / (t3 - t1);
        return ((t2 - t) * b1 + (t - t1) * b2) / (t2 - t1);
    }

    /// <summary>Distance brought onto the path: wrapped round a closed one, clamped to an open one.</summary>
    public float Wrap(float distance)
    {
        if (Closed) return MathX.Repeat(distance, Length);
        return Math.Clamp(distance, 0f, Length);
    }

    /// <summary>The point at a distance along the path and the unit direction the path runs there.</summary>
    public void Sample(float distance, out Vector3 position, out Vector3 direction)
    {
        int i = Segment(Wrap(distance), out float f);
        Vector3 a = samples[i], b = samples[i + 1];
        position = Vector3.Lerp(a, b, f);
        Vector3 d = b - a;
        float len = d.Length();
        direction = len > 1e-6f ? d / len : Vector3.UnitZ;
    }

    /// <summary>
    /// Where a follower stands at a distance along the path, facing the way the path runs there
    /// (<paramref name="direction"/> +1) or back (−1): the same pose as <see cref="Sample"/> and a
    /// look rotation give. <paramref name="piece"/> is the caller's memory of the piece it was on;
    /// moving on from there, the next piece is found without a search.
    /// </summary>
    public void Pose(float distance, int direction, ref int piece, out Vector3 position, out Quaternion rotation)
    {
        int i = Segment(Wrap(distance), ref piece, out float f);
        position = Vector3.Lerp(samples[i], samples[i + 1], f);
        facings ??= Facings();
        rotation = facings[2 * i + (direction < 0 ? 1 : 0)];
    }

    Quaternion[] Facings()
    {
        var all = new Quaternion[2 * (samples.Length - 1)];
        for (int i = 0; i + 1 < samples.Length; i++)
        {
            Vector3 d = samples[i + 1] - samples[i];
            float len = d.Length();
            Vector3 along = len > 1e-6f ? d / len : Vector3.UnitZ;
            all[2 * i] = Engine.Rotation.LookRotation(along);
            all[2 * i + 1] = Engine.Rotation.LookRotation(along * -1);
        }
        return all;
    }

    public Vector3 PositionAt(float distance)
    {
        Sample(distance, out var p, out _);
        return p;
    }

    /// <summary>The same, remembering the piece in <paramref name="piece"/> for the next look (see <see cref="Pose"/>).</summary>
    public Vector3 PositionAt(float distance, ref int piece)
    {
        int i = Segment(Wrap(distance), ref piece, out float f);
        return Vector3.Lerp(samples[i], samples[i + 1], f);
    }

    /// <summary>How sharply the path bends at a distance along it (1 / radius).</summary>
    public float CurvatureAt(float distance)
    {
        int piece = -1;
        return CurvatureAt(distance, ref piece);
    }

    /// <summary>The same, remembering the piece in <paramref name="piece"/> for the next look (see <see cref="Pose"/>).</summary>
    public float CurvatureAt(float distance, ref int piece)
    {
        int i = Segment(Wrap(distance), ref piece, out float f);
        return curvatures[i] + (curvatures[i + 1] - curvatures[i]) * f;
    }

    /// <summary>The distance along the path of the curve's point nearest to <paramref name="point"/>.</summary>
    public float NearestDistance(Vector3 point)
    {
        float best = float.PositiveInfinity, at = 0f;
        for (int i = 0; i + 1 < samples.Length; i++)
        {
            Vector3 a = samples[i], ab = samples[i + 1] - a;
            float l2 = ab.LengthSquared();
            float f = l2 > 1e-12f ? Math.Clamp(Vector3.Dot(point - a, ab) / l2, 0f, 1f) : 0f;
            float d2 = Vector3.DistanceSquared(point, a + ab * f);
            if (d2 < best) { best = d2; at = distances[i] + (distances[i + 1] - distances[i]) * f; }
        }
        return at;
    }

    // The piece that holds a distance (the last one that starts at or before it), and how far along it.
    int Segment(float distance, out float fraction)
    {
        int piece = -1;
        return Segment(distance, ref piece, out fraction);
    }

    // From the piece given, a few steps on; a binary search over the samples when it is not near.
    int Segment(float distance, ref int piece, out float fraction)
    {
        int last = distances.Length - 2, lo = piece;
        if ((uint)lo > (uint)last || distances[lo] > distance) lo = Search(distance);
        else
            for (int steps = 0; lo < last && distances[lo + 1] <= distance; lo++)
                if (++steps > 4) { lo = Search(distance); break; }
        piece = lo;
        float span = distances[lo + 1] - distances[lo];
        fraction = span > 1e-9f ? Math.Clamp((distance - distances[lo]) / span, 0f, 1f) : 0f;
        return lo;
    }

    int Search(float distance)
    {
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (distances[mid] <= distance) lo = mid; else hi = mid;
        }
        return lo;
    }
}
