using System.Numerics;

namespace Snowline.Engine;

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
