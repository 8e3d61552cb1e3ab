/*
 * Captures a collider's world-space geometry for the narrowphase, with the axes and bounds worked
 * out once by the two factories. Changing a field later does not update the others, so a moved
 * shape must be built again.
 */
using System.Numerics;

namespace Snowline.Engine;

/// <summary>A collider's shape in world space: an oriented box or a sphere.</summary>
internal struct CollisionShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 AxisX, AxisY, AxisZ;  // box axes (unit, world)
    public Vector3 Half;                 // box half extents
    public float Radius;                 // sphere radius
    public Bounds Bounds;

    public static CollisionShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new CollisionShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, Half = half };
        s.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // Sums each axis's absolute components times its half extent: half (1, 1, 1) turned 45°
        // about Y gives about (1.41, 1, 1.41).
        Vector3 ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Bounds = Bounds.FromCenterExtents(center, ext);
        return s;
    }

    /// <summary>
    /// Half stays zero here, so code must check Kind before using the box extents.
    /// </summary>
    public static CollisionShape Sphere(Vector3 center, float radius)
        => new() { Kind = ShapeKind.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius,
                   AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
                   Bounds = Bounds.FromCenterExtents(center, new Vector3(radius)) };

    /// <summary>
    /// Any index other than 0 or 1 gives Z.
    /// </summary>
    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
}
