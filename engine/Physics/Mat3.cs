using System.Numerics;

namespace Snowline.Engine;

/// <summary>A symmetric-friendly 3×3 matrix by rows: just enough for world-space inverse inertia.</summary>
internal struct Mat3
{
    public Vector3 R0, R1, R2;

    public readonly Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    /// <summary>R · diag(d) · Rᵀ for the rotation <paramref name="q"/>.</summary>
    public static Mat3 RotatedDiagonal(Quaternion q, Vector3 d)
    {
        Vector3 x = Vector3.Transform(Vector3.UnitX, q), y = Vector3.Transform(Vector3.UnitY, q), z = Vector3.Transform(Vector3.UnitZ, q);
        // Column k of R is the k-th body axis; entry (i, j) = Σk R[i,k] d[k] R[j,k].
        Vector3 row(float xi, float yi, float zi) => new(
            xi * d.X * x.X + yi * d.Y * y.X + zi * d.Z * z.X,
            xi * d.X * x.Y + yi * d.Y * y.Y + zi * d.Z * z.Y,
            xi * d.X * x.Z + yi * d.Y * y.Z + zi * d.Z * z.Z);
        return new Mat3 { R0 = row(x.X, y.X, z.X), R1 = row(x.Y, y.Y, z.Y), R2 = row(x.Z, y.Z, z.Z) };
    }

    /// <summary>Zeroes the rows and columns of locked axes (mask component 0), so no turn happens about them.</summary>
    public readonly Mat3 Masked(Vector3 mask)
        => new() { R0 = R0 * mask * mask.X, R1 = R1 * mask * mask.Y, R2 = R2 * mask * mask.Z };
}
