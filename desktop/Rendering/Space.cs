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
