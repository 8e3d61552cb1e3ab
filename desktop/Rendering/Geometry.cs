using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The unit shapes of the renderer, as plain triangle lists (three vertices a triangle, counter-
/// clockwise from outside in raylib's right-handed space). Every shape fills the unit cube
/// −0.5..0.5 (the plane lies at y = 0), so an object's scale is its size in metres. They are
/// symmetric in z, which lets the mirror between our left-handed space and raylib's keep them.
/// </summary>
public static class Geometry
{
    public readonly record struct Triangles(Vector3[] Positions, Vector3[] Normals)
    {
        public int VertexCount => Positions.Length;
    }

    /// <summary>The same triangles with shared vertices: what the merged cells are built from (fewer vertices to shade).</summary>
    public readonly record struct Indexed(Vector3[] Positions, Vector3[] Normals, ushort[] Indices);

    static readonly Dictionary<Shape, Indexed> indexed = new();

    public static Indexed IndexedOf(Shape shape)
    {
        lock (indexed)
        {
            if (indexed.TryGetValue(shape, out var found)) return found;
            return indexed[shape] = Index(Of(shape));
        }
    }

    /// <summary>
    /// What turns a shape's normals (row vectors, before normalising) under <paramref name="m"/>:
    /// the cofactors of its linear part, which is the inverse's transpose up to a scale and stays
    /// defined when a side is flat (a plane of no height), where the inverse does not exist.
    /// </summary>
    public static Matrix4x4 NormalMatrix(in Matrix4x4 m)
    {
        Vector3 x = new(m.M11, m.M12, m.M13), y = new(m.M21, m.M22, m.M23), z = new(m.M31, m.M32, m.M33);
        Vector3 a = Vector3.Cross(y, z), b = Vector3.Cross(z, x), c = Vector3.Cross(x, y);
        // A mirrored shape keeps its normals pointing out.
        float sign = Vector3.Dot(x, a) < 0 ? -1f : 1f;
        a *= sign; b *= sign; c *= sign;
        return new Matrix4x4(a.X, a.Y, a.Z, 0, b.X, b.Y, b.Z, 0, c.X, c.Y, c.Z, 0, 0, 0, 0, 1);
    }

    /// <summary>Round pieces thinner than this (metres across) are merged with fewer sides: stakes, posts, trunks.</summary>
    public const float ThinAcross = 0.6f;
    const int ThinSides = 6, Sides = 10;

    static readonly Dictionary<Shape, Indexed> thin = new()
    {
        [Shape.Cylinder] = Index(Cylinder(ThinSides, topRadius: 0.5f)),
        [Shape.Cone] = Index(Cylinder(ThinSides, topRadius: 0f)),
    };

    /// <summary>
    /// The far form of a round piece standing up (a trunk, a fir's needles or its snow, a post, a
    /// stake): half the sides, a cone without its base and a thin piece without its ends, which
    /// from afar are seen at a glancing angle, if at all, and cover less than a pixel. Its
    /// corners lie on every other corner of the near form, so they take the same light, and it is
    /// widened so that its outline is as wide as the near form's on the average over the ways it
    /// is looked at. Null for every other piece: a flat round one (a pond, a ring) shows its
    /// outline from afar. <paramref name="farthest"/>: the form for where the fog has taken most
    /// of its colour, three sides (a thin one has no fewer than its far form).
    /// </summary>
    public static Indexed? FarFormOf(Shape shape, Vector3 size, bool farthest = false)
    {
        if (shape is not (Shape.Cylinder or Shape.Cone)) return null;
        float across = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        if (!(MathF.Abs(size.Y) >= across)) return null;
        bool thin = across < ThinAcross;
        return farthest && !thin ? farthestForms[shape] : far[(shape, thin)];
    }

    // The far forms by shape and thinness: six sides become three, ten become five.
    static readonly Dictionary<(Shape, bool Thin), Indexed> far = new()
    {
        [(Shape.Cylinder, true)] = Index(Cylinder(ThinSides / 2, topRadius: 0.5f, widen: MeanWidth(ThinSides) / MeanWidth(ThinSides / 2), top: false, bottom: false)),
        [(Shape.Cylinder, false)] = Index(Cylinder(Sides / 2, topRadius: 0.5f, widen: MeanWidth(Sides) / MeanWidth(Sides / 2))),
        [(Shape.Cone, true)] = Index(Cylinder(ThinSides / 2, topRadius: 0f, widen: MeanWidth(ThinSides) / MeanWidth(ThinSides / 2), bottom: false)),
        [(Shape.Cone, false)] = Index(Cylinder(Sides / 2, topRadius: 0f, widen: MeanWidth(Sides) / MeanWidth(Sides / 2), bottom: false)),
    };

    static readonly Dictionary<Shape, Indexed> farthestForms = new()
    {
        [Shape.Cylinder] = Index(Cylinder(3, topRadius: 0.5f, widen: MeanWidth(Sides) / MeanWidth(3))),
        [Shape.Cone] = Index(Cylinder(3, topRadius: 0f, widen: MeanWidth(Sides) / MeanWidth(3), bottom: false)),
    };

    // The width of a regular polygon of that many sides round a unit circle, on the average over
    // the directions it is seen from (its perimeter over π).
    static float MeanWidth(int sides) => 2f * sides * MathF.Sin(MathF.PI / sides) / MathF.PI;

    static Indexed Index(Triangles t)
    {
        var map = new Dictionary<(Vector3, Vector3), ushort>();
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new ushort[t.VertexCount];
        for (int i = 0; i < t.VertexCount; i++)
        {
            var key = (t.Positions[i], t.Normals[i]);
            if (!map.TryGetValue(key, out ushort at))
            {
                at = (ushort)p.Count;
                map[key] = at;
                p.Add(t.Positions[i]);
                n.Add(t.Normals[i]);
            }
            idx[i] = at;
        }
        return new Indexed(p.ToArray(), n.ToArray(), idx);
    }

    static readonly Dictionary<Shape, Triangles> shapes = new()
    {
        [Shape.Box] = Box(),
        [Shape.Sphere] = Sphere(7, 10),
        [Shape.Cylinder] = Cylinder(Sides, topRadius: 0.5f),
        [Shape.Cone] = Cylinder(Sides, topRadius: 0f),
        [Shape.Plane] = Plane(),
    };

    /// <summary>The triangles of a shape; a named mesh that nobody provides is drawn as a box.</summary>
    public static Triangles Of(Shape shape) => shapes.TryGetValue(shape, out var t) ? t : shapes[Shape.Box];

    /// <summary>
    /// Largest edge, in metres, of a tile of a merged static face: the block a wide piece is cut
    /// into (fog is per pixel and flat faces have one light, so only the cut needs tiles).
    /// </summary>
    public const float Tile = StaticBatches.CellSize * StaticBatches.CutCells;

    static readonly Dictionary<(Shape, int, int, int), Indexed> split = new();

    /// <summary>
    /// A shape for merging at a given size in metres: boxes and planes bigger than <see cref="Tile"/>
    /// get their faces split into a grid, so a long street can be cut along the cells it crosses.
    /// </summary>
    public static Indexed ForSize(Shape shape, Vector3 size)
    {
        // A few centimetres across, ten sides or six look the same; each side is three triangles.
        if (thin.TryGetValue(shape, out var few) && MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z)) < ThinAcross) return few;
        if (shape is not (Shape.Box or Shape.Plane)) return IndexedOf(shape);
        static int N(float metres) => Math.Clamp((int)MathF.Ceiling(MathF.Abs(metres) / Tile), 1, 64);
        var key = (shape, N(size.X), shape == Shape.Plane ? 1 : N(size.Y), N(size.Z));
        if (key is (_, 1, 1, 1)) return IndexedOf(shape);
        lock (split)
        {
            if (split.TryGetValue(key, out var found)) return found;
            var p = new List<Vector3>();
            var n = new List<Vector3>();
            var idx = new List<ushort>();
            void Face(Vector3 normal, Vector3 u, Vector3 v, int nu, int nv)
            {
                int start = p.Count;
                Vector3 corner = normal * 0.5f - u * 0.5f - v * 0.5f;
                for (int j = 0; j <= nv; j++)
                for (int i = 0; i <= nu; i++)
                {
                    p.Add(corner + u * ((float)i / nu) + v * ((float)j / nv));
                    n.Add(normal);
                }
                for (int j = 0; j < nv; j++)
                for (int i = 0; i < nu; i++)
                {
                    int a = start + j * (nu + 1) + i, b = a + 1, d = a + nu + 1, c = d + 1;
                    idx.AddRange([(ushort)a, (ushort)b, (ushort)c, (ushort)a, (ushort)c, (ushort)d]);
                }
            }
            var (_, nx, ny, nz) = key;
            if (shape == Shape.Plane)
            {
                // The plane lies at y = 0: its "face" sits half a unit lower than a box's top.
                Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, nx, nz);
                for (int i = 0; i < p.Count; i++) p[i] -= Vector3.UnitY * 0.5f;
            }
            else
            {
                Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY, nz, ny);
                Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, nz, ny);
                Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ, nx, nz);
                Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ, nx, nz);
                Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, nx, ny);
                Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY, nx, ny);
            }
            return split[key] = new Indexed(p.ToArray(), n.ToArray(), idx.ToArray());
        }
    }

    /// <summary>A soft round shadow: a disc whose colour alpha falls from the centre to the rim.</summary>
    public static (Vector3[] Positions, Vector3[] Normals, float[] Alpha) ShadowDisc(int segments = 20)
    {
        var p = new List<Vector3>();
        var a = new List<float>();
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var inner0 = new Vector3(MathF.Cos(a0) * 0.3f, 0, MathF.Sin(a0) * 0.3f);
            var inner1 = new Vector3(MathF.Cos(a1) * 0.3f, 0, MathF.Sin(a1) * 0.3f);
            var outer0 = new Vector3(MathF.Cos(a0) * 0.5f, 0, MathF.Sin(a0) * 0.5f);
            var outer1 = new Vector3(MathF.Cos(a1) * 0.5f, 0, MathF.Sin(a1) * 0.5f);
            // Centre fan (full darkness) and a fading ring; wound to face up.
            p.AddRange([Vector3.Zero, inner1, inner0]); a.AddRange([1f, 1f, 1f]);
            p.AddRange([inner0, inner1, outer1]); a.AddRange([1f, 1f, 0f]);
            p.AddRange([inner0, outer1, outer0]); a.AddRange([1f, 0f, 0f]);
        }
        return (p.ToArray(), Enumerable.Repeat(Vector3.UnitY, p.Count).ToArray(), a.ToArray());
    }

    static Triangles Box()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        void Face(Vector3 normal, Vector3 u, Vector3 v)
        {
            // u × v = normal, so (c−u−v, c+u−v, c+u+v) runs counter-clockwise seen from outside.
            Vector3 c = normal * 0.5f;
            Vector3 a = c - u * 0.5f - v * 0.5f, b = c + u * 0.5f - v * 0.5f, d = c + u * 0.5f + v * 0.5f, e = c - u * 0.5f + v * 0.5f;
            p.AddRange([a, b, d, a, d, e]);
            for (int i = 0; i < 6; i++) n.Add(normal);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Triangles(p.ToArray(), n.ToArray());
    }

    static Triangles Plane()
    {
        Vector3 a = new(-0.5f, 0, -0.5f), b = new(-0.5f, 0, 0.5f), c = new(0.5f, 0, 0.5f), d = new(0.5f, 0, -0.5f);
        return new Triangles([a, b, c, a, c, d], Enumerable.Repeat(Vector3.UnitY, 6).ToArray());
    }

    static Triangles Sphere(int rings, int segments)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        Vector3 At(int ring, int seg)
        {
            float theta = MathF.PI * ring / rings, phi = MathF.Tau * seg / segments;
            return new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        }
        for (int r = 0; r < rings; r++)
        for (int s = 0; s < segments; s++)
        {
            Vector3 a = At(r, s), b = At(r + 1, s), c = At(r + 1, s + 1), d = At(r, s + 1);
            if (r != 0) { p.AddRange([a * 0.5f, d * 0.5f, b * 0.5f]); n.AddRange([a, d, b]); }
            if (r != rings - 1) { p.AddRange([b * 0.5f, d * 0.5f, c * 0.5f]); n.AddRange([b, d, c]); }
        }
        return new Triangles(p.ToArray(), n.ToArray());
    }

    // A cylinder or cone round the y axis; its corners lie <paramref name="widen"/> times out from the unit circle.
    static Triangles Cylinder(int segments, float topRadius, float widen = 1f, bool top = true, bool bottom = true)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        const float r0 = 0.5f;
        float slope = (r0 - topRadius); // outward normal tilt for a cone over a height of 1
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            Vector3 dir0 = new(MathF.Cos(a0), 0, MathF.Sin(a0)), dir1 = new(MathF.Cos(a1), 0, MathF.Sin(a1));
            Vector3 b0 = dir0 * (r0 * widen) - Vector3.UnitY * 0.5f, b1 = dir1 * (r0 * widen) - Vector3.UnitY * 0.5f;
            Vector3 t0 = dir0 * (topRadius * widen) + Vector3.UnitY * 0.5f, t1 = dir1 * (topRadius * widen) + Vector3.UnitY * 0.5f;
            Vector3 n0 = Vector3.Normalize(dir0 + Vector3.UnitY * slope), n1 = Vector3.Normalize(dir1 + Vector3.UnitY * slope);
            // Side (seen from outside, angle grows clockwise from above in a right-handed space).
            p.AddRange([b0, t1, b1]); n.AddRange([n0, n1, n1]);
            if (topRadius > 0)
            {
                p.AddRange([b0, t0, t1]); n.AddRange([n0, n0, n1]);
                if (top)
                {
                    Vector3 middle = Vector3.UnitY * 0.5f;
                    p.AddRange([middle, t1, t0]); n.AddRange([Vector3.UnitY, Vector3.UnitY, Vector3.UnitY]);
                }
            }
            if (!bottom) continue;
            Vector3 centre = -Vector3.UnitY * 0.5f;
            p.AddRange([centre, b0, b1]); n.AddRange([-Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY]);
        }
        return new Triangles(p.ToArray(), n.ToArray());
    }

    /// <summary>Uploads vertex arrays as a raylib mesh (non-indexed triangles); colours are optional.</summary>
    public static unsafe Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<uint> colors,
        ReadOnlySpan<ushort> indices = default)
    {
        var mesh = new Mesh { VertexCount = positions.Length, TriangleCount = (indices.IsEmpty ? positions.Length : indices.Length) / 3 };
        if (!indices.IsEmpty)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        }
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float)));
        positions.CopyTo(new Span<Vector3>(mesh.Vertices, positions.Length));
        if (!normals.IsEmpty)
        {
            mesh.Normals = (float*)Raylib.MemAlloc((uint)(positions.Length * 3 * sizeof(float)));
            normals.CopyTo(new Span<Vector3>(mesh.Normals, normals.Length));
        }
        if (!colors.IsEmpty)
        {
            mesh.Colors = (byte*)Raylib.MemAlloc((uint)(colors.Length * 4));
            colors.CopyTo(new Span<uint>(mesh.Colors, colors.Length));
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A colour packed as the four bytes r, g, b, a in memory order.</summary>
    public static uint Pack(Engine.Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }
}
