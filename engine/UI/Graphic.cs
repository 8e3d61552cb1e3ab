namespace Snowline.Engine;

/// <summary>Anything drawn in the UI. A graphic with <see cref="RaycastTarget"/> stops the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}
