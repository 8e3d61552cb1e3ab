using System.Numerics;
using Snowline.Engine;
using ShapeKind = Snowline.Engine.Shape;

namespace Snowline.Game;

/// <summary>
/// One renderer's shape as it is drawn, in the world: what it holds and what a line of sight
/// through it meets. The shapes are the unit ones the desktop draws (a box, a sphere, a cylinder
/// or a cone of side 1 round the origin), placed by the renderer's size and offset and the
/// object's transform. Checks of what a person sees (is the camera inside something, is the
/// player hidden, does a decoration stand on the way) read these, not the colliders.
/// </summary>
public readonly struct DrawnShape
{
    public readonly MeshRenderer Renderer;
    public readonly Bounds Bounds;
    readonly Matrix4x4 toUnit;
    readonly ShapeKind kind;

    public DrawnShape(MeshRenderer renderer)
    {
        Renderer = renderer;
        kind = renderer.MeshName != null ? ShapeKind.Box : renderer.Shape;
        var t = renderer.Transform;
        var toWorld = Matrix4x4.CreateScale(renderer.Size) * Matrix4x4.CreateTranslation(renderer.Offset)
            * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = Vector3.Transform(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f), toWorld);
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        Bounds = new Bounds(min, max);
        // A flat shape (a plane, a painted line) has no inside; it is given a hair of thickness.
        if (!Matrix4x4.Invert(Flat(toWorld), out toUnit)) toUnit = default;
    }

    /// <summary>A flat shape (a plane, a painted line, asphalt) holds no camera and hides nothing.</summary>
    public bool IsFlat => kind == ShapeKind.Plane || Bounds.Size.Y < 0.05f;

    static Matrix4x4 Flat(Matrix4x4 m)
    {
        // Keep the matrix invertible when a size is zero (a plane): give that axis a hair of depth.
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        if (y.LengthSquared() < 1e-8f) { y = Vector3.Normalize(Vector3.Cross(z, x)) * 1e-3f; m.M21 = y.X; m.M22 = y.Y; m.M23 = y.Z; }
        if (x.LengthSquared() < 1e-8f) { x = Vector3.Normalize(Vector3.Cross(y, z)) * 1e-3f; m.M11 = x.X; m.M12 = x.Y; m.M13 = x.Z; }
        if (z.LengthSquared() < 1e-8f) { z = Vector3.Normalize(Vector3.Cross(x, y)) * 1e-3f; m.M31 = z.X; m.M32 = z.Y; m.M33 = z.Z; }
        return m;
    }

    /// <summary>Whether the world point lies inside the drawn shape.</summary>
    public bool Contains(Vector3 point)
    {
        if (IsFlat || !Bounds.Contains(point)) return false;
        return InUnit(Vector3.Transform(point, toUnit));
    }

    bool InUnit(Vector3 p)
    {
        if (MathF.Abs(p.X) > 0.5f || MathF.Abs(p.Y) > 0.5f || MathF.Abs(p.Z) > 0.5f) return false;
        switch (kind)
        {
            case ShapeKind.Sphere: return p.LengthSquared() <= 0.25f;
            case ShapeKind.Cylinder: return p.X * p.X + p.Z * p.Z <= 0.25f;
            case ShapeKind.Cone:
                float r = 0.5f * (0.5f - p.Y);
                return p.X * p.X + p.Z * p.Z <= r * r;
            default: return true;
        }
    }

    /// <summary>Whether the segment from <paramref name="from"/> to <paramref name="to"/> passes through the drawn shape.</summary>
    public bool Blocks(Vector3 from, Vector3 to)
    {
        if (IsFlat || !SegmentMeetsBox(from, to, Bounds.Min, Bounds.Max, out _, out _)) return false;
        Vector3 a = Vector3.Transform(from, toUnit), b = Vector3.Transform(to, toUnit);
        if (!SegmentMeetsBox(a, b, new Vector3(-0.5f), new Vector3(0.5f), out float t0, out float t1)) return false;
        if (kind == ShapeKind.Box) return true;
        if (kind == ShapeKind.Sphere)
        {
            // |a + t d|² = 0.25 has a root in [t0, t1], or the nearest point is inside.
            Vector3 d = b - a;
            float dd = d.LengthSquared();
            float t = dd < 1e-12f ? 0f : Math.Clamp(-Vector3.Dot(a, d) / dd, t0, t1);
            return (a + d * t).LengthSquared() <= 0.25f;
        }
        // Cylinders and cones: walk the part of the segment inside the unit box.
        const int Steps = 24;
        for (int i = 0; i <= Steps; i++)
            if (InUnit(Vector3.Lerp(a, b, t0 + (t1 - t0) * i / Steps))) return true;
        return false;
    }

    /// <summary>The slab test: where on the segment (0..1) it is inside the box, if anywhere.</summary>
    public static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        Vector3 d = b - a;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }
}
