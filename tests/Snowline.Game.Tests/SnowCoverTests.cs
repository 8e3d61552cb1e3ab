/*
 * Compares the flat cover with the counted snow band, both as objects in a played level and as
 * plain geometry. The scene test boots a level and inspects the objects named Cover; the geometry
 * test needs no world and works on the lists from SnowCover, LevelLayout and TownMap. Corners
 * turns a position, heading and footprint into a rectangle on the ground, and Overlap compares two
 * of those. All ground points are Vector2 values whose Y holds the world's Z.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The flat snow that covers a snow level's roads beside its band: scenery only.</summary>
public class SnowCoverTests
{
    public static TheoryData<int> SnowLevels => new() { 1, 2, 3, 4, 5, 6, 7, 8 };

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(8)]
    public void Cover_lies_in_the_played_level_as_a_few_static_blocks_without_collider_or_snow_tag(int level)
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = level });
        world.Step(0.02);

        var covers = world.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == "Cover").ToList();
        Assert.Equal(SnowCover.Boxes(level).Count, covers.Count);
        // Without this, the checks over all covers below would pass on an empty list.
        Assert.NotEmpty(covers);
        // Few and large next to the band's pieces.
        Assert.True(covers.Count * 4 < LevelLayout.Snow(level).Count, $"{covers.Count} cover blocks");
        var group = world.FindIncludingInactive($"Level{level}")!;
        Assert.All(covers, r =>
        {
            var o = r.GameObject;
            Assert.True(o.Transform.IsChildOf(group.Transform));
            Assert.NotEqual("snow", o.Tag);
            Assert.True(r.Static);
            Assert.True(r.Size.Y < 0.45f, "lower than the band's ridge");
            Assert.Empty(o.GetComponentsInChildren<Collider>(includeInactive: true));
            // The single component is the renderer that led here, so no script or collider can
            // make the cover take part in play.
            Assert.Single(o.Components);
        });
        // Only the band counts: the pieces are exactly those laid before the cover existed.
        Assert.Equal(LevelLayout.Snow(level).Count, world.CountWithTag("snow"));
        // Other levels' cover is never laid.
        Assert.All(covers, r => Assert.True(r.Transform.IsChildOf(group.Transform)));
    }

    [Fact]
    public void Destination_levels_have_no_cover()
    {
        Assert.Empty(SnowCover.Boxes(9));
        Assert.Empty(SnowCover.Boxes(10));
    }

    // The four corners of a footprint on the ground.
    static Vector2[] Corners(Vector3 at, float heading, Vector2 footprint, float shrink)
    {
        // Heading is in degrees and turns from +Z towards +X: at 0 forward is (0, 1), at 90 it is
        // (1, 0) and right becomes (0, -1).
        float h = heading * MathF.PI / 180f;
        var right = new Vector2(MathF.Cos(h), -MathF.Sin(h));
        var forward = new Vector2(MathF.Sin(h), MathF.Cos(h));
        var c = new Vector2(at.X, at.Z);
        // Half the width lies along right and half the length along forward; shrink is taken from
        // each side, so the full size drops by twice that amount.
        float a = footprint.X / 2f - shrink, f = footprint.Y / 2f - shrink;
        // The corners go round the outline in order. Overlap relies on this, since it takes
        // neighbouring entries as edges.
        return [c + right * a + forward * f, c - right * a + forward * f, c - right * a - forward * f, c + right * a - forward * f];
    }

    // Separating axes of two rectangles: true when they overlap.
    static bool Overlap(Vector2[] p, Vector2[] q)
    {
        // Opposite sides of a rectangle are parallel, so two edges from each one give all the axes
        // needed. The axes are not normalised, which is harmless because both shapes are projected
        // on the same one.
        foreach (var poly in new[] { p, q })
            for (int i = 0; i < 2; i++)
            {
                Vector2 axis = poly[i + 1] - poly[i];
                axis = new Vector2(-axis.Y, axis.X);
                float pMin = p.Min(v => Vector2.Dot(v, axis)), pMax = p.Max(v => Vector2.Dot(v, axis));
                float qMin = q.Min(v => Vector2.Dot(v, axis)), qMax = q.Max(v => Vector2.Dot(v, axis));
                // One axis with a gap settles it. Touching counts as apart: spans 0 to 2 and 2 to
                // 5 do not overlap.
                if (pMax <= qMin || qMax <= pMin) return false;
            }
        return true;
    }

    [Theory]
    [MemberData(nameof(SnowLevels))]
    public void Cover_stays_on_the_route_roads_and_off_the_band_so_ploughed_road_shows_asphalt(int level)
    {
        var boxes = SnowCover.Boxes(level);
        var pieces = LevelLayout.Snow(level);
        var chain = LevelLayout.Chain(level);
        float road = TownMap.RoadWidth / 2f;
        // The allowed ground is a union of rectangles: first a square of one road width around
        // each crossing in the chain, then a strip for each road between neighbours.
        var areas = chain.Select(c => (Min: new Vector2(TownMap.Line(c.C) - road, TownMap.Line(c.R) - road), Max: new Vector2(TownMap.Line(c.C) + road, TownMap.Line(c.R) + road))).ToList();
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var s = TownMap.Between(chain[i], chain[i + 1]).Road;
            Vector2 a = new(s.From.X, s.From.Z), b = new(s.To.X, s.To.Z);
            // A strip is widened only across its direction, in X for a road along Z and otherwise
            // in Z. The crossing squares cover the corners where strips meet.
            Vector2 side = s.AlongZ ? new Vector2(road, 0f) : new Vector2(0f, road);
            areas.Add((Vector2.Min(a, b) - side, Vector2.Max(a, b) + side));
        }
        // The margin of 0.01 lets a corner lie exactly on the road's edge despite rounding.
        bool OnRoute(Vector2 p) => areas.Any(r => p.X >= r.Min.X - 0.01f && p.X <= r.Max.X + 0.01f && p.Y >= r.Min.Y - 0.01f && p.Y <= r.Max.Y + 0.01f);

        // Pieces and boxes are both shrunk by 0.01 a side, so neighbours that share an edge are
        // not reported as overlapping.
        var pieceCorners = pieces.Select(p => (At: new Vector2(p.Position.X, p.Position.Z), Reach: p.Footprint.Length() / 2f, Corners: Corners(p.Position, p.Heading, p.Footprint, 0.01f))).ToList();
        Assert.All(boxes, box =>
        {
            var corners = Corners(box.Position, box.Heading, box.Footprint, 0f);
            Assert.All(corners, c => Assert.True(OnRoute(c), $"cover at {box.Position} leaves the route's road at {c}"));
            var shrunk = Corners(box.Position, box.Heading, box.Footprint, 0.01f);
            var at = new Vector2(box.Position.X, box.Position.Z);
            // Half the diagonal is the radius of a circle around the footprint, 5 for one of 6 by
            // 8. Centres at least both radii apart cannot overlap, so the exact test is skipped
            // for them.
            float reach = box.Footprint.Length() / 2f;
            foreach (var p in pieceCorners)
                if (Vector2.Distance(p.At, at) < p.Reach + reach)
                    Assert.False(Overlap(shrunk, p.Corners), $"cover at {box.Position} lies under the piece at {p.At}");
        });
    }
}
