using System.Numerics;

namespace Snowline.Engine;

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
    internal override void TransformMoved() => Changed();

    void Changed()
    {
        if (isStatic && GameObject is not null) World.Rendering.StaticChanged(this);
    }
}
