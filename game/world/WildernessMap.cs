using System.Numerics;

namespace Snowline.Game;

/// <summary>
/// The snowy forest beyond the town, as data: trodden trails between a few junctions, the
/// clearings at their ends, and where the rabbits sit and flee. Trees keep off the
/// trails, so a wolf can follow them and a bear can cut between the trunks.
/// </summary>
public static class WildernessMap
{
    public const float HalfWidth = 170f;
    public const float HalfLength = 200f;
    public const float TrailWidth = 5f;
    /// <summary>Trees keep this far from a trail's middle, and from a clearing's centre.</summary>
    public const float TrailClearance = 8f;
    public const float ClearingRadius = 13f;

    public static readonly Vector3 Start = new(0f, 0f, -175f);
    public const float StartHeading = 0f;

    /// <summary>Trail junctions, by name.</summary>
    public static readonly IReadOnlyDictionary<string, Vector3> Nodes = new Dictionary<string, Vector3>
    {
        ["S"] = Start,
        ["A"] = new(0f, 0f, -40f),
        ["B"] = new(0f, 0f, 40f),
        ["N"] = new(0f, 0f, 175f),
        ["E"] = new(135f, 0f, -40f),
        ["W"] = new(-135f, 0f, 40f),
    };

    public static readonly IReadOnlyList<(string From, string To)> Trails = [("S", "A"), ("A", "B"), ("B", "N"), ("A", "E"), ("B", "W")];

    static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>A rabbit: where it sits, and the line it flees along once attacked.</summary>
    public sealed record Rabbit(Vector3 At, IReadOnlyList<Vector3> FleePath);

    public static readonly Rabbit NearRabbit = new(P(0f, -118f), [P(0f, -100f), P(0f, -70f), P(0f, -45f), P(25f, -40f), P(80f, -40f), P(130f, -40f)]);
    public static readonly Rabbit FarRabbit = new(P(0f, -15f), [P(0f, 5f), P(0f, 38f), P(-25f, 40f), P(-80f, 40f), P(-130f, 40f)]);

    /// <summary>Distance from a point to the nearest trail's middle line (on the ground plane).</summary>
    public static float DistanceToTrail(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var (from, to) in Trails) best = MathF.Min(best, SegmentDistance(p, Nodes[from], Nodes[to]));
        return best;
    }

    public static float SegmentDistance(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector2 q = new(p.X, p.Z), s = new(a.X, a.Z), e = new(b.X, b.Z);
        Vector2 d = e - s;
        float t = d.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(q - s, d) / d.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(q, s + d * t);
    }

    /// <summary>Every clearing of every level: trees keep out of them in all levels alike.</summary>
    public static IEnumerable<Vector3> Clearings
        => WildernessLevels.Mode.Levels.OfType<WildLevelRow>().SelectMany(l => l.Spots).Distinct();

    /// <summary>
    /// The way along the trails from one point to another: to the nearest point of the trail
    /// network, along it by the shortest way, and off it to the goal.
    /// </summary>
    public static List<Vector3> Route(Vector3 from, Vector3 to)
    {
        var (fa, fb, fp) = NearestOnTrails(from);
        var (ta, tb, tp) = NearestOnTrails(to);
        var route = new List<Vector3> { fp };
        if (!((fa == ta && fb == tb) || (fa == tb && fb == ta)))
        {
            // Shortest way between the two trails' ends, over the junctions.
            var best = (Cost: float.MaxValue, Path: new List<string>());
            foreach (var start in new[] { fa, fb })
            foreach (var end in new[] { ta, tb })
            {
                var path = Junctions(start, end);
                if (path == null) continue;
                float cost = Vector3.Distance(fp, Nodes[start]) + Length(path) + Vector3.Distance(Nodes[end], tp);
                if (cost < best.Cost) best = (cost, path);
            }
            route.AddRange(best.Path.Select(n => Nodes[n]));
        }
        route.Add(tp);
        route.Add(to);
        return route;
    }

    static float Length(List<string> path)
    {
        float d = 0f;
        for (int i = 1; i < path.Count; i++) d += Vector3.Distance(Nodes[path[i - 1]], Nodes[path[i]]);
        return d;
    }

    // The trails form a tree, so a search for the one way between two junctions is enough.
    static List<string>? Junctions(string from, string to, string? cameFrom = null)
    {
        if (from == to) return [from];
        foreach (var (a, b) in Trails)
        {
            string? next = a == from ? b : b == from ? a : null;
            if (next == null || next == cameFrom) continue;
            if (Junctions(next, to, from) is { } rest) return [from, .. rest];
        }
        return null;
    }

    static (string A, string B, Vector3 Point) NearestOnTrails(Vector3 p)
    {
        var best = (A: "S", B: "A", Point: Start, Distance: float.MaxValue);
        foreach (var (a, b) in Trails)
        {
            Vector3 s = Nodes[a], e = Nodes[b], d = e - s;
            float t = Math.Clamp(Vector3.Dot(p - s, d) / d.LengthSquared(), 0f, 1f);
            Vector3 q = s + d * t;
            float distance = Vector3.Distance(p with { Y = 0f }, q);
            if (distance < best.Distance) best = (a, b, q, distance);
        }
        return (best.A, best.B, best.Point);
    }
}
