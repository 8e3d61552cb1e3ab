using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The town as data: a grid of six avenues (running along Z) and six streets (along X) that cross
/// at 36 crossings, the 25 blocks between them (one a hospital, one a park), and the route and
/// start of each of the campaign's levels. Scene builders and level content read it; nothing here makes
/// objects.
/// </summary>
public static class TownMap
{
    public const int Lines = 6;
    public const float Pitch = 60f;
    public const float RoadWidth = 12f;
    public const float Origin = -150f;
    /// <summary>Height of the road surface (the ground's top).</summary>
    public const float GroundY = 0f;
    /// <summary>Walls stop vehicles this far from the centre on every side.</summary>
    public const float BoundaryHalfSize = 172f;

    public static readonly (int Column, int Row) HospitalBlock = (4, 4);
    public static readonly (int Column, int Row) ParkBlock = (2, 2);

    /// <summary>X of avenue <paramref name="i"/> or Z of street <paramref name="i"/>.</summary>
    public static float Line(int i) => Origin + i * Pitch;

    public static IReadOnlyList<Crossing> Crossings { get; }
    public static IReadOnlyList<RoadSegment> Roads { get; }
    public static IReadOnlyList<Block> Blocks { get; }
    /// <summary>The asphalt of the crossings and streets on the ground, as rectangles (x, z).</summary>
    public static IReadOnlyList<(Vector2 Min, Vector2 Max)> Paving { get; }
    public static IReadOnlyList<LevelPlan> Levels { get; }

    static readonly Dictionary<string, RoadSegment> byId;

    static TownMap()
    {
        var crossings = new List<Crossing>();
        for (int c = 0; c < Lines; c++)
        for (int r = 0; r < Lines; r++)
            crossings.Add(new Crossing($"X{c}{r}", c, r, new Vector3(Line(c), GroundY, Line(r)), RoadWidth));
        Crossings = crossings;

        var roads = new List<RoadSegment>();
        float half = RoadWidth / 2f;
        for (int i = 0; i < Lines; i++)
        for (int j = 0; j < Lines - 1; j++)
        {
            // Avenue i between streets j and j+1, and street i between avenues j and j+1.
            roads.Add(new RoadSegment(AvenueId(i, j), new Vector3(Line(i), GroundY, Line(j) + half), new Vector3(Line(i), GroundY, Line(j + 1) - half), RoadWidth));
            roads.Add(new RoadSegment(StreetId(i, j), new Vector3(Line(j) + half, GroundY, Line(i)), new Vector3(Line(j + 1) - half, GroundY, Line(i)), RoadWidth));
        }
        Roads = roads;
        byId = roads.ToDictionary(r => r.Id);
        Paving = [.. crossings.Select(c => Footprint(new Vector2(c.Centre.X, c.Centre.Z), new Vector2(c.Size / 2f))),
                  .. roads.Select(r => Footprint(new Vector2(r.Centre.X, r.Centre.Z), r.AlongZ ? new Vector2(half, r.Length / 2f) : new Vector2(r.Length / 2f, half)))];

        var blocks = new List<Block>();
        for (int c = 0; c < Lines - 1; c++)
        for (int r = 0; r < Lines - 1; r++)
        {
            BlockKind kind = (c, r) == HospitalBlock ? BlockKind.Hospital
                : (c, r) == ParkBlock ? BlockKind.Park
                // Houses at the edge of town; shops and offices nearer the middle.
                : Math.Max(Math.Abs(c - 2), Math.Abs(r - 2)) == 2 ? BlockKind.Houses
                : (c + r) % 2 == 0 ? BlockKind.Offices : BlockKind.Shops;
            blocks.Add(new Block(c, r, kind,
                new Vector3(Line(c) + half, GroundY, Line(r) + half),
                new Vector3(Line(c + 1) - half, GroundY, Line(r + 1) - half)));
        }
        Blocks = blocks;

        Levels = CampaignLevels.Mode.Levels.Select(PlanOf).ToList();
    }

    static (Vector2 Min, Vector2 Max) Footprint(Vector2 centre, Vector2 half) => (centre - half, centre + half);

    public static string AvenueId(int avenue, int fromStreet) => $"A{avenue}:{fromStreet}";
    public static string StreetId(int street, int fromAvenue) => $"S{street}:{fromAvenue}";

    public static RoadSegment Road(string id) => byId.TryGetValue(id, out var r) ? r : throw new ArgumentException($"no road '{id}'", nameof(id));

    public static LevelPlan Level(int level) => Levels[level - 1];

    public static Block BlockAt(int column, int row) => Blocks[column * (Lines - 1) + row];

    /// <summary>The segment between two neighbouring crossings (column, row), and whether it runs from the first to the second.</summary>
    public static (RoadSegment Road, bool Forward) Between((int C, int R) a, (int C, int R) b)
    {
        if (a.C == b.C && Math.Abs(a.R - b.R) == 1) return (Road(AvenueId(a.C, Math.Min(a.R, b.R))), b.R > a.R);
        if (a.R == b.R && Math.Abs(a.C - b.C) == 1) return (Road(StreetId(a.R, Math.Min(a.C, b.C))), b.C > a.C);
        throw new ArgumentException($"crossings {a} and {b} are not neighbours");
    }

    /// <summary>Where a level starts and the streets of its route, from the crossings its row lists.</summary>
    public static LevelPlan PlanOf(LevelRow row)
    {
        var chain = row.Route;
        int level = row.Level;
        var route = new List<(RoadSegment, bool)>();
        for (int k = 0; k + 1 < chain.Count; k++) route.Add(Between(chain[k], chain[k + 1]));
        // Start a little before the first crossing of the chain, facing along the route.
        var (first, forward) = route[0];
        Vector3 direction = forward ? first.Direction : -first.Direction;
        Vector3 crossing = new(Line(chain[0].C), GroundY, Line(chain[0].R));
        Vector3 start = crossing - direction * 3f;
        // Past the edge of town the start goes to the crossing itself.
        if (MathF.Abs(start.X) > -Origin || MathF.Abs(start.Z) > -Origin) start = crossing;
        return new LevelPlan(level, start, Rotation.Heading(direction), route);
    }
}
