/*
 * Checks the generated level layouts as plain data, without building a world. Snow pieces and
 * route points go through OnRoad, which tests them against the crossings and roads of TownMap. The
 * snow tests cover levels 1 to 8, while the route test also takes in 9 and 10, whose pickup and
 * hospital points are measured along a RouteLine. Expected values come mostly from LevelLayout and
 * TownMap themselves, so a layout may change as long as these relations hold.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

public class LevelLayoutTests
{
    public static TheoryData<int> SnowLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8 };
    public static TheoryData<int> AllLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    // On a road segment (within its width, less a margin) or on a crossing square.
    static bool OnRoad(Vector3 p, float margin)
    {
        // The margin is not applied here: within a crossing's square a point counts as on the road
        // right up to the edge.
        foreach (var c in TownMap.Crossings)
            if (MathF.Abs(p.X - c.Centre.X) <= c.Size / 2f && MathF.Abs(p.Z - c.Centre.Z) <= c.Size / 2f) return true;
        foreach (var r in TownMap.Roads)
        {
            Vector3 d = r.Direction;
            Vector3 rel = p - r.From;
            float along = Vector3.Dot(rel, d);
            // Turning the direction a quarter turn in the ground plane gives the sideways axis, so
            // this is the distance from the centre line. With a margin of 0.5, a road 8 wide
            // accepts up to 3.5 on either side.
            float across = MathF.Abs(Vector3.Dot(rel, new Vector3(d.Z, 0, -d.X)));
            if (along >= -0.01f && along <= r.Length + 0.01f && across <= r.Width / 2f - margin) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(SnowLevels))]
    public void Snow_levels_hold_enough_pieces_on_their_roads_one_per_spot(int level)
    {
        var pieces = LevelLayout.Snow(level);
        // A percentage of 8 asks for at least 802 pieces.
        Assert.True(pieces.Count >= 100 * LevelLayout.Percentage(level) + 2, $"{pieces.Count} pieces");
        Assert.True(pieces.Count >= LevelLayout.SnowWanted(level));
        Assert.All(pieces, p => Assert.True(OnRoad(p.Position, 0.5f), $"piece at {p.Position} is off the road"));
        // No two pieces on one spot (a route that passes a crossing twice lays it once).
        var shape = LevelLayout.Shape(level);
        // The smaller of the sideways spacing and the piece's length, cut to 69 per cent, so close
        // neighbours pass but stacked pieces fail.
        float least = MathF.Min(shape.BandWidth / shape.Across, pieces[0].Footprint.Y) * 0.69f;
        var grid = new Dictionary<(int, int), List<Vector3>>();
        foreach (var p in pieces)
        {
            // Cells are one unit square, so the nine cells around a piece hold all earlier pieces
            // less than one unit away. Floor keeps the cells even below zero, where a plain cast
            // would merge -0.5 and 0.5. A piece is stored only after its check, so it never meets
            // itself.
            var key = ((int)MathF.Floor(p.Position.X), (int)MathF.Floor(p.Position.Z));
            for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
                if (grid.TryGetValue((key.Item1 + dx, key.Item2 + dz), out var near))
                    Assert.All(near, q => Assert.True(Vector3.Distance(p.Position, q) >= least, $"pieces at {p.Position} and {q}"));
            if (!grid.TryGetValue(key, out var list)) grid[key] = list = new List<Vector3>();
            list.Add(p.Position);
        }
    }

    [Theory]
    [MemberData(nameof(SnowLevels))]
    public void Snow_band_is_narrower_than_the_blade_of_the_levels_vehicle(int level)
    {
        float blade = level switch { 1 or 2 => 3.4f, 3 or 5 or 6 => 2.2f, _ => 4.4f };
        var shape = LevelLayout.Shape(level);
        // A blade of 3.4 allows a band from 1.7 to 2.8.
        Assert.InRange(shape.BandWidth, 0.5f * blade, blade - 0.6f);
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Route_starts_at_the_levels_start_and_stays_on_the_road_without_driving_a_street_twice(int level)
    {
        var chain = LevelLayout.Chain(level);
        Assert.Equal(LevelLayout.Shape(level).RouteSteps, chain.Count - 1);
        var streets = new HashSet<string>();
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var (road, _) = TownMap.Between(chain[i], chain[i + 1]); // throws unless neighbours
            Assert.True(streets.Add(road.Id), $"street {road.Id} twice");
            if (i > 0) Assert.NotEqual(chain[i - 1], chain[i + 1]); // no turning back
        }
        var line = LevelLayout.Line(level);
        Assert.Equal(TownMap.Level(level).StartPosition, line[0]);
        Assert.All(line, p => Assert.True(OnRoad(p, 1.5f), $"line point {p} is off the road"));
        // The lower bound rejects repeated points, the upper one gaps in the line.
        for (int i = 1; i < line.Count; i++) Assert.InRange(Vector3.Distance(line[i - 1], line[i]), 0.01f, 1.6f);
    }

    [Fact]
    public void Levels_grow_and_the_destination_missions_end_beside_the_hospital()
    {
        var counts = Enumerable.Range(1, 8).Select(l => LevelLayout.Snow(l).Count).ToList();
        // A drop of up to 2 per cent passes: 980 pieces may follow 1000.
        for (int i = 1; i < counts.Count; i++) Assert.True(counts[i] >= counts[i - 1] * 0.98f, $"level {i + 1} has fewer pieces");
        float Length(int l) => new RouteLine(LevelLayout.Line(l)).Length;
        Assert.True(Length(8) > Enumerable.Range(1, 7).Max(Length));
        Assert.True(Length(10) > Length(9) + 100f);

        var hospital = TownMap.BlockAt(TownMap.HospitalBlock.Column, TownMap.HospitalBlock.Row);
        foreach (int level in new[] { 9, 10 })
        {
            Vector3 end = LevelLayout.HospitalPoint(level);
            Assert.InRange(end.Z, hospital.Min.Z, hospital.Max.Z);
            // The end may lie on either X side of the block, less than a road's width from its
            // edge.
            Assert.True(MathF.Min(MathF.Abs(end.X - hospital.Min.X), MathF.Abs(end.X - hospital.Max.X)) < TownMap.RoadWidth);
            var line = new RouteLine(LevelLayout.Line(level));
            Vector3 pickup = LevelLayout.PickupPoint(level);
            float at = line.Project(pickup, 0f, line.Length);
            Assert.True(Vector3.Distance(line.PointAt(at), pickup) < 0.5f, "the pickup lies on the route");
            Assert.InRange(at, 40f, line.Length - 60f);
        }
    }
}
