using System.Numerics;

namespace Snowline.Engine;

public enum Shape { Box, Sphere, Cylinder, Plane, Cone }

/// <summary>A colour with components 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(0.9f, 0.15f, 0.12f);
    public static readonly Color Green = new(0.2f, 0.75f, 0.3f);
    public static readonly Color Yellow = new(1f, 0.85f, 0.1f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Hex(string hex)
    {
        string s = hex.TrimStart('#');
        float C(int i) => Convert.ToInt32(s.Substring(i, 2), 16) / 255f;
        return new Color(C(0), C(2), C(4), s.Length >= 8 ? C(6) : 1f);
    }

    public Color WithAlpha(float a) => this with { A = a };
    public static Color Lerp(Color a, Color b, float t)
    {
        t = MathX.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
    public Color Scale(float k) => new(R * k, G * k, B * k, A);
}

/// <summary>
/// What the desktop draws for an object: a shape (or a named mesh) scaled by the transform, with
/// one colour and an optional texture made in code. Objects marked <see cref="Static"/> rarely
/// change once built, which lets the renderer batch them: every change of a static renderer (a
/// property, a move, a switch on or off, its destruction) is reported to the world's
/// <see cref="RenderRegistry"/>, so the batcher never has to poll them.
/// </summary>
public sealed class MeshRenderer : Component
{
    Shape shape = Shape.Box;
    string? meshName;
    Color color = Color.White;
    string? texture;
    bool emissive, visible = true, castShadow, isStatic;
    Vector3 offset, size = Vector3.One;

    public Shape Shape { get => shape; set { if (shape != value) { shape = value; Changed(); } } }
    public string? MeshName { get => meshName; set { if (meshName != value) { meshName = value; Changed(); } } }
    public Color Color { get => color; set { if (color != value) { color = value; Changed(); } } }
    public string? Texture { get => texture; set { if (texture != value) { texture = value; Changed(); } } }
    /// <summary>Glows at full brightness, unlit (lamps, beacons, markers).</summary>
    public bool Emissive { get => emissive; set { if (emissive != value) { emissive = value; Changed(); } } }
    public bool Visible { get => visible; set { if (visible != value) { visible = value; Changed(); } } }
    public bool CastShadow { get => castShadow; set { if (castShadow != value) { castShadow = value; Changed(); } } }
    /// <summary>Offset and scale of the shape inside the object (the object's own scale applies too).</summary>
    public Vector3 Offset { get => offset; set { if (offset != value) { offset = value; Changed(); } } }
    public Vector3 Size { get => size; set { if (size != value) { size = value; Changed(); } } }

    public bool Static
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            isStatic = value;
            if (GameObject is not null) World.Rendering.StaticFlagChanged(this);
        }
    }

    /// <summary>Queued in the registry's list of changed static renderers (at most once).</summary>
    internal bool ChangeQueued;
    // Listening to its transform: only static renderers are, as only their moves matter to a batcher.
    internal bool HearsMoves;
    Action<Transform>? movedHandler;
    internal Action<Transform> MovedHandler => movedHandler ??= _ => Changed();

    void Changed()
    {
        if (isStatic && GameObject is not null) World.Rendering.StaticChanged(this);
    }
}

/// <summary>A camera. The enabled camera with the highest depth on an active object is the one drawn.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public float Depth { get; set; }
    public Color Background { get; set; } = new(0.72f, 0.8f, 0.9f);
    /// <summary>Fog starts and is full at these distances (the renderer stops drawing past the end).</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 220f;
    /// <summary>
    /// An offset of the picture only (a hit's shake): the view is drawn from this far off the
    /// camera's place, which itself does not move, so nothing that reads the camera sees it.
    /// </summary>
    public Vector3 Shake { get; set; }

    /// <summary>The camera the desktop draws through.</summary>
    public static Camera? Main => World.HasCurrent ? Active(World.Current) : null;

    public static Camera? Active(World world)
    {
        Camera? best = null;
        foreach (var c in world.Rendering.Cameras)
            if (c.IsActiveAndEnabled && (best == null || c.Depth > best.Depth)) best = c;
        return best;
    }
}

public enum LightKind { Directional, Point }

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Ambient light of the scene, taken from the first directional light.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.58f);
}

/// <summary>Text shown in the world, facing the camera (labels over markers).</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;
}

/// <summary>
/// A particle effect (snow spray, falling snow). The desktop simulates and draws the particles;
/// the game only switches the emitter and its object on and off.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public bool Emitting { get; set; } = true;
    public float Rate { get; set; } = 60f;
    public float Lifetime { get; set; } = 1f;
    public float Speed { get; set; } = 4f;
    /// <summary>Half-angle of the emission cone around the object's forward, in degrees.</summary>
    public float Spread { get; set; } = 25f;
    public float Size { get; set; } = 0.15f;
    public Color Color { get; set; } = Color.White;
    public float Gravity { get; set; } = 6f;
    /// <summary>Particles start anywhere in this box around the object (falling snow fills a volume).</summary>
    public Vector3 Volume { get; set; }
    /// <summary>Falling snow: particles fill <see cref="Volume"/> ahead of the camera, the object's height above it.</summary>
    public bool FollowCamera { get; set; }
}
