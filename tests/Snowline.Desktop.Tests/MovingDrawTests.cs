/*
 * Tests the geometry written on the CPU for moving solids and particles, and the estimate of how
 * much of the screen a sphere covers. MovingBatch is compared vertex by vertex with the same
 * transform and lighting worked out here from Geometry and Lighting. Particle quads are checked by
 * their properties instead: centre, upright stance, winding and texture direction. The screen
 * share is held against a closed formula and against its fall with distance.
 */
using System.Numerics;
using Raylib_cs;
using Snowline.Desktop.Rendering;
using Snowline.Engine;

namespace Snowline.Desktop.Tests;

/// <summary>What the renderer writes on the CPU each frame: the moving solids, lit, and the particles' quads.</summary>
public class MovingDrawTests
{
    static readonly Lighting Light = new(Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f)), new Vector3(0.9f, 0.85f, 0.8f), new Vector3(0.5f, 0.55f, 0.62f));

    /// <summary>
    /// The stretched pose scales unevenly, which bends normals if they are treated like positions,
    /// and the mirrored one has a negative determinant.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Poses => new()
    {
        { "turned and moved", Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(5, 1, -3) },
        { "stretched", Matrix4x4.CreateScale(4f, 0.5f, 2f) * Matrix4x4.CreateRotationZ(0.4f) },
        { "mirrored", Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateRotationY(1.1f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void A_moving_piece_is_placed_and_lit_vertex_by_vertex_as_the_shader_would(string pose, Matrix4x4 m)
    {
        var batch = new MovingBatch();
        var color = new Engine.Color(0.8f, 0.3f, 0.2f);
        // Normals go through the inverse transpose, since under a scale such as (4, 0.5, 2) the
        // plain matrix would no longer leave them at right angles to their surface.
        Matrix4x4.Invert(m, out var inverse);
        var normals = Matrix4x4.Transpose(inverse);
        foreach (var shape in new[] { Shape.Box, Shape.Cylinder })
        {
            // The batch is reused for the next shape, so without this the indices below would
            // still point at the previous one.
            batch.Clear();
            batch.Add(shape, m, color, emissive: false, Light);
            var t = Geometry.Of(shape);
            Assert.Equal(t.VertexCount, batch.Positions.Length);
            for (int i = 0; i < t.VertexCount; i++)
            {
                Assert.True(Vector3.Distance(Vector3.Transform(t.Positions[i], m), batch.Positions[i]) < 1e-4f, $"{pose} {shape}: vertex {i} misplaced");
                Vector3 n = Vector3.Normalize(Vector3.TransformNormal(t.Normals[i], normals));
                Vector3 lit = Light.Apply(new Vector3(color.R, color.G, color.B), n, false);
                uint expected = Geometry.Pack(new Engine.Color(lit.X, lit.Y, lit.Z, 1f));
                // Colours are compared as packed values, so the batch has to round just as this
                // calculation does, with no tolerance.
                Assert.True(expected == batch.Colors[i], $"{pose} {shape}: vertex {i} lit {batch.Colors[i]:x8}, expected {expected:x8}");
            }
        }
    }

    [Fact]
    public void The_batch_grows_past_its_first_size_and_keeps_what_it_holds_and_glowing_pieces_keep_their_colour()
    {
        var batch = new MovingBatch();
        var glow = new Engine.Color(1f, 0.9f, 0.6f);
        batch.Add(Shape.Box, Matrix4x4.CreateTranslation(1, 2, 3), glow, emissive: true, Light);
        // A copy, taken before the batch grows, to compare with what it holds afterwards.
        var first = batch.Positions.ToArray();
        for (int i = 0; i < 40; i++) batch.Add(Shape.Cylinder, Matrix4x4.CreateTranslation(i, 0, 0), glow, emissive: false, Light);

        int expected = Geometry.Of(Shape.Box).VertexCount + 40 * Geometry.Of(Shape.Cylinder).VertexCount;
        // Guards the test itself: with simpler shapes the batch might never have to grow, and the
        // checks below would prove nothing.
        Assert.True(expected > 1024);
        Assert.Equal(expected, batch.Positions.Length);
        Assert.Equal(expected / 3, batch.Triangles);
        Assert.Equal(first, batch.Positions[..first.Length].ToArray());
        // The emissive box must carry its plain colour, untouched by Light, even though lit pieces
        // were added after it.
        uint packed = Geometry.Pack(new Engine.Color(glow.R, glow.G, glow.B, 1f));
        Assert.All(batch.Colors[..first.Length].ToArray(), c => Assert.Equal(packed, c));
        batch.Clear();
        Assert.Equal(0, batch.Triangles);
    }

    [Theory]
    [InlineData(0f, 2f, 10f)]      // level, behind and above
    [InlineData(-6f, 12f, 4f)]     // looking steeply down from one side
    [InlineData(3f, -1f, -8f)]     // from below, looking up
    public void A_particle_is_an_upright_quad_centred_on_it_that_faces_the_camera(float x, float y, float z)
    {
        var centre = new Vector3(1f, 3f, -2f);
        var camera = new Camera3D { Position = centre + new Vector3(x, y, z), Target = centre, Up = Vector3.UnitY, FovY = 60f };
        Vector3 right = Particles.CameraRight(camera), across = right * 0.4f, up = new(0f, 0.4f, 0f);
        var p = new Vector3[Particles.QuadVertices];
        var uv = new Vector2[Particles.QuadVertices];
        var c = new uint[Particles.QuadVertices];
        Assert.Equal(Particles.QuadVertices, Particles.WriteQuad(p, uv, c, 0, centre, across, up, 0xff00ff00));

        // The triangles share corners, and counting those twice would pull the mean off centre, so
        // only the four distinct corners are averaged.
        Assert.True(Vector3.Distance(p.Distinct().Aggregate(Vector3.Zero, (s, v) => s + v) / 4f, centre) < 1e-5f, "not centred");
        Assert.True(MathF.Abs(Vector3.Dot(right, Vector3.UnitY)) < 1e-5f, "the quad leans");
        for (int t = 0; t < Particles.QuadVertices; t += 3)
        {
            // The cross product follows the winding order. A negative dot product with the line
            // from the camera to the triangle means its front is turned to the camera.
            Vector3 normal = Vector3.Cross(p[t + 1] - p[t], p[t + 2] - p[t]);
            Assert.True(Vector3.Dot(normal, p[t] - camera.Position) < 0, $"triangle {t / 3} is turned away and would be culled");
        }
        Assert.All(c, color => Assert.Equal(0xff00ff00u, color));
        // The texture's top row at the top of the quad.
        for (int k = 0; k < Particles.QuadVertices; k++) Assert.Equal(p[k].Y > centre.Y ? 0f : 1f, uv[k].Y);
    }

    [Fact]
    public void The_share_of_the_screen_a_sphere_covers_is_whole_around_the_eye_and_falls_with_distance()
    {
        var view = new ViewVolume(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 240f);
        // The eye is 3 from the centre of a sphere of radius 5, so it is inside and the whole
        // screen counts as covered.
        Assert.Equal(1f, view.ScreenShare(new Vector3(0, 0, 3), 5f));
        float tanY = MathF.Tan(MathF.PI / 6f), tanX = tanY * 16f / 9f;
        // For distance d and radius r the share is pi r² / ((d² - r²) · 4 · tanX · tanY). Here d²
        // is 400 and r² is 4, which comes to about 0.013.
        Assert.Equal(MathF.PI * 4f / ((400f - 4f) * 4f * tanX * tanY), view.ScreenShare(new Vector3(0, 0, 20), 2f), 4);
        float last = 1f;
        // The sphere moves away along a diagonal, and each share may be at most the one before it,
        // starting from the full screen.
        for (float d = 3f; d < 200f; d *= 1.5f)
        {
            float share = view.ScreenShare(new Vector3(d, 0, d), 2f);
            Assert.InRange(share, 0f, last);
            last = share;
        }
    }
}
