namespace Snowline.Engine;

/// <summary>Text shown in the world, facing the camera (labels over markers).</summary>
public sealed class WorldText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 1f;
}
