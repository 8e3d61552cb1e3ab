using System.Numerics;
using EngineColor = Snowline.Engine.Color;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// A see-through colour laid over the whole screen (a panel's dimming), as what it does to the
/// colours beneath: each becomes <c>colour × (1 − Amount) + Add</c>. Drawing everything beneath
/// in its veiled colour gives the pixels the veil drawn over them would, blends included (a blend
/// of veiled colours is the veiled blend), without the pass over the screen. The default is no veil.
/// </summary>
public readonly record struct Veil(float Amount, Vector3 Add)
{
    public static Veil Of(EngineColor color)
    {
        float a = Math.Clamp(color.A, 0f, 1f);
        return new Veil(a, new Vector3(color.R, color.G, color.B) * a);
    }

    public bool IsNone => Amount <= 0f && Add == Vector3.Zero;

    /// <summary>This veil with <paramref name="over"/> laid on top of it.</summary>
    public Veil Then(Veil over) => new(1f - (1f - Amount) * (1f - over.Amount), Add * (1f - over.Amount) + over.Add);

    /// <summary>A colour as it shows through the veil; its own coverage is kept.</summary>
    public EngineColor Over(EngineColor c)
    {
        float keep = 1f - Amount;
        return new EngineColor(c.R * keep + Add.X, c.G * keep + Add.Y, c.B * keep + Add.Z, c.A);
    }

    public Raylib_cs.Color Over(Raylib_cs.Color c)
    {
        if (IsNone) return c;
        float keep = 1f - Amount;
        return new Raylib_cs.Color(Byte(c.R * keep + Add.X * 255f), Byte(c.G * keep + Add.Y * 255f), Byte(c.B * keep + Add.Z * 255f), c.A);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>For a shader: the colour added in xyz, the share of the colour kept in w.</summary>
    public Vector4 Uniform => new(Add, 1f - Amount);
}
