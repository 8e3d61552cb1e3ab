using System.Numerics;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The moving solids of a frame (vehicles, traffic, people), placed and lit on this thread as the
/// static cells are and drawn with their shader in one call. On a CPU rasteriser a draw of its own
/// costs the submitting thread far more than the few dozen vertices of a piece.
/// </summary>
sealed class MovingBatch : IDisposable
{
    readonly StreamMesh mesh = new(textured: false);

    public int Triangles => mesh.Count / 3;
    internal ReadOnlySpan<Vector3> Positions => mesh.Positions.AsSpan(0, mesh.Count);
    internal ReadOnlySpan<uint> Colors => mesh.Colors.AsSpan(0, mesh.Count);

    public void Clear() => mesh.Count = 0;

    /// <summary>Adds a shape under <paramref name="m"/> (raylib's space), lit by <paramref name="light"/>.</summary>
    public void Add(Shape shape, in Matrix4x4 m, Engine.Color color, bool emissive, in Lighting light)
    {
        var t = Geometry.Of(shape);
        int n = t.VertexCount;
        mesh.Reserve(n);
        var (positions, colors) = (mesh.Positions, mesh.Colors);
        int count = mesh.Count;
        var normals = Geometry.NormalMatrix(m);
        Vector3 baseColor = new(color.R, color.G, color.B);
        Vector3 lastNormal = new(float.NaN);
        uint lit = 0;
        for (int i = 0; i < n; i++)
        {
            positions[count] = Vector3.Transform(t.Positions[i], m);
            // A flat face's corners share one normal: light it once.
            if (t.Normals[i] != lastNormal)
            {
                lastNormal = t.Normals[i];
                Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(lastNormal, normals));
                Vector3 c = light.Apply(baseColor, normal, emissive);
                lit = Geometry.Pack(new Engine.Color(c.X, c.Y, c.Z, 1f));
            }
            colors[count++] = lit;
        }
        mesh.Count = count;
    }

    /// <summary>Draws what was added, with the prelit shader already bound, and starts empty again.</summary>
    public void Draw() => mesh.Draw();

    public void Dispose() => mesh.Dispose();
}
