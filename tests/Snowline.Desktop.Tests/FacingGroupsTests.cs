using System.Numerics;
using Snowline.Desktop.Rendering;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

/// <summary>Only the triangles that may face the camera are handed to the GPU.</summary>
public class FacingGroupsTests
{
    static (List<Vector3> Positions, List<ushort> Indices) Mesh(params (Shape Shape, Matrix4x4 M)[] pieces)
    {
        var positions = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var (shape, m) in pieces)
        {
            var g = Geometry.IndexedOf(shape);
            int at = positions.Count;
            positions.AddRange(g.Positions.Select(p => Vector3.Transform(p, m)));
            indices.AddRange(g.Indices.Select(i => (ushort)(at + i)));
        }
        return (positions, indices);
    }

    static HashSet<int> Drawn(FacingGroups groups, Vector3 eye)
    {
        Span<int> first = stackalloc int[8], count = stackalloc int[8];
        int runs = groups.Facing(eye, first, count);
        var drawn = new HashSet<int>();
        for (int r = 0; r < runs; r++)
            for (int t = first[r]; t < first[r] + count[r]; t++)
                Assert.True(drawn.Add(t), $"triangle {t} drawn twice");
        return drawn;
    }

    static bool FacesEye(List<Vector3> p, List<ushort> idx, int t, Vector3 eye)
    {
        Vector3 a = p[idx[3 * t]], b = p[idx[3 * t + 1]], c = p[idx[3 * t + 2]];
        return Vector3.Dot(Vector3.Cross(b - a, c - a), a - eye) < 0;
    }

    [Theory]
    [InlineData(5f, 0.2f, 0.3f, 2)]   // beside one side only
    [InlineData(5f, 5f, 5f, 6)]       // off a corner: three faces
    [InlineData(0f, -3f, 0f, 2)]      // from below: the bottom
    [InlineData(0.5f, 3f, 0f, 2)]     // in the plane of a side: seen edge-on, only the top
    [InlineData(0f, 0f, 0f, 0)]       // inside
    public void Of_a_box_only_the_faces_turned_towards_the_eye_are_drawn(float x, float y, float z, int triangles)
    {
        var (p, idx) = Mesh((Shape.Box, Matrix4x4.Identity));
        var groups = FacingGroups.Sort(p, idx);
        var eye = new Vector3(x, y, z);
        var drawn = Drawn(groups, eye);
        Assert.Equal(triangles, drawn.Count);
        Assert.All(drawn, t => Assert.True(FacesEye(p, idx, t, eye)));
    }

    [Fact]
    public void Every_triangle_that_faces_a_camera_is_drawn_and_the_mesh_keeps_all_its_triangles()
    {
        // Boxes straight, turned a quarter (not quite square in floats) and turned a little, a round tower and a hill.
        var (p, idx) = Mesh(
            (Shape.Box, Matrix4x4.CreateScale(4, 3, 6) * Matrix4x4.CreateTranslation(2, 1.5f, -3)),
            (Shape.Box, Matrix4x4.CreateScale(12, 0.02f, 48) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0.01f, 20)),
            (Shape.Box, Matrix4x4.CreateScale(1, 1, 2) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(-6, 0.5f, 4)),
            (Shape.Cylinder, Matrix4x4.CreateScale(3, 10, 3) * Matrix4x4.CreateTranslation(8, 5, 8)),
            (Shape.Sphere, Matrix4x4.CreateScale(30, 20, 30) * Matrix4x4.CreateTranslation(-40, -6, 30)));
        var before = Enumerable.Range(0, idx.Count / 3).Select(t => (idx[3 * t], idx[3 * t + 1], idx[3 * t + 2])).Order().ToList();
        var groups = FacingGroups.Sort(p, idx);
        Assert.Equal(before, Enumerable.Range(0, idx.Count / 3).Select(t => (idx[3 * t], idx[3 * t + 1], idx[3 * t + 2])).Order());
        Assert.Equal(before.Count, groups.Triangles);

        var random = new Random(3);
        int left = 0;
        for (int i = 0; i < 500; i++)
        {
            // Around the pieces, some of the eyes on their faces' planes.
            var eye = new Vector3(random.Next(-60, 61) * 0.5f, random.Next(-4, 41) * 0.5f, random.Next(-60, 61) * 0.5f);
            var drawn = Drawn(groups, eye);
            for (int t = 0; t < groups.Triangles; t++)
                if (FacesEye(p, idx, t, eye)) Assert.Contains(t, drawn);
            left += groups.Triangles - drawn.Count;
        }
        // The square faces turned away are left out.
        Assert.True(left > 500 * groups.Triangles / 8, $"{left / 500} of {groups.Triangles} left out a view");
    }
}
