/*
 * Checks how static renderers are grouped into square cells on the ground, merged into triangles
 * and rebuilt after a change. The tests follow one path: World.Step advances the world, Sync reads
 * its changes and marks cells dirty, and EndFrame rebuilds them, at once or, given a view, with
 * unseen cells put off. Counts of triangles, cells and rebuilds then stand for the result, and
 * UploadMeshes is off so that no mesh is uploaded. DirtyCells has to be read between Sync and
 * EndFrame, since EndFrame empties what it builds. The numbers expected here rest on cells 24 m
 * wide.
 */
using System.Numerics;
using Snowline.Desktop.Rendering;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

public class StaticBatchesTests
{
    /// <summary>
    /// Each piece gets a world of its own, as CellsOf is asked about the renderer alone. The size
    /// goes in through the scale, so the tests also cover a footprint that is scaled and turned.
    /// </summary>
    static MeshRenderer Piece(Vector3 at, Vector3 size, float yaw = 0)
    {
        var o = new GameObject(new World(), "piece");
        o.Transform.Position = at;
        o.Transform.LocalScale = size;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Static = true;
        return r;
    }

    // The game's level 8 a few frames in, its snow laid.
    static World Level8()
    {
        var world = new World();
        Snowline.Game.GameBoot.Start(world, new Snowline.Game.BootOptions { FirstScene = "GamePlay", Level = 8 });
        var host = new HeadlessHost(world);
        for (int i = 0; i < 5; i++) host.Step();
        return world;
    }

    // Every part of every cell round the town: kind, triangles, bounds and the data uploaded.
    static void AssertSameParts(StaticBatches a, StaticBatches b)
    {
        // 41 by 41 cells, from -20 to 20 on both axes, or about 480 m each way. Cells that are
        // empty on both sides compare equal, so this says little unless the caller knows that
        // cells were built.
        for (int x = -20; x <= 20; x++)
        for (int z = -20; z <= 20; z++)
        {
            var key = new StaticBatches.Key(x, z);
            Assert.Equal(a.PartsIn(key), b.PartsIn(key));
        }
    }

    [Fact]
    public void The_cells_of_a_whole_level_built_side_by_side_come_out_as_built_one_by_one()
    {
        var world = Level8();
        var light = new Lighting(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), new Vector3(0.9f), new Vector3(0.5f, 0.55f, 0.62f));
        // BuildTogetherFrom is the number of waiting cells from which they are built side by side.
        // int.MaxValue is never reached, so those are built one by one, while 2 is passed by any
        // real level.
        StaticBatches Built(int together)
        {
            var b = new StaticBatches { UploadMeshes = false, BuildTogetherFrom = together };
            b.Sync(world);
            b.EndFrame(light);
            return b;
        }
        var apart = Built(int.MaxValue);
        var together = Built(2);
        // Guards the comparison below: two empty results would be equal too.
        Assert.True(apart.CellCount > 100);
        Assert.Equal(apart.CellCount, together.CellCount);
        AssertSameParts(apart, together);
        apart.Dispose();
        together.Dispose();
    }

    [Fact]
    public void Snow_cleared_in_sight_is_built_beside_the_drawing_and_comes_out_as_built_at_once()
    {
        var light = new Lighting(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), new Vector3(0.9f), new Vector3(0.5f, 0.55f, 0.62f));
        // Two of the same level (a world's changes are told to one batcher), the plough clearing the
        // snow round the same spot in both, which a camera looks at from behind.
        (StaticBatches Batches, Vector3 Spot) Level()
        {
            var world = Level8();
            var batches = new StaticBatches { UploadMeshes = false };
            batches.Sync(world);
            // Builds the whole level first, so that after the clearing only the cells round the
            // spot are dirty.
            batches.EndFrame(light);
            var spot = world.TaggedObjects("snow").First(p => p.ActiveInHierarchy).Transform.Position;
            // ToArray takes a copy, because destroying a piece changes the set being walked. The
            // limit 9 is a squared distance, so pieces within 3 m go.
            foreach (var piece in world.TaggedObjects("snow").ToArray())
                if (Vector3.DistanceSquared(piece.Transform.Position, spot) < 9f) world.DestroyImmediate(piece);
            // Marks the touched cells without building them; the caller picks the kind of EndFrame
            // that does. DestroyImmediate has already removed the pieces, so no Step is needed in
            // between.
            batches.Sync(world);
            return (batches, spot);
        }
        var atOnce = Level().Batches;
        // With no view given, nothing counts as unseen and the dirty cells are built in this call.
        atOnce.EndFrame(light);
        var (beside, spot) = Level();
        // 12 m back along z and 3 m up. The identity rotation looks along +z, so the cleared spot
        // lies ahead of the eye.
        Vector3 eye = spot + new Vector3(0, 3, -12);
        beside.EndFrame(light, new ViewVolume(eye, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 200f), eye);
        // At least one rebuild shows that the clearing was noticed, and the empty dirty list after
        // it that no cell was put off to a later frame.
        Assert.InRange(beside.RebuildsLastFrame, 1, 7);
        Assert.Empty(beside.DirtyCells);
        AssertSameParts(atOnce, beside);
        atOnce.Dispose();
        beside.Dispose();
    }

    [Fact]
    public void A_small_piece_lives_in_one_cell_and_a_wide_one_is_cut_along_the_cells_it_covers()
    {
        // x from 29.3 to 30.7 lies within 24 to 48, which is cell 1, and z round -10 within -24 to
        // 0, which is cell -1. Cells are numbered by rounding down, not towards zero.
        var snow = StaticBatches.CellsOf(Piece(new Vector3(30, 0.15f, -10), new Vector3(1.4f, 0.3f, 1.4f)));
        Assert.Equal(snow.Min, snow.Max);
        Assert.Equal((1, -1), (snow.Min.X, snow.Min.Z));

        // Reaches 300 m each way, and 300 / 24 = 12.5, which rounds down to 12 on one side and -13
        // on the other.
        var ground = StaticBatches.CellsOf(Piece(Vector3.Zero, new Vector3(600, 1, 600)));
        Assert.Equal((-13, -13, 12, 12), (ground.Min.X, ground.Min.Z, ground.Max.X, ground.Max.Z));

        // A street along z turned a quarter: its footprint turns with it.
        var street = StaticBatches.CellsOf(Piece(Vector3.Zero, new Vector3(9, 0.02f, 440), yaw: 90));
        // The length now lies along x: 220 / 24 is about 9.2, giving -10 to 9. The width of 9 m
        // reaches 4.5 m to each side of zero, giving -1 to 0.
        Assert.Equal((-10, -1, 9, 0), (street.Min.X, street.Min.Z, street.Max.X, street.Max.Z));

        // Too wide to cut (past 64 cells a side): kept whole in its centre's cell.
        var huge = StaticBatches.CellsOf(Piece(Vector3.Zero, new Vector3(5000, 1, 5000)));
        // 5000 / 24 is about 208 cells a side, well past the limit.
        Assert.Equal(huge.Min, huge.Max);
    }

    [Fact]
    public void Normals_turn_with_the_shape_and_stay_defined_when_a_side_is_flat()
    {
        // Both sides are normalised because only the direction matters: NormalMatrix may differ
        // from the inverse transpose by a positive factor.
        Vector3 Turned(Vector3 n, Matrix4x4 m) => Vector3.Normalize(Vector3.TransformNormal(n, Geometry.NormalMatrix(m)));
        foreach (var m in new[]
        {
            Matrix4x4.CreateScale(3, 0.5f, 7) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(5, 1, -2),
            Matrix4x4.CreateScale(2, 1, 4) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateRotationY(-1.1f),
            Matrix4x4.CreateScale(-2, 1, 1),
        })
        {
            // The inverse transpose is the textbook answer wherever the matrix can be inverted.
            // The mirrored case, scaled by -2, guards the sign: a cofactor matrix alone would turn
            // its normals round, as the determinant is negative.
            Assert.True(Matrix4x4.Invert(m, out var inverse));
            foreach (var n in new[] { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1, 2, 3)) })
                Assert.True(Vector3.Distance(Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse))), Turned(n, m)) < 1e-5f);
        }
        // A plane of no height, turned: its top still looks up.
        var flat = Matrix4x4.CreateScale(12, 0, 48) * Matrix4x4.CreateRotationY(MathF.PI / 2);
        // A scale of zero has no inverse, so the expected direction is written out instead of
        // computed.
        Assert.True(Vector3.Distance(Vector3.UnitY, Turned(Vector3.UnitY, flat)) < 1e-5f);
    }

    // Standing on the ground a round piece shows its sides and top: three triangles a side, one for a cone.
    [Theory]
    [InlineData(0.14f, Shape.Cylinder, 18)]
    [InlineData(0.5f, Shape.Cylinder, 18)]
    [InlineData(1.2f, Shape.Cylinder, 30)]
    [InlineData(0.3f, Shape.Cone, 6)]
    [InlineData(3f, Shape.Cone, 10)]
    public void Thin_round_pieces_are_merged_with_six_sides_and_thick_ones_with_ten(float across, Shape shape, int triangles)
    {
        var world = new World();
        var batches = new StaticBatches { UploadMeshes = false };
        var r = new GameObject(world, "stake").AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Static = true;
        // The offset is half the height, so the piece stands exactly on the ground and its bottom
        // is left out. Six sides then give 6 × 3 = 18 triangles for a cylinder and 6 for a cone;
        // ten sides give 30 and 10.
        r.Size = new Vector3(across, 1.6f, across);
        r.Offset = new Vector3(0, 0.8f, 0);
        r.Transform.Position = new Vector3(5, 0, 5);
        world.Step(0.02);
        batches.Sync(world);
        batches.EndFrame(default);
        Assert.Equal(triangles, batches.TrianglesIn(new StaticBatches.Key(0, 0)));
    }
}

/// <summary>Far from the camera, props (firs, trunks, posts, stakes) are drawn in a cheaper form built with their cell.</summary>
public class StaticBatchFarFormTests
{
    // Standing on the ground (the bottom of a piece there is never seen) or, for the needles, up in
    // the air; the small ones (under 1.6 m of radius) have no farthest form, as they are not drawn that far.
    public static TheoryData<string, Shape, Vector3, float, (int, int, int)> Pieces => new()
    {
        { "a fir's needles: half the sides, no base, then three", Shape.Cone, new Vector3(3f, 4.2f, 3f), 3.3f, (20, 5, 3) },
        { "a trunk: three sides, no ends", Shape.Cylinder, new Vector3(0.5f, 1.8f, 0.5f), 0.9f, (18, 6, 6) },
        { "a lamp post: thin, and tall enough for a farthest form", Shape.Cylinder, new Vector3(0.22f, 5f, 0.22f), 2.5f, (18, 6, 6) },
        { "a thin cone", Shape.Cone, new Vector3(0.3f, 1.6f, 0.3f), 0.8f, (6, 3, 3) },
        { "a thick post keeps its top", Shape.Cylinder, new Vector3(1.2f, 3.2f, 1.2f), 1.6f, (30, 15, 9) },
        { "a pond shows its outline from afar", Shape.Cylinder, new Vector3(16f, 0.05f, 11f), 0.03f, (30, 30, 30) },
        { "a box has one form", Shape.Box, new Vector3(1f, 2f, 1f), 1f, (10, 10, 10) },
    };

    /// <summary>
    /// The counts follow from the sides. The fir's needles hang in the air, so near they show 10
    /// sides and a base of 10, then 5 and 3 sides alone. The trunk goes from 6 × 3 = 18 to three
    /// sides of two triangles without a top. The thick post keeps its top, so five sides cost 15
    /// and three cost 9.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_round_piece_standing_up_has_far_forms_of_fewer_sides(string _, Shape shape, Vector3 size, float height, (int, int, int) triangles)
    {
        var world = new World();
        var batches = new StaticBatches { UploadMeshes = false };
        var r = new GameObject(world, "piece").AddComponent<MeshRenderer>();
        (r.Shape, r.Size, r.Static) = (shape, size, true);
        // The middle of cell (0, 0), so that the single key read below covers the whole piece,
        // except the pond's form, which is counted there too.
        r.Transform.Position = new Vector3(12, height, 12);
        world.Step(0.02);
        batches.Sync(world);
        batches.EndFrame(default);
        var key = new StaticBatches.Key(0, 0);
        Assert.Equal(triangles, (batches.TrianglesIn(key), batches.TrianglesIn(key, StaticBatches.Form.Far), batches.TrianglesIn(key, StaticBatches.Form.Farthest)));
    }

    [Fact]
    public void A_cell_draws_its_firs_in_one_form_by_the_distance_to_the_nearest_and_never_rebuilds_for_it()
    {
        var world = new World();
        var batches = new StaticBatches { UploadMeshes = false, FarFrom = 60f, FarthestFrom = 120f };
        Snowline.Game.Builders.Tree(world, null, new Vector3(6, 0, 12), 6f);
        Snowline.Game.Builders.Tree(world, null, new Vector3(18, 0, 12), 8f);
        Snowline.Game.Builders.Box(world, "Shed", null, new Vector3(12, 1, 4), new Vector3(3, 2, 3), new Color(0.5f, 0.3f, 0.2f));
        world.Step(0.02);
        batches.Sync(world);
        batches.EndFrame(default);
        var key = new StaticBatches.Key(0, 0);
        int near = batches.TrianglesIn(key), far = batches.TrianglesIn(key, StaticBatches.Form.Far), farthest = batches.TrianglesIn(key, StaticBatches.Form.Farthest);
        // The shed keeps its ten triangles in each form, which is the lower bound here. The firs
        // must therefore save enough for the whole cell to fall to six tenths or less.
        Assert.InRange(far, 10, near * 6 / 10);
        Assert.InRange(farthest, 10, far - 1);

        // Walking away along x from the nearer fir's needles (3 m round its trunk), and back.
        foreach (var (metres, expected) in new[] { (0f, near), (40f, near), (59f, near), (61f, far), (119f, far), (121f, farthest), (500f, farthest), (59f, near) })
        {
            // The trunk stands at x = 6 and its needles reach 3 m out, so the eye is exactly the
            // given metres from their edge. At 61 it stands at x = -58, just past the 60 m limit.
            var eye = new Vector3(6 - 3 - metres, 2, 12);
            batches.EndFrame(default, new ViewVolume(eye, Quaternion.Identity, 60f, 16f / 9f, 0.3f, 240f), eye);
            // The three forms were built together with the cell, so a new distance only picks
            // another one.
            Assert.Equal(0, batches.RebuildsLastFrame);
            Assert.Equal(expected, batches.TrianglesDrawnFrom(key, eye));
        }

        // A farthest distance set nearer than the far one counts as the far one: no prop is drawn twice.
        batches.FarthestFrom = 30f;
        // 45 m is past the farthest limit of 30 but short of the far limit of 60, so the near form
        // has to stay.
        var at = new Vector3(6 - 3 - 45f, 2, 12);
        Assert.Equal(near, batches.TrianglesDrawnFrom(key, at));
    }

    /// <summary>
    /// The distances are those at which a metre covers about nine pixels. At 720 lines and 60
    /// degrees a metre covers 720 / (2 × tan 30°), about 624 pixels, at a distance of 1 m, and 624
    /// / 69 is about 9. More lines or a narrower view push the limit out.
    /// </summary>
    [Theory]
    [InlineData(720, 60f, 69f)]
    [InlineData(1080, 60f, 104f)]
    [InlineData(720, 50f, 86f)]
    public void The_far_form_starts_where_a_metre_covers_a_few_pixels(int height, float fieldOfView, float metres)
        => Assert.Equal(metres, StaticBatches.FarDistance(height, fieldOfView), 0.5f);

    [Fact]
    public void The_farthest_form_starts_where_the_fog_has_taken_seven_tenths_of_the_colour()
    {
        // 145 is the width of the fog, 180 - 35, so t runs from 0 at its start to 1 at its end. On
        // the smooth curve below, 0.7 is reached at t of about 0.64, or some 127 m.
        float at = StaticBatches.FoggedDistance(35f, 180f), t = (at - 35f) / 145f;
        Assert.Equal(0.7f, t * t * (3f - 2f * t), 0.01f);
    }
}

/// <summary>Faces of touching boxes that meet are inside and left out; any other stays.</summary>
public class StaticBatchHiddenFaceTests
{
    // A unit box standing on the ground has ten triangles to draw: its bottom is never seen.
    public static TheoryData<string, Vector3, float, Vector3, int> Neighbours => new()
    {
        { "touching along x: the two faces between them go", new Vector3(1, 0.5f, 0), 0f, Vector3.One, 16 },
        { "end to end along z: merged into one box of two", new Vector3(0, 0.5f, 1), 0f, Vector3.One, 10 },
        { "one on the other: the top of the lower and the bottom of the upper go", new Vector3(0, 1.5f, 0), 0f, Vector3.One, 10 + 12 - 4 },
        { "a gap between them", new Vector3(1.05f, 0.5f, 0), 0f, Vector3.One, 20 },
        { "turned a little", new Vector3(1, 0.5f, 0), 10f, Vector3.One, 20 },
        { "a lower neighbour: its face covers only part of the other", new Vector3(1, 0.25f, 0), 0f, new Vector3(1, 0.5f, 1), 20 },
        { "the same box twice, overlapping: nothing is inside", new Vector3(0, 0.5f, 0), 0f, Vector3.One, 20 },
    };

    /// <summary>
    /// Two separate boxes on the ground cost 10 + 10 = 20. Each hidden face saves two triangles, so
    /// touching along x leaves 16, while a merged pair counts as one box with 10. Where the faces
    /// do not match exactly, the full 20 stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Neighbours))]
    public void Two_boxes_in_a_cell(string _, Vector3 at, float yaw, Vector3 size, int triangles)
    {
        var world = new World();
        var batches = new StaticBatches { UploadMeshes = false };
        Box(world, new Vector3(0.5f, 0.5f, 0.5f), 0f, Vector3.One);
        // The offset is relative to the first box in x and z, but its y is the height of the
        // centre above the ground, as the base point has y = 0.
        var other = Box(world, new Vector3(0.5f, 0, 0.5f) + at, yaw, size);
        world.Step(0.02);
        batches.Sync(world);
        batches.EndFrame(default);
        Assert.Equal(triangles, batches.TrianglesIn(new StaticBatches.Key(0, 0)));

        // Its neighbour cleared, the box shows every side again.
        world.Destroy(other.GameObject);
        world.Step(0.02);
        batches.Sync(world);
        batches.EndFrame(default);
        Assert.Equal(10, batches.TrianglesIn(new StaticBatches.Key(0, 0)));
    }

    [Fact]
    public void A_band_of_pieces_end_to_end_is_drawn_as_long_boxes_until_a_piece_is_cleared()
    {
        var world = new World();
        var batches = new StaticBatches { UploadMeshes = false };
        // Two rows of five, as a band lies along a straight street (turned, as streets are).
        var pieces = new MeshRenderer[2, 5];
        // The same turn of 0.3 radians is used for the positions and, converted to degrees, for
        // the boxes. The steps of 1.5 and 2.2 equal the width and length of a piece, so neighbours
        // meet face to face.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        for (int row = 0; row < 2; row++)
        for (int k = 0; k < 5; k++)
            pieces[row, k] = Box(world, new Vector3(12, 0.4f, 12) + Vector3.Transform(new Vector3(row * 1.5f, 0, k * 2.2f), turn), 0.3f * 180f / MathF.PI, new Vector3(1.5f, 0.8f, 2.2f));
        // Runs a whole frame before counting, so a piece destroyed just before the call is already
        // gone from the result.
        int Triangles()
        {
            world.Step(0.02);
            batches.Sync(world);
            batches.EndFrame(default);
            return batches.TrianglesIn(new StaticBatches.Key(0, 0));
        }

        // Each row a box: its top, its outer side and its two ends; the sides between the rows meet.
        Assert.Equal(16, Triangles());
        // The middle of one row cleared: that row is two boxes, and no side between the rows meets
        // another whole any more, so each box shows both its sides.
        world.Destroy(pieces[0, 2].GameObject);
        // One whole row and two halves of the other make three boxes, each with the ten triangles
        // of a box on the ground.
        Assert.Equal(3 * 10, Triangles());
    }

    /// <summary>
    /// Takes the centre of the box, so a box stands on the ground when y is half its height. The
    /// size is set on the renderer, and the transform keeps its scale of one.
    /// </summary>
    static MeshRenderer Box(World world, Vector3 at, float yaw, Vector3 size)
    {
        var o = new GameObject(world, "snow");
        o.Transform.Position = at;
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Size = size;
        return r;
    }
}

/// <summary>Which cells a change rebuilds: only those of the pieces that changed, nothing on a quiet frame.</summary>
public class StaticBatchInvalidationTests
{
    // Four pieces in four cells, a moving box (not batched) and a see-through static pane.
    sealed class Town
    {
        public readonly World World = new();
        public readonly StaticBatches Batches = new() { UploadMeshes = false };
        public readonly MeshRenderer[] Pieces;
        public readonly MeshRenderer Car, Pane;

        /// <summary>
        /// The pieces land in cells (0, 0), (1, 0), (0, 1) and (-1, -1). The first frame is run
        /// here, so a test starts with nothing dirty and sees only its own changes.
        /// </summary>
        public Town()
        {
            Pieces = [Piece(new Vector3(5, 0, 5)), Piece(new Vector3(30, 0, 5)), Piece(new Vector3(5, 0, 30)), Piece(new Vector3(-20, 0, -20))];
            Car = new GameObject(World, "car").AddComponent<MeshRenderer>();
            Pane = Piece(new Vector3(60, 0, 60));
            Pane.Color = new Engine.Color(1, 1, 1, 0.5f);
            World.Step(0.02);
            Batches.Sync(World);
            Batches.EndFrame(default);
        }

        MeshRenderer Piece(Vector3 at)
        {
            var o = new GameObject(World, "piece");
            o.Transform.Position = at;
            var r = o.AddComponent<MeshRenderer>();
            r.Static = true;
            return r;
        }

        /// <summary>Steps a frame and returns the cells it left to rebuild, as (x, z).</summary>
        public (int, int)[] Frame()
        {
            World.Step(0.02);
            Batches.Sync(World);
            // Read after Sync has marked the cells and before EndFrame builds them. Sorting makes
            // the result independent of the order in which the cells are kept.
            var keys = Batches.DirtyCells.Select(k => (k.X, k.Z)).Order().ToArray();
            Batches.EndFrame(default);
            Assert.Equal(keys.Length, Batches.RebuildsLastFrame);
            return keys;
        }
    }

    [Fact]
    public void The_first_frame_builds_every_cell_and_a_frame_without_change_builds_none()
    {
        var town = new Town();
        Assert.Equal(4, town.Batches.CellCount);
        Assert.Equal(4, town.Batches.PieceCount);
        Assert.Equal(4, town.Batches.RebuildsLastFrame);
        // The pane is static, but its alpha of 0.5 keeps it out of the cells, which is why neither
        // count above includes it.
        Assert.Equal([town.Pane], town.Batches.Loose);
        // The moving box moves every frame; it is drawn on its own and never touches a cell.
        for (int i = 0; i < 3; i++)
        {
            town.Car.Transform.Position += Vector3.UnitX;
            Assert.Empty(town.Frame());
        }
    }

    public static TheoryData<string, (int, int)[]> Changes => new()
    {
        { "moved within its cell", [(0, 0)] },
        { "moved to another cell", [(0, 0), (2, 2)] },
        { "switched off", [(0, 0)] },
        { "its component disabled", [(0, 0)] },
        { "hidden", [(0, 0)] },
        { "recoloured", [(0, 0)] },
        { "resized", [(0, 0)] },
        { "made see-through", [(0, 0)] },
        { "no longer static", [(0, 0)] },
        { "destroyed", [(0, 0)] },
        { "its parent moved", [(0, 0)] },
        { "its parent switched off", [(0, 0)] },
    };

    /// <summary>
    /// A change dirties the cell a piece leaves and the one it enters: moving from (5, 5) to (50,
    /// 50) marks (0, 0) and (2, 2). The other changes stay within (0, 0).
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_piece_rebuilds_its_cells_and_nothing_else(string change, (int, int)[] rebuilt)
    {
        var town = new Town();
        var piece = town.Pieces[0];
        // Made for each case, but it has no renderer and so adds nothing to a cell.
        var parent = new GameObject(town.World, "parent");
        if (change.StartsWith("its parent"))
        {
            piece.Transform.SetParent(parent.Transform);
            Assert.Equal(rebuilt, town.Frame()); // joining a parent keeps the pose, yet counts as a move
        }
        switch (change)
        {
            case "moved within its cell": piece.Transform.Position += new Vector3(2, 0, 0); break;
            case "moved to another cell": piece.Transform.Position = new Vector3(50, 0, 50); break;
            case "switched off": piece.GameObject.SetActive(false); break;
            case "its component disabled": piece.Enabled = false; break;
            case "hidden": piece.Visible = false; break;
            case "recoloured": piece.Color = Engine.Color.Red; break;
            case "resized": piece.Size = new Vector3(2, 1, 2); break;
            case "made see-through": piece.Color = piece.Color.WithAlpha(0.3f); break;
            case "no longer static": piece.Static = false; break;
            case "destroyed": town.World.Destroy(piece.GameObject); break;
            case "its parent moved": parent.Transform.Position += Vector3.UnitY; break;
            case "its parent switched off": parent.SetActive(false); break;
        }
        Assert.Equal(rebuilt, town.Frame());
        // A second frame without a change stays empty: the first one used the change up.
        Assert.Empty(town.Frame());
        // In these cases the piece is still batched, so the count stays at four. The others take
        // it out, and of those only the see-through one moves on to Loose.
        bool drawn = change is "moved within its cell" or "moved to another cell" or "recoloured" or "resized" or "its parent moved";
        Assert.Equal(drawn ? 4 : 3, town.Batches.PieceCount);
        Assert.Equal(change == "made see-through", town.Batches.Loose.Contains(piece));
    }

    [Fact]
    public void A_change_undone_in_the_same_frame_rebuilds_nothing_and_switching_back_on_rebuilds_the_cell()
    {
        var town = new Town();
        var piece = town.Pieces[1];
        // Changes are judged by the state found at Sync, not by the number of times something was
        // set. White is the colour the piece began with, so setting it back cancels the red.
        piece.GameObject.SetActive(false);
        piece.GameObject.SetActive(true);
        piece.Color = Engine.Color.Red;
        piece.Color = Engine.Color.White;
        Assert.Empty(town.Frame());

        piece.GameObject.SetActive(false);
        Assert.Equal([(1, 0)], town.Frame());
        piece.GameObject.SetActive(true);
        Assert.Equal([(1, 0)], town.Frame());
        Assert.Equal(4, town.Batches.PieceCount);
    }

    [Fact]
    public void Snow_cleared_one_piece_at_a_time_rebuilds_one_cell_a_clear()
    {
        var town = new Town();
        var field = new List<MeshRenderer>();
        for (int i = 0; i < 200; i++)
        {
            var o = new GameObject(town.World, "snow");
            // Twenty columns by ten rows, 1.5 m apart: x runs from 100 to 128.5 and crosses the
            // cell border at 120, while z ends at 113.5 and stays in row 4.
            o.Transform.Position = new Vector3(100 + (i % 20) * 1.5f, 0.15f, 100 + (i / 20) * 1.5f);
            var r = o.AddComponent<MeshRenderer>();
            r.Static = true;
            field.Add(r);
        }
        Assert.Equal([(4, 4), (5, 4)], town.Frame());
        // Only pieces left of the border at x = 120 are taken, so each clearing touches cell (4,
        // 4) alone.
        foreach (var r in field.Where(r => r.Transform.Position.X < 120).Take(5))
        {
            town.World.Destroy(r.GameObject);
            Assert.Equal([(4, 4)], town.Frame());
        }
        Assert.Equal(4 + 200 - 5, town.Batches.PieceCount);
    }

    [Fact]
    public void Clearing_snow_over_the_ground_rebuilds_the_small_pieces_of_the_cell_and_leaves_the_ground_cut_alone()
    {
        var town = new Town();
        var ground = new GameObject(town.World, "ground");
        ground.Transform.LocalScale = new Vector3(600, 1, 600);
        var look = ground.AddComponent<MeshRenderer>();
        look.Shape = Shape.Plane;
        look.Static = true;
        town.Frame();
        // The first flag stands for the small pieces of a cell, the second for the wide ones cut
        // across cells.
        Assert.Equal((false, false), town.Batches.DirtyParts(new StaticBatches.Key(0, 0)));

        town.World.Destroy(town.Pieces[0].GameObject);
        town.World.Step(0.02);
        town.Batches.Sync(town.World);
        Assert.Equal([(0, 0)], town.Batches.DirtyCells.Select(k => (k.X, k.Z)));
        Assert.Equal((true, false), town.Batches.DirtyParts(new StaticBatches.Key(0, 0)));

        look.Color = Engine.Color.Gray; // the ground itself: every block it is cut into, not their snow
        // Setting the colour alone marks nothing; the flag for the ground turns only with the next
        // Sync.
        Assert.Equal((true, false), town.Batches.DirtyParts(new StaticBatches.Key(0, 0)));
        town.Batches.Sync(town.World);
        Assert.Equal((true, true), town.Batches.DirtyParts(new StaticBatches.Key(0, 0)));
        // This block has ground to rebuild but no small piece that changed, so the two flags move
        // independently.
        Assert.Equal((false, true), town.Batches.DirtyParts(new StaticBatches.Key(-3, -3)));
        Assert.Equal(100, town.Batches.DirtyCells.Count()); // blocks of 3 × 3 cells, 10 a side
        town.Batches.EndFrame(default);
        // Cell (0, 0) is dirty in both parts and still counts as one rebuild.
        Assert.Equal(100, town.Batches.RebuildsLastFrame);
    }

    [Fact]
    public void Another_world_is_read_whole_and_the_old_one_stops_listing_changes()
    {
        var town = new Town();
        var other = new World();
        var o = new GameObject(other, "piece");
        o.AddComponent<MeshRenderer>().Static = true;
        other.Step(0.02);
        // Sync with a different world drops the pieces of the first, so the count below is one and
        // not five.
        town.Batches.Sync(other);
        Assert.Equal([(0, 0)], town.Batches.DirtyCells.Select(k => (k.X, k.Z)));
        Assert.Equal(1, town.Batches.PieceCount);

        town.Pieces[0].Color = Engine.Color.Red;
        // Nobody reads the first world's changes any more, so a list that kept growing there would
        // never be emptied.
        Assert.True(town.World.Rendering.StaticChanges.IsEmpty);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_frame_builds_what_the_camera_sees_and_the_rest_follows(bool together)
    {
        // A 10 × 10 block of cells; the camera at one corner looks along +z with its fog at 60 m.
        var world = new World();
        for (int x = 0; x < 10; x++)
        for (int z = 0; z < 10; z++)
        {
            var o = new GameObject(world, "piece");
            // The added 12 is half a cell, which puts each piece in the middle of its own cell.
            o.Transform.Position = new Vector3(x * StaticBatches.CellSize + 12, 0, z * StaticBatches.CellSize + 12);
            var r = o.AddComponent<MeshRenderer>();
            r.Static = true;
        }
        world.Step(0.02);
        // Built side by side (the default), the rest comes in the next frame; one by one (no time to spare), nearest first.
        var batches = new StaticBatches { UploadMeshes = false, UnseenBudgetMs = 0, BuildTogetherFrom = together ? 8 : 1000 };
        Vector3 eye = new(12, 2, -5);
        var view = new ViewVolume(eye, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 60f);
        bool Seen((int X, int Z) k) => view.Sees(new Vector3(k.X * StaticBatches.CellSize + 12, 0, k.Z * StaticBatches.CellSize + 12), 1f);

        batches.Sync(world);
        batches.EndFrame(default, view, eye);
        var waiting = batches.DirtyCells.Select(k => (k.X, k.Z)).ToHashSet();
        // Of the 100 cells at least one has been built, and at least half were put off.
        Assert.InRange(waiting.Count, 50, 99);
        Assert.DoesNotContain(waiting, Seen); // nothing the camera sees is missing

        if (together)
        {
            batches.Sync(world);
            batches.EndFrame(default, view, eye);
            // The remaining cells come in a single frame, although the budget for unseen ones is
            // zero.
            Assert.Equal(waiting.Count, batches.RebuildsLastFrame);
            Assert.Empty(batches.DirtyCells);
            return;
        }
        float last = 0;
        for (int frame = 0; waiting.Count > 0; frame++)
        {
            Assert.True(frame < 100);
            batches.Sync(world);
            batches.EndFrame(default, view, eye);
            var now = batches.DirtyCells.Select(k => (k.X, k.Z)).ToHashSet();
            // A budget of zero still builds one cell a frame, so the rest is sure to be finished;
            // Single fails on none as well as on two.
            var built = Assert.Single(waiting.Except(now));
            // The eye in units of cells: 12 / 24 = 0.5 and -5 / 24 is about -0.2. The distance is
            // taken to the corner of a cell and not its middle, so the check below leaves a slack
            // of 0.75 of a cell for near ties.
            float distance = Vector2.Distance(new Vector2(built.X, built.Z), new Vector2(0.5f, -0.2f));
            Assert.True(distance >= last - 0.75f, $"cell {built} built after a farther one");
            last = distance;
            waiting = now;
        }
    }
}
