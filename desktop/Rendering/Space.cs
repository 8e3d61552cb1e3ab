using System.Numerics;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Between our left-handed, +Z-forward space and raylib's right-handed one: mirror Z. A pose
/// matrix M becomes Z·M·Z (two mirrors, so triangle winding is kept).
/// </summary>
public static class Space
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The shape's local-to-world matrix in our space (row vectors, System.Numerics order).</summary>
    public static Matrix4x4 ObjectMatrix(MeshRenderer r)
    {
        var t = r.Transform;
        return Matrix4x4.CreateScale(r.Size) * Matrix4x4.CreateTranslation(r.Offset)
             * Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
    }

    /// <summary>A matrix of our space as raylib's world matrix (mirrored, in row-vector order).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Mirror * m * Mirror;

    /// <summary>Raylib's C side wants the transpose of System.Numerics' layout.</summary>
    public static Matrix4x4 ForRaylib(in Matrix4x4 rowVectorMatrix) => Matrix4x4.Transpose(rowVectorMatrix);
}

/// <summary>What the camera can see: a view cone cut at the near plane and at the fog's end.</summary>
public readonly struct ViewVolume
{
    readonly Vector3 position;
    readonly Quaternion inverseRotation;
    readonly float tanHalfY, tanHalfX, cosHalfX, cosHalfY, near, far;

    public ViewVolume(Vector3 position, Quaternion rotation, float fovYDegrees, float aspect, float near, float far)
    {
        this.position = position;
        inverseRotation = Quaternion.Inverse(rotation);
        float halfY = fovYDegrees * MathF.PI / 360f;
        tanHalfY = MathF.Tan(halfY);
        tanHalfX = tanHalfY * aspect;
        cosHalfY = MathF.Cos(halfY);
        cosHalfX = MathF.Cos(MathF.Atan(tanHalfX));
        this.near = near;
        this.far = far;
    }

    public float Far => far;

    /// <summary>True when a sphere (in our space) may be seen.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        Vector3 d = Vector3.Transform(center - position, inverseRotation);
        if (d.Z + radius < near || d.Z - radius > far) return false;
        if (d.LengthSquared() > (far + radius) * (far + radius)) return false;
        if (MathF.Abs(d.X) - radius / cosHalfX > d.Z * tanHalfX) return false;
        if (MathF.Abs(d.Y) - radius / cosHalfY > d.Z * tanHalfY) return false;
        return true;
    }
}
