namespace Snowline.Engine;

/// <summary>A line or block of text.</summary>
public sealed class Label : Graphic
{
    public Label() { RaycastTarget = false; }
    public string Text { get; set; } = "";
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; }
    public bool Shadow { get; set; }
}
