using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The geometry of the campaign's levels, made from their rows: each level's route
/// (the session's plan for its start, continued through the town), the line along it with
/// rounded corners, and the snow pieces of its band. Nothing here makes scene objects.
/// </summary>
public static class LevelLayout
{
    /// <summary>Radius of the rounded corner at a turning crossing, metres.</summary>
    public const float CornerRadius = 9f;
    /// <summary>No snow this close to the start, so that the vehicle starts on clear road.</summary>
    public const float StartGap = 6f;
    /// <summary>Pieces beyond the count that completes the level: corners, and a line that is not perfect.</summary>
    public const float Spare = 0.12f;

    /// <summary>The campaign row of a level: its route, band and pickup.</summary>
    public static LevelRow Shape(int level) => CampaignLevels.Mode.Row(level) ?? throw new ArgumentOutOfRangeException(nameof(level), level, "no such level");

    /// <summary>Gauge points per removed piece (0 where the level has no gauge of its own).</summary>
    public static int Percentage(int level) => Shape(level).Percentage ?? 0;

    /// <summary>Pieces a level must hold: the count that completes it, and spares.</summary>
    public static int SnowWanted(int level) => (int)MathF.Ceiling((100 * Percentage(level) + 2) * (1f + Spare));

    // ------------------------------------------------------------------ routes

    /// <summary>The crossings (column, row) a level's route visits, in order.</summary>
    public static IReadOnlyList<(int C, int R)> Chain(int level)
    {
        var plan = TownMap.Level(level);
        var chain = new List<(int C, int R)>();
        foreach (var (road, forward) in plan.Route)
        {
            var (from, to) = Ends(road, forward);
            if (chain.Count == 0) chain.Add(from);
            chain.Add(to);
        }
        var shape = Shape(level);
        if (chain.Count - 1 >= shape.RouteSteps) return chain.Take(shape.RouteSteps + 1).ToList();
        return Extend(chain, shape.RouteSteps) ?? throw new InvalidOperationException($"level {level}: no route of {shape.RouteSteps} steps");
    }

    static (int C, int R) CrossingAt(Vector3 p)
        => ((int)MathF.Round((p.X - TownMap.Origin) / TownMap.Pitch), (int)MathF.Round((p.Z - TownMap.Origin) / TownMap.Pitch));

    static ((int C, int R) From, (int C, int R) To) Ends(RoadSegment road, bool forward)
    {
        var a = CrossingAt(road.From - road.Direction * (road.Width / 2f));
        var b = CrossingAt(road.To + road.Direction * (road.Width / 2f));
        return forward ? (a, b) : (b, a);
    }

    static string Key((int C, int R) a, (int C, int R) b) => a.CompareTo(b) < 0 ? $"{a}{b}" : $"{b}{a}";

    // Continues the chain without driving a street twice or turning back: straight on first, then
    // right, then left, backing out of dead ends.
    static List<(int C, int R)>? Extend(List<(int C, int R)> chain, int steps)
    {
        var used = new HashSet<string>();
        for (int i = 0; i + 1 < chain.Count; i++) used.Add(Key(chain[i], chain[i + 1]));
        return Walk(chain, used, steps) ? chain : null;
    }

    static bool Walk(List<(int C, int R)> chain, HashSet<string> used, int steps)
    {
        if (chain.Count - 1 == steps) return true;
        var here = chain[^1];
        var before = chain[^2];
        (int dc, int dr) = (here.C - before.C, here.R - before.R);
        // Right of a heading (dc, dr) on the ground, with +X right of +Z: (dr, -dc).
        foreach (var (nc, nr) in new[] { (dc, dr), (dr, -dc), (-dr, dc) })
        {
            var next = (here.C + nc, here.R + nr);
            if (next.Item1 < 0 || next.Item1 >= TownMap.Lines || next.Item2 < 0 || next.Item2 >= TownMap.Lines) continue;
            string key = Key(here, next);
            if (used.Contains(key)) continue;
            used.Add(key);
            chain.Add(next);
            if (Walk(chain, used, steps)) return true;
            chain.RemoveAt(chain.Count - 1);
            used.Remove(key);
        }
        return false;
    }

    /// <summary>The route's turns: the crossing, the way in and the way out (unit vectors on the ground).</summary>
    public static List<(Vector3 Crossing, Vector3 In, Vector3 Out)> Turns(int level) => TurnsOf(Chain(level).Select(CentreOf).ToList());

    /// <summary>The turns of a way through <paramref name="points"/>: at every point but the ends where the way changes direction.</summary>
    public static List<(Vector3 Crossing, Vector3 In, Vector3 Out)> TurnsOf(IReadOnlyList<Vector3> points)
    {
        var turns = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 1; i < points.Count - 1; i++)
        {
            Vector3 dIn = MathX.NormalizedOrZero((points[i] - points[i - 1]) with { Y = 0f }), dOut = MathX.NormalizedOrZero((points[i + 1] - points[i]) with { Y = 0f });
            if (dIn == Vector3.Zero || dOut == Vector3.Zero) continue;
            if (Vector3.Dot(dIn, dOut) < 0.99f) turns.Add((points[i], dIn, dOut));
        }
        return turns;
    }

    static Vector3 CentreOf((int C, int R) c) => CrossingCentre(c);

    /// <summary>The middle of crossing (column, row), on the road.</summary>
    public static Vector3 CrossingCentre((int C, int R) c) => new(TownMap.Line(c.C), TownMap.GroundY, TownMap.Line(c.R));

    /// <summary>
    /// The line of a level: from its start point through the crossings of its chain, with rounded
    /// corners, to a little past the last crossing (destination missions: on beside the hospital).
    /// </summary>
    public static List<Vector3> Line(int level)
    {
        var chain = Chain(level);
        var corners = chain.Select(CentreOf).ToList();
        Vector3 start = TownMap.Level(level).StartPosition;
        Vector3 lastDir = Vector3.Normalize(corners[^1] - corners[^2]);
        Vector3 end = corners[^1] + lastDir * (Shape(level).IsSnowLevel ? 4f : 20f);
        return LineThrough(start, corners, end);
    }

    /// <summary>
    /// A line sampled about every metre from <paramref name="start"/> through the crossings at
    /// <paramref name="corners"/> to <paramref name="end"/>, each turn rounded with
    /// <see cref="CornerRadius"/>. The start lies on the way to the first corner (or on it), the
    /// end on the way out of the last.
    /// </summary>
    public static List<Vector3> LineThrough(Vector3 start, IReadOnlyList<Vector3> corners, Vector3 end)
    {
        var line = new List<Vector3> { start };
        Vector3 cursor = start;
        for (int i = 0; i < corners.Count; i++)
        {
            bool turn = i > 0 && i < corners.Count - 1
                        && Vector3.Dot(Vector3.Normalize(corners[i] - corners[i - 1]), Vector3.Normalize(corners[i + 1] - corners[i])) < 0.99f;
            if (!turn) continue;
            Vector3 dIn = Vector3.Normalize(corners[i] - corners[i - 1]);
            Vector3 dOut = Vector3.Normalize(corners[i + 1] - corners[i]);
            Vector3 arcStart = corners[i] - dIn * CornerRadius;
            AddStraight(line, ref cursor, arcStart);
            Vector3 centre = arcStart + dOut * CornerRadius;
            const int arcSteps = 14;
            for (int k = 1; k <= arcSteps; k++)
            {
                float phi = k / (float)arcSteps * MathF.PI / 2f;
                Vector3 p = centre - dOut * (CornerRadius * MathF.Cos(phi)) + dIn * (CornerRadius * MathF.Sin(phi));
                line.Add(p);
            }
            cursor = line[^1];
        }
        AddStraight(line, ref cursor, end);
        return line;
    }

    static void AddStraight(List<Vector3> line, ref Vector3 cursor, Vector3 to)
    {
        float length = Vector3.Distance(cursor, to);
        int n = Math.Max(1, (int)MathF.Ceiling(length));
        for (int k = 1; k <= n; k++) line.Add(Vector3.Lerp(cursor, to, k / (float)n));
        cursor = to;
    }

    // ------------------------------------------------------------------ snow

    /// <summary>
    /// One snow piece: where it lies, which way it faces, its footprint (across, along), how far
    /// along the line its row lies (metres), and whether it is on the band's edge.
    /// </summary>
    public readonly record struct Piece(Vector3 Position, float Heading, Vector2 Footprint, float Along = 0f, bool Edge = false);

    /// <summary>
    /// The snow of a level: rows of pieces across the band, spaced along the line so that the
    /// level holds at least <see cref="SnowWanted"/> pieces. Where the line passes a spot twice,
    /// the spot holds one piece.
    /// </summary>
    public static List<Piece> Snow(int level)
    {
        // The same for every load of a level (it follows from the level's row and the map alone):
        // laid once a process, a copy handed out each time.
        lock (laid)
        {
            if (!laid.TryGetValue(level, out var pieces)) laid[level] = pieces = [.. LaySnow(level)];
            return [.. pieces];
        }
    }

    static readonly Dictionary<int, Piece[]> laid = new();

    static List<Piece> LaySnow(int level)
    {
        var shape = Shape(level);
        if (!shape.IsSnowLevel) return [];
        var route = new RouteLine(Line(level));
        int wanted = SnowWanted(level);
        float usable = route.Length - StartGap - 1f;
        float pitch = shape.BandWidth / shape.Across;
        float spacing = shape.Across * usable / wanted;
        for (int attempt = 0; attempt < 60; attempt++)
        {
            var pieces = Lay(route, shape, pitch, spacing);
            if (pieces.Count >= wanted) return pieces;
            spacing *= 0.97f;
        }
        throw new InvalidOperationException($"level {level}: cannot lay {wanted} pieces");
    }

    static List<Piece> Lay(RouteLine route, LevelRow shape, float pitch, float spacing)
    {
        var pieces = new List<Piece>();
        float least = MathF.Min(pitch, spacing) * 0.7f;
        var taken = new Dictionary<(int, int), List<Vector3>>();
        for (float s = StartGap; s <= route.Length - 0.5f; s += spacing)
        {
            Vector3 p = route.PointAt(s);
            Vector3 d = route.DirectionAt(s);
            Vector3 right = new(d.Z, 0f, -d.X);
            float heading = Rotation.Heading(d);
            for (int k = 0; k < shape.Across; k++)
            {
                Vector3 at = (p + right * ((k - (shape.Across - 1) / 2f) * pitch)) with { Y = TownMap.GroundY };
                var cell = ((int)MathF.Floor(at.X / least), (int)MathF.Floor(at.Z / least));
                if (!Free(taken, cell, at, least)) continue;
                if (!taken.TryGetValue(cell, out var here)) taken[cell] = here = new List<Vector3>();
                here.Add(at);
                pieces.Add(new Piece(at, heading, new Vector2(pitch, spacing), s, shape.Across > 2 && (k == 0 || k == shape.Across - 1)));
            }
        }
        return pieces;
    }

    // A spot is free when no piece lies closer than `least` (the line passes some spots twice).
    static bool Free(Dictionary<(int, int), List<Vector3>> taken, (int X, int Z) cell, Vector3 at, float least)
    {
        for (int dx = -1; dx <= 1; dx++)
        for (int dz = -1; dz <= 1; dz++)
            if (taken.TryGetValue((cell.X + dx, cell.Z + dz), out var near))
                foreach (var q in near)
                    if (Vector3.DistanceSquared(q, at) < least * least) return false;
        return true;
    }

    // ------------------------------------------------------------------ destinations

    /// <summary>Where a destination mission picks up its patient: the middle of its pickup step.</summary>
    public static Vector3 PickupPoint(int level)
    {
        var chain = Chain(level);
        int step = Shape(level).Pickup;
        return (CentreOf(chain[step]) + CentreOf(chain[step + 1])) * 0.5f;
    }

    /// <summary>The hospital's point: the end of the line, on the road beside the hospital.</summary>
    public static Vector3 HospitalPoint(int level) => Line(level)[^1];
}
