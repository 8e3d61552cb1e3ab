namespace Snowline.Engine;

public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    /// <summary>Ambient light of the scene, taken from the first directional light.</summary>
    public Color Ambient { get; set; } = new(0.45f, 0.5f, 0.58f);
}
