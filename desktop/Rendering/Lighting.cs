using System.Numerics;

namespace Snowline.Desktop.Rendering;

/// <summary>A sun (direction in raylib's space, colour × intensity) and the ambient colour; the same sums as the shader.</summary>
public readonly record struct Lighting(Vector3 SunDirection, Vector3 Sun, Vector3 Ambient)
{
    public Vector3 Apply(Vector3 baseColor, Vector3 normal, bool emissive)
    {
        if (emissive) return baseColor;
        float sun = MathF.Max(Vector3.Dot(normal, -SunDirection), 0f);
        return baseColor * (Ambient * (0.78f + 0.22f * normal.Y) + Sun * sun);
    }
}
