/*
 * Checks that snow is drawn beside the town's streets and not on them, while one collider carries
 * the driving. The first test gives Builders.SnowAround a small hand-made paving; the second boots
 * the real town and samples its ground at random points. Both use Inside to ask whether a point
 * lies in a rectangle.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game.Tests;

/// <summary>The town's snowy ground: one slab to drive on, its snow drawn around the streets only.</summary>
public class TownGroundTests
{
    /// <summary>
    /// Strict on all four sides, so a point on an edge is outside. A positive margin shrinks the
    /// rectangle.
    /// </summary>
    static bool Inside((Vector2 Min, Vector2 Max) r, Vector2 p, float margin = 0f)
        => p.X > r.Min.X + margin && p.X < r.Max.X - margin && p.Y > r.Min.Y + margin && p.Y < r.Max.Y - margin;

    [Fact]
    public void Snow_lies_around_the_paving_reaching_just_under_its_kerbs_and_its_neighbours()
    {
        // A street across a 10 m square and a side street ending at it.
        (Vector2, Vector2)[] paved = [(new(4, 0), new(6, 10)), (new(0, 4), new(4, 6))];
        var snow = Builders.SnowAround(Vector2.Zero, new Vector2(10), paved);

        // Cuts at Y = 4 and 6 leave two pieces left of the long street and three to its right.
        Assert.Equal(5, snow.Count);
        Assert.All(snow, s => Assert.True(s.Min.X >= 0 && s.Min.Y >= 0 && s.Max.X <= 10 && s.Max.Y <= 10, "inside the ground"));
        foreach (var (point, covered) in new (Vector2, bool)[]
        {
            (new(2, 2), true), (new(8, 9), true), (new(0.001f, 9.999f), true),
            (new(5, 5), false), (new(2, 5), false), (new(4.2f, 2), false),
            // Within the overlap, under a kerb or between two pieces of snow: covered.
            (new(4.03f, 2), true), (new(2, 4.03f), true), (new(8, 4.001f), true),
        })
            Assert.True(snow.Any(s => Inside(s, point)) == covered, $"{point} covered: {!covered}");
    }

    [Fact]
    public void The_towns_ground_is_one_solid_slab_whose_snow_covers_all_but_the_streets()
    {
        var world = new World();
        GameBoot.Start(world, new BootOptions { FirstScene = "GamePlay", Level = 8 });
        world.Step(0.02);

        var ground = world.Find("Ground")!;
        var slab = ground.GetComponent<BoxCollider>()!;
        Assert.Null(ground.GetComponent<MeshRenderer>());
        var pieces = ground.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.All(pieces, r => Assert.True(r.Static && r.Shape == Shape.Plane && r.Transform.Position.Y == TownMap.GroundY));
        // A piece is stored as centre and size; this turns it into corners, with world Z as the
        // vector's Y.
        var snow = pieces.Select(r => (Min: new Vector2(r.Transform.Position.X - r.Size.X / 2, r.Transform.Position.Z - r.Size.Z / 2),
                                        Max: new Vector2(r.Transform.Position.X + r.Size.X / 2, r.Transform.Position.Z + r.Size.Z / 2))).ToList();

        // The fixed seed gives the same 4000 points on each run, so a failure can be repeated.
        var random = new Random(7);
        float half = slab.Size.X / 2f;
        for (int i = 0; i < 4000; i++)
        {
            var p = new Vector2((random.NextSingle() * 2 - 1) * half, (random.NextSingle() * 2 - 1) * half);
            // Snow reaches under the kerb by SnowOverlap, so points in that strip are left
            // unjudged. Only paving deeper than the overlap plus 1 mm must be bare.
            bool paved = TownMap.Paving.Any(r => Inside(r, p)), deepUnder = TownMap.Paving.Any(r => Inside(r, p, Builders.SnowOverlap + 0.001f));
            bool covered = snow.Any(s => Inside(s, p));
            if (!paved) Assert.True(covered, $"no snow at {p}");
            if (deepUnder) Assert.False(covered, $"snow under the street at {p}");
        }
    }
}
