/*
 * Tests the occlusion grid in two ways: fed by hand with boxes, and filled by StaticBatches from a
 * world of mesh renderers. Both place the camera at the origin with the same view values and call
 * Begin before adding boxes. The hand-fed grid is then closed with End and asked by Hides about a
 * crate's min and max corners. The other test reads the number of occluders taken in, and follows
 * it while a house is hidden, shown again and destroyed.
 */
using System.Numerics;
using Snowline.Desktop.Rendering;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

/// <summary>What the big boxes hide: only what lies wholly behind them, seen from the camera.</summary>
public class OcclusionTests
{
    // The camera stands at the origin looking along +z; a wall 20 m wide, 10 m high and 1 m thick stands 20 m ahead.
    public readonly record struct Block(Vector3 Center, Vector3 Half, float Yaw = 0f);

    /// <summary>
    /// Half sizes, not full ones: the wall spans z 19.5 to 20.5, so the crate that starts at z 20.5
    /// touches its back and must still count as hidden.
    /// </summary>
    static readonly Block[] Wall = [new(new(0, 0, 20), new(10, 5, 0.5f))];
    // The same wall in two halves with a gap of 40 cm between them (narrower than a cell of the grid there).
    static readonly Block[] TwoWalls = [new(new(-5.1f, 0, 20), new(5.15f, 5, 0.5f)), new(new(5.45f, 0, 20), new(5, 5, 0.5f))];

    /// <summary>
    /// The gap runs from x 0.05 (-5.1 + 5.15) to 0.45 (5.45 - 5). The crate at x 0.3 to 0.6, z 40,
    /// is seen through x 0.15 to 0.3 at z 20, inside the gap; the one at -6 to -4 maps to -3 to -2,
    /// behind the left wall.
    /// </summary>
    public static TheoryData<string, Block[], Vector3, Vector3, bool> Cases => new()
    {
        { "a crate behind the wall", Wall, new(-3, -2, 40), new(3, 2, 45), true },
        { "a crate against its back", Wall, new(-1, -1, 20.5f), new(1, 1, 21), true },
        { "a crate in front of it", Wall, new(-1, -1, 10), new(1, 1, 12), false },
        { "a crate through it", Wall, new(-1, -1, 19), new(1, 1, 21), false },
        { "behind it, but reaching past its side", Wall, new(12, -1, 30), new(20, 1, 32), false },
        { "behind it, but above its top", Wall, new(-1, 11, 40), new(1, 13, 42), false },
        { "reaching behind the camera", Wall, new(-1, -1, -1), new(1, 1, 40), false },
        { "behind a wall turned a little", [new(new(0, 0, 20), new(10, 5, 0.5f), 30f)], new(-1, -1, 40), new(1, 1, 41), true },
        { "seen through a gap between two walls", TwoWalls, new(0.3f, -1, 40), new(0.6f, 1, 41), false },
        { "wider than the gap behind two walls", TwoWalls, new(-3, -1, 40), new(3, 1, 41), false },
        { "behind one of two walls, clear of the gap", TwoWalls, new(-6, -1, 40), new(-4, 1, 41), true },
        { "the camera inside the only box", [new(new(0, 0, 0), new(50, 50, 50))], new(-1, -1, 30), new(1, 1, 32), false },
        { "no boxes", [], new(-1, -1, 30), new(1, 1, 32), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Hides_only_what_is_wholly_behind(string _, Block[] boxes, Vector3 min, Vector3 max, bool hidden)
    {
        var grid = new OcclusionGrid();
        grid.Begin(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f);
        foreach (var (center, half, yaw) in boxes)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            // A box goes in as a centre and three half-extent vectors. The turn is about Y, so the
            // height stays as it is; at 30 degrees a half width of 10 becomes about (8.66, 0, -5).
            grid.AddBox(center, Vector3.Transform(new Vector3(half.X, 0, 0), turn), new Vector3(0, half.Y, 0), Vector3.Transform(new Vector3(0, 0, half.Z), turn));
        }
        grid.End();
        Assert.Equal(hidden, grid.Hides(min, max));
    }

    /// <summary>
    /// The house is the one box expected to count. Snow is small, the kerb is 0.2 high, the tower
    /// is a cylinder, the van is not static and the pane is half transparent.
    /// </summary>
    [Fact]
    public void The_big_static_boxes_are_the_occluders_while_they_stand()
    {
        var world = new World();
        var batches = new StaticBatches { UploadMeshes = false };
        MeshRenderer Box(string name, Vector3 at, Vector3 size, Shape shape = Shape.Box, bool isStatic = true)
        {
            var r = new GameObject(world, name) { Transform = { Position = at } }.AddComponent<MeshRenderer>();
            r.Shape = shape;
            r.Static = isStatic;
            r.Size = size;
            return r;
        }
        var house = Box("house", new Vector3(0, 3, 30), new Vector3(8, 6, 10));
        Box("snow", new Vector3(0, 0.4f, 10), new Vector3(1.4f, 0.8f, 1.4f));
        Box("kerb", new Vector3(4, 0.1f, 10), new Vector3(20, 0.2f, 0.5f));
        Box("tower", new Vector3(-10, 5, 30), new Vector3(3, 10, 3), Shape.Cylinder);
        Box("van", new Vector3(10, 1.5f, 30), new Vector3(2.5f, 3, 6), isStatic: false);
        var pane = Box("pane", new Vector3(-4, 3, 25), new Vector3(4, 6, 4));
        pane.Color = new Engine.Color(1, 1, 1, 0.5f);

        int Occluders()
        {
            // The step comes first because Destroy takes effect at the end of a frame; Sync then
            // picks up the change. The grid is new for each count, so earlier boxes are not
            // counted again.
            world.Step(0.02);
            batches.Sync(world);
            var grid = new OcclusionGrid();
            grid.Begin(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f);
            batches.AddOccluders(grid, new ViewVolume(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 500f));
            return grid.Occluders;
        }

        Assert.Equal(1, Occluders());
        house.Visible = false;
        Assert.Equal(0, Occluders());
        house.Visible = true;
        Assert.Equal(1, Occluders());
        world.Destroy(house.GameObject);
        Assert.Equal(0, Occluders());
    }
}
