using System.Numerics;

namespace Snowline.Desktop.Rendering;

/// <summary>What the camera can see: a view cone cut at the near plane and at the fog's end.</summary>
public struct ViewVolume
{
    readonly Vector3 position;
    readonly Quaternion inverseRotation;
    readonly float tanHalfY, tanHalfX, cosHalfX, cosHalfY, near;
    float far;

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

    public readonly float Far => far;

    /// <summary>The same view cut at a fraction of its far distance (small pieces vanish into the fog sooner).</summary>
    public readonly ViewVolume Nearer(float fraction)
    {
        var v = this;
        v.far = far * fraction;
        return v;
    }

    /// <summary>About how much of the screen a sphere (in our space) covers when in view, 0 to 1, from its distance alone.</summary>
    public readonly float ScreenShare(Vector3 center, float radius)
    {
        float d2 = Vector3.DistanceSquared(center, position), r2 = radius * radius;
        if (d2 <= r2) return 1f;
        return MathF.Min(1f, MathF.PI * r2 / ((d2 - r2) * 4f * tanHalfX * tanHalfY));
    }

    /// <summary>True when a sphere (in our space) may be seen.</summary>
    public readonly bool Sees(Vector3 center, float radius)
    {
        Vector3 d = Vector3.Transform(center - position, inverseRotation);
        if (d.Z + radius < near || d.Z - radius > far) return false;
        if (d.LengthSquared() > (far + radius) * (far + radius)) return false;
        if (MathF.Abs(d.X) - radius / cosHalfX > d.Z * tanHalfX) return false;
        if (MathF.Abs(d.Y) - radius / cosHalfY > d.Z * tanHalfY) return false;
        return true;
    }
}
