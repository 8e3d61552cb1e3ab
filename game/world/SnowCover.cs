using System.Numerics;
using System.Runtime.CompilerServices;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The loose snow that lies on a snow level's roads beside its band: the streets and crossings of
/// the route, less a lane along the line as wide as the band, so the band reads as the heap to
/// plough and ploughed road shows asphalt between snowy sides. It is scenery only; nothing counts
/// it. The road is cut into slices across its length; slices that match merge into long blocks,
/// and along the curves, where slices differ, short blocks turned with the curve hide the steps
/// that coarse slices leave. Nothing here makes scene objects.
/// </summary>
public static class SnowCover
{
    /// <summary>Thickness of the cover, metres: well below the band's ridge.</summary>
    public const float Height = 0.12f;

    // The lane is a little wider than the band, for the corners of pieces turned along a curve.
    const float Margin = 0.06f;
    // Finest slice; slices that differ merge up to `Coarse` thick, and the blocks along a curve's
    // edges reach `Skirt` from it, which covers whatever a coarse slice leaves out.
    const float Fine = 0.2f;
    const float Coarse = 0.8f;
    const float Skirt = 1.0f;
    const int ArcBlocks = 12;
    // The lane runs on past the line's ends, so no rounded end lies on the covered road.
    const float EndRun = 7f;
    const float Sample = 0.1f;
    const float Narrowest = 0.05f;

    /// <summary>The cover of a level; none for levels without snow.</summary>
    public static List<CoverBox> Boxes(int level)
    {
        // Worked out once a process for each level, as its snow is.
        lock (made)
        {
            if (!made.TryGetValue(level, out var boxes)) made[level] = boxes = [.. Make(level)];
            return [.. boxes];
        }
    }

    static readonly Dictionary<int, CoverBox[]> made = new();

    static List<CoverBox> Make(int level)
    {
        var shape = LevelLayout.Shape(level);
        if (!shape.IsSnowLevel) return [];
        float half = shape.BandWidth / 2f + Margin;
        var chain = LevelLayout.Chain(level);
        var lane = new Lane(LevelLayout.Line(level), half);
        var boxes = new List<CoverBox>();

        float road = TownMap.RoadWidth / 2f;
        foreach (var c in chain.Distinct())
        {
            float x = TownMap.Line(c.C), z = TownMap.Line(c.R);
            Area(boxes, lane, sliceAlongX: true, x - road, x + road, z - road, z + road);
        }
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var segment = TownMap.Between(chain[i], chain[i + 1]).Road;
            Vector3 a = segment.From, b = segment.To;
            if (segment.AlongZ)
                Area(boxes, lane, sliceAlongX: false, MathF.Min(a.Z, b.Z), MathF.Max(a.Z, b.Z), a.X - road, a.X + road);
            else
                Area(boxes, lane, sliceAlongX: true, MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), a.Z - road, a.Z + road);
        }
        for (int i = 1; i + 1 < chain.Count; i++)
            Curve(boxes, Centre(chain[i - 1]), Centre(chain[i]), Centre(chain[i + 1]), half);
        return boxes;
    }

    static Vector3 Centre((int C, int R) c) => new(TownMap.Line(c.C), TownMap.GroundY, TownMap.Line(c.R));

    /// <summary>
    /// The lane the band lies in, on the ground (x, z): its straight runs (run on past the line's
    /// ends) as exact rectangles, its curves as points every few centimetres with a circle of
    /// <see cref="Half"/> round each.
    /// </summary>
    sealed class Lane
    {
        public readonly float Half;
        public readonly List<(Vector2 Min, Vector2 Max)> Runs = new();
        public readonly List<Vector2> Curves = new();

        public Lane(List<Vector3> line, float half)
        {
            Half = half;
            var path = new List<Vector2>(line.Count + 2);
            foreach (var p in line)
                if (path.Count == 0 || Vector2.Distance(path[^1], new Vector2(p.X, p.Z)) > 1e-4f) path.Add(new Vector2(p.X, p.Z));
            path[0] -= Vector2.Normalize(path[1] - path[0]) * EndRun;
            path[^1] += Vector2.Normalize(path[^1] - path[^2]) * EndRun;
            for (int i = 0; i + 1 < path.Count;)
            {
                Vector2 a = path[i], d = path[i + 1] - a;
                if (MathF.Abs(d.X) < 1e-4f || MathF.Abs(d.Y) < 1e-4f)
                {
                    // A straight run along a street or an avenue, as far as it goes.
                    int j = i + 1;
                    while (j + 1 < path.Count && Same(path[j + 1] - path[j], d)) j++;
                    Vector2 b = path[j];
                    Runs.Add((Vector2.Min(a, b) - new Vector2(half), Vector2.Max(a, b) + new Vector2(half)));
                    i = j;
                    continue;
                }
                int n = Math.Max(1, (int)MathF.Ceiling(d.Length() / Sample));
                for (int k = 0; k <= n; k++) Curves.Add(a + d * (k / (float)n));
                i++;
            }
        }

        static bool Same(Vector2 d, Vector2 e)
            => (MathF.Abs(d.X) < 1e-4f) == (MathF.Abs(e.X) < 1e-4f) && (MathF.Abs(d.Y) < 1e-4f) == (MathF.Abs(e.Y) < 1e-4f)
               && Vector2.Dot(d, e) > 0f;
    }

    /// <summary>
    /// Covers a rectangle of road (u across the slices, v along them) less the lane: thin slices
    /// along u, each with the stretches of v that the lane leaves free, merged where they agree.
    /// Slices are cut at the sides of straight runs that cross them, so those edges are exact.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)] // runs once per level: no slow first pass
    static void Area(List<CoverBox> boxes, Lane lane, bool sliceAlongX, float uMin, float uMax, float vMin, float vMax)
    {
        float half = lane.Half;
        Vector2 Flip(Vector2 p) => sliceAlongX ? p : new Vector2(p.Y, p.X);
        var runs = new List<(Vector2 Min, Vector2 Max)>();
        var cuts = new List<float> { uMin, uMax };
        foreach (var (min, max) in lane.Runs)
        {
            Vector2 lo = Flip(min), hi = Flip(max);
            (lo, hi) = (Vector2.Min(lo, hi), Vector2.Max(lo, hi));
            if (hi.X <= uMin || lo.X >= uMax || hi.Y <= vMin || lo.Y >= vMax) continue;
            runs.Add((lo, hi));
            if (lo.X > uMin && lo.X < uMax) cuts.Add(lo.X);
            if (hi.X > uMin && hi.X < uMax) cuts.Add(hi.X);
        }
        cuts.Sort();
        var near = new List<Vector2>();
        foreach (var p in lane.Curves)
        {
            var q = Flip(p);
            if (q.X > uMin - half && q.X < uMax + half && q.Y > vMin - half && q.Y < vMax + half) near.Add(q);
        }

        var blocked = new List<(float A, float B)>();
        Group? group = null;
        for (int c = 0; c + 1 < cuts.Count; c++)
        {
            if (cuts[c + 1] - cuts[c] < 1e-4f) continue;
            int n = Math.Max(1, (int)MathF.Ceiling((cuts[c + 1] - cuts[c]) / Fine - 1e-3f));
            for (int k = 0; k < n; k++)
            {
                float u0 = cuts[c] + (cuts[c + 1] - cuts[c]) * k / n;
                float u1 = cuts[c] + (cuts[c + 1] - cuts[c]) * (k + 1) / n;
                blocked.Clear();
                foreach (var (lo, hi) in runs)
                    if (lo.X < u1 - 1e-4f && hi.X > u0 + 1e-4f) blocked.Add((lo.Y, hi.Y));
                // What of a curve lies within the slice: circles round its points.
                foreach (var q in near)
                {
                    float du = q.X < u0 ? u0 - q.X : q.X > u1 ? q.X - u1 : 0f;
                    if (du >= half - 1e-3f) continue; // grazing the slice: nothing of it
                    float w = MathF.Sqrt(half * half - du * du);
                    blocked.Add((q.Y - w, q.Y + w));
                }
                var free = Free(blocked, vMin, vMax);
                if (group != null && group.Take(u0, u1, free)) continue;
                group?.Emit(boxes, sliceAlongX);
                group = new Group(u0, u1, free);
            }
        }
        group?.Emit(boxes, sliceAlongX);
    }

    // The stretches of [vMin, vMax] that no blocked stretch touches.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static List<(float A, float B)> Free(List<(float A, float B)> blocked, float vMin, float vMax)
    {
        blocked.Sort((x, y) => x.A.CompareTo(y.A));
        var free = new List<(float A, float B)>();
        float at = vMin;
        foreach (var (a, b) in blocked)
        {
            if (a > at && MathF.Min(a, vMax) - at >= Narrowest) free.Add((at, MathF.Min(a, vMax)));
            at = MathF.Max(at, b);
            if (at >= vMax) break;
        }
        if (vMax - at >= Narrowest) free.Add((at, vMax));
        return free;
    }

    /// <summary>Neighbouring slices merged: exactly alike for any length, or a little different up to <see cref="Coarse"/> thick (keeping what all of them leave free).</summary>
    sealed class Group(float u0, float u1, List<(float A, float B)> free)
    {
        List<(float A, float B)> last = free;
        List<(float A, float B)> kept = free;
        float end = u1;
        bool varied;

        public bool Take(float s0, float s1, List<(float A, float B)> next)
        {
            if (next.Count != last.Count) return false;
            bool same = true;
            for (int i = 0; i < next.Count && same; i++)
                same = MathF.Abs(next[i].A - last[i].A) < 1e-3f && MathF.Abs(next[i].B - last[i].B) < 1e-3f;
            if (same && !varied) { end = s1; last = next; return true; }
            if (s1 - u0 > Coarse + 1e-4f) return false;
            var both = new List<(float A, float B)>(next.Count);
            for (int i = 0; i < next.Count; i++)
            {
                float a = MathF.Max(kept[i].A, next[i].A), b = MathF.Min(kept[i].B, next[i].B);
                if (b - a < Narrowest) return false;
                both.Add((a, b));
            }
            kept = both;
            last = next;
            end = s1;
            varied = true;
            return true;
        }

        public void Emit(List<CoverBox> boxes, bool sliceAlongX)
        {
            float u = (u0 + end) / 2f, length = end - u0;
            foreach (var (a, b) in kept)
            {
                float v = (a + b) / 2f, width = b - a;
                boxes.Add(sliceAlongX
                    ? new CoverBox(new Vector3(u, TownMap.GroundY, v), 0f, new Vector2(length, width))
                    : new CoverBox(new Vector3(v, TownMap.GroundY, u), 0f, new Vector2(width, length)));
            }
        }
    }

    /// <summary>
    /// Blocks turned with the curve of the line at a turning crossing, along both edges of the lane
    /// and a little way on along the straight road either side, so coarse slices leave no steps.
    /// </summary>
    static void Curve(List<CoverBox> boxes, Vector3 before, Vector3 corner, Vector3 after, float half)
    {
        Vector3 dIn = Vector3.Normalize(corner - before);
        Vector3 dOut = Vector3.Normalize(after - corner);
        if (Vector3.Dot(dIn, dOut) >= 0.99f) return;
        float radius = LevelLayout.CornerRadius;
        Vector3 arcStart = corner - dIn * radius;
        Vector3 centre = arcStart + dOut * radius;
        float step = MathF.PI / 2f / ArcBlocks;

        // Outside the curve a block's inner edge touches the lane's edge at its middle; inside, its corners do.
        float outer = radius + half;
        float outerHalf = (outer + Skirt) * MathF.Tan(step / 2f) + 0.05f;
        float inner = radius - half - 0.02f;
        float innerHalf = inner * MathF.Sin(step / 2f) + 0.05f;
        float innerEdge = MathF.Sqrt(inner * inner - innerHalf * innerHalf);
        for (int k = 0; k < ArcBlocks; k++)
        {
            float phi = (k + 0.5f) * step;
            Vector3 outward = -dOut * MathF.Cos(phi) + dIn * MathF.Sin(phi);
            float heading = Rotation.Heading(dOut * MathF.Sin(phi) + dIn * MathF.Cos(phi));
            boxes.Add(new CoverBox(centre + outward * (outer + Skirt / 2f), heading, new Vector2(Skirt, 2f * outerHalf)));
            boxes.Add(new CoverBox(centre + outward * (innerEdge - Skirt / 2f), heading, new Vector2(Skirt, 2f * innerHalf)));
        }

        const float run = Coarse + 0.3f;
        Vector3 arcEnd = corner + dOut * radius;
        foreach (var (at, d) in new[] { (arcStart - dIn * (run / 2f), dIn), (arcEnd + dOut * (run / 2f), dOut) })
        {
            Vector3 right = new(d.Z, 0f, -d.X);
            float heading = Rotation.Heading(d);
            foreach (float side in new[] { -1f, 1f })
                boxes.Add(new CoverBox(at + right * (side * (half + Skirt / 2f)), heading, new Vector2(Skirt, run)));
        }
    }
}
