using System.Numerics;
using Snowline.Desktop.Rendering;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

public class StaticBatchesTests
{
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

    [Fact]
    public void A_small_piece_lives_in_one_cell_and_a_wide_one_is_cut_along_the_cells_it_covers()
    {
        var snow = StaticBatches.CellsOf(Piece(new Vector3(30, 0.15f, -10), new Vector3(1.4f, 0.3f, 1.4f)));
        Assert.Equal(snow.Min, snow.Max);
        Assert.Equal((1, -1), (snow.Min.X, snow.Min.Z));

        var ground = StaticBatches.CellsOf(Piece(Vector3.Zero, new Vector3(600, 1, 600)));
        Assert.Equal((-13, -13, 12, 12), (ground.Min.X, ground.Min.Z, ground.Max.X, ground.Max.Z));

        // A street along z turned a quarter: its footprint turns with it.
        var street = StaticBatches.CellsOf(Piece(Vector3.Zero, new Vector3(9, 0.02f, 440), yaw: 90));
        Assert.Equal((-10, -1, 9, 0), (street.Min.X, street.Min.Z, street.Max.X, street.Max.Z));

        // Too wide to cut (past 64 cells a side): kept whole in its centre's cell.
        var huge = StaticBatches.CellsOf(Piece(Vector3.Zero, new Vector3(5000, 1, 5000)));
        Assert.Equal(huge.Min, huge.Max);
    }
}
