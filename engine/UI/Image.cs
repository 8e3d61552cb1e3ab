namespace Snowline.Engine;

/// <summary>A solid or rounded rectangle, optionally with a texture made in code.</summary>
public sealed class Image : Graphic
{
    public float CornerRadius { get; set; }
    public string? Texture { get; set; }
    public ImageFill Fill { get; set; }
    public float FillAmount { get; set; } = 1f;
    public Color? Outline { get; set; }
    public float OutlineWidth { get; set; } = 3f;
}
