/*
 * Paints the UI once per frame by walking the world's layout and drawing each active element
 * directly with raylib. Within an element the image comes first, then the slider or toggle, the
 * label and the focus ring, so later parts lie on top. Rectangles are used as screen pixels, while
 * radii, outline widths and font sizes must be multiplied by the element's scale. Label lines are
 * cached between frames, and the frame counter that Draw advances tells which entries have gone
 * unused.
 */
using System.Numerics;
using Raylib_cs;
using Snowline.Engine;
using EngineColor = Snowline.Engine.Color;
using Rect = Snowline.Engine.Rect;
using Image = Snowline.Engine.Image;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Draws the engine's UI model over the scene, in the engine's layout order: images (solid,
/// rounded, outlined, filled), labels, buttons tinted by state, sliders, toggles and the
/// keyboard focus ring.
/// </summary>
public sealed class UIRenderer(Fonts fonts)
{
    static readonly EngineColor FocusColor = new(1f, 0.82f, 0.25f);

    /// <summary>A label's text as broken into lines for its size and width, kept until one of them changes.</summary>
    sealed class Lines
    {
        public string Text = "";
        public float Pixels, Width;
        public bool Bold, Wrap;
        public List<string> List = new();
        /// <summary>
        /// Value of the frame counter when these lines were last asked for.
        /// </summary>
        public long LastDrawn;
    }

    readonly Dictionary<Label, Lines> lines = new();
    /// <summary>
    /// Scratch list for ForgetUnused, empty between calls, so that entries are not removed while
    /// the dictionary is being enumerated.
    /// </summary>
    readonly List<Label> forgotten = new();
    long frame;

    public void Draw(World world)
    {
        frame++;
        // Sweeping only every 300 draws means an entry goes 301 to 600 draws after its last use:
        // one last drawn in frame 299 goes at 600, one drawn in frame 300 at 900.
        if (frame % 300 == 0) ForgetUnused();
        foreach (var e in world.UI.Layout())
        {
            var o = e.Object;
            if (!o.ActiveInHierarchy) continue;
            var rect = e.ScreenRect;
            var selectable = o.GetComponent<Selectable>();
            if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } image) DrawImage(image, rect, e.Scale, selectable);
            switch (selectable)
            {
                case Slider { IsActiveAndEnabled: true } slider: DrawSlider(slider, rect); break;
                case Toggle { IsActiveAndEnabled: true } toggle: DrawToggle(toggle, rect); break;
            }
            if (o.GetComponent<Label>() is { IsActiveAndEnabled: true } label) DrawLabel(label, rect, e.Scale);
            if (selectable is { IsFocused: true, IsActiveAndEnabled: true }) DrawFocus(rect, e.Scale, o.GetComponent<Image>()?.CornerRadius ?? 0);
        }
    }

    /// <summary>
    /// Buttons multiply their colour by a tint, pressed winning over hovered or focused; other
    /// selectables change only when not interactable. A product above 1 is clamped, so 0.9 under a
    /// tint of 1.2 gives 1, and a button's alpha is kept unless it is dimmed.
    /// </summary>
    static EngineColor Tinted(EngineColor c, Selectable? s)
    {
        if (s is not Button button) return s is { Interactable: false } ? Dim(c) : c;
        if (!button.Interactable) return Dim(c);
        var tint = button.IsPressed ? button.PressedTint : button.IsHovered || button.IsFocused ? button.HoverTint : EngineColor.White;
        return new EngineColor(MathX.Clamp01(c.R * tint.R), MathX.Clamp01(c.G * tint.G), MathX.Clamp01(c.B * tint.B), c.A);
    }

    /// <summary>
    /// Squeezes each channel towards grey: 1 becomes 0.75 and 0 becomes 0.2, while alpha drops by a
    /// fifth.
    /// </summary>
    static EngineColor Dim(EngineColor c) => new(c.R * 0.55f + 0.2f, c.G * 0.55f + 0.2f, c.B * 0.55f + 0.2f, c.A * 0.8f);

    static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Raylib wants roundness as a fraction of half the shorter side. A 10 pixel radius on a 100 by
    /// 40 rectangle gives 20 / 40 = 0.5, and 20 pixels or more gives 1. An empty rectangle returns
    /// 0 instead of dividing by zero.
    /// </summary>
    static float Roundness(float radiusPixels, Rect r)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : MathX.Clamp01(2f * radiusPixels / shorter);
    }

    void DrawImage(Image image, Rect rect, float scale, Selectable? selectable)
    {
        var color = SceneRenderer.ToRaylib(Tinted(image.Color, selectable));
        float radius = image.CornerRadius * scale;
        float fill = MathX.Clamp01(image.FillAmount);
        // A turned element (the steering wheel's spoke) turns about its centre; turned ones are plain bars.
        float turn = image.Transform.EulerAngles.Z;
        // DeltaAngle compares around the circle, so a full turn of 360 counts as unturned. A
        // turned image leaves here without rounded corners or outline.
        if (MathF.Abs(MathX.DeltaAngle(0f, turn)) > 0.01f && image.Color.A > 0 && image.Fill == ImageFill.Simple)
        {
            // The rectangle's position is where raylib puts the origin point, hence the centre
            // here and half the size as origin.
            Raylib.DrawRectanglePro(new Rectangle(rect.Center.X, rect.Center.Y, rect.Width, rect.Height),
                new Vector2(rect.Width / 2, rect.Height / 2), turn, color);
            return;
        }
        if (image.Color.A > 0)
        {
            switch (image.Fill)
            {
                case ImageFill.Horizontal:
                    if (fill > 0) FillRect(rect with { Width = rect.Width * fill }, radius, color);
                    break;
                case ImageFill.Radial:
                    // Angles are in degrees, with -90 at the top and growing clockwise on screen:
                    // a fill of 0.25 sweeps from -90 to 0, the top right quarter.
                    if (fill > 0)
                        Raylib.DrawCircleSector(rect.Center, MathF.Min(rect.Width, rect.Height) / 2, -90, -90 + 360 * fill, 48, color);
                    break;
                default:
                    FillRect(rect, radius, color);
                    break;
            }
        }
        // Drawn whatever the fill colour's alpha, so a fully transparent image can still show as a
        // bare frame.
        if (image.Outline is EngineColor outline)
        {
            float width = MathF.Max(1f, image.OutlineWidth * scale);
            if (radius > 0.5f) Raylib.DrawRectangleRoundedLinesEx(R(rect), Roundness(radius, rect), 12, width, SceneRenderer.ToRaylib(outline));
            else Raylib.DrawRectangleLinesEx(R(rect), width, SceneRenderer.ToRaylib(outline));
        }
    }

    static void FillRect(Rect rect, float radius, Raylib_cs.Color color)
    {
        if (radius > 0.5f) Raylib.DrawRectangleRounded(R(rect), Roundness(radius, rect), 12, color);
        else Raylib.DrawRectangleRec(R(rect), color);
    }

    void DrawLabel(Label label, Rect rect, float scale)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0) return;
        float px = MathF.Max(Fonts.MinimumPixels, label.FontSize * scale);
        // Compares the unscaled font size, so a label's weight does not change with the UI scale.
        bool bold = label.FontSize >= 52 || label.GameObject.GetComponentInParent<Button>() != null;
        var lines = LinesOf(label, px, rect.Width, bold);
        float lineHeight = px * 1.15f;
        // Centres the block of lines, then shares the spare line spacing above and below the text.
        // With 20 pixel text, two lines and a height of 100, that is (100 - 46) / 2 + 1.5 = 28.5
        // below the top.
        float top = rect.Y + (rect.Height - lineHeight * lines.Count) / 2 + (lineHeight - px) / 2;
        float x = label.Align switch { TextAlign.Center => rect.Center.X, TextAlign.Right => rect.XMax, _ => rect.X };
        for (int i = 0; i < lines.Count; i++)
            fonts.DrawText(lines[i], new Vector2(x, top + i * lineHeight), px, label.Color, label.Align, bold, label.Shadow);
    }

    /// <summary>
    /// Returns the cached list itself, so callers must only read it. A new entry holds empty text,
    /// which never matches because DrawLabel turns empty labels away first.
    /// </summary>
    List<string> LinesOf(Label label, float px, float width, bool bold)
    {
        if (!lines.TryGetValue(label, out var cached)) lines[label] = cached = new Lines();
        cached.LastDrawn = frame;
        string text = label.Text;
        bool wrap = label.Wrap;
        if (ReferenceEquals(cached.Text, text) || cached.Text == text)
        {
            // Width counts only for wrapped text, as unwrapped text breaks at newlines alone.
            if (cached.Bold == bold && cached.Wrap == wrap && cached.Pixels == px && (!wrap || cached.Width == width))
                return cached.List;
        }
        cached.Text = text;
        cached.Pixels = px;
        cached.Width = width;
        cached.Bold = bold;
        cached.Wrap = wrap;
        cached.List = wrap ? fonts.Wrap(text, px, width, bold) : [.. text.Split('\n')];
        return cached.List;
    }

    // Labels not drawn for a while (hidden, or gone with their scene) let go of their lines.
    void ForgetUnused()
    {
        foreach (var (label, cached) in lines)
            if (label.IsDestroyed || frame - cached.LastDrawn > 300) forgotten.Add(label);
        foreach (var label in forgotten) lines.Remove(label);
        forgotten.Clear();
    }

    static void DrawSlider(Slider slider, Rect rect)
    {
        float barHeight = MathF.Max(4f, rect.Height * 0.36f);
        var bar = new Rect(rect.X, rect.Center.Y - barHeight / 2, rect.Width, barHeight);
        Raylib.DrawRectangleRounded(R(bar), 1f, 8, SceneRenderer.ToRaylib(Tinted(slider.BackgroundColor, slider)));
        float t = MathX.Clamp01(slider.Normalized);
        if (t > 0) Raylib.DrawRectangleRounded(R(bar with { Width = bar.Width * t }), 1f, 8, SceneRenderer.ToRaylib(Tinted(slider.FillColor, slider)));
        if (slider.ShowHandle)
        {
            // The handle's centre travels the full width, so at either end about half of it sticks
            // out past the rectangle.
            var center = new Vector2(rect.X + rect.Width * t, rect.Center.Y);
            float r = rect.Height * (slider.IsPressed ? 0.55f : slider.IsHovered ? 0.52f : 0.48f);
            Raylib.DrawCircleV(center + new Vector2(0, 2), r, new Raylib_cs.Color(0, 0, 0, 60));
            Raylib.DrawCircleV(center, r, SceneRenderer.ToRaylib(Tinted(slider.HandleColor, slider)));
        }
    }

    static void DrawToggle(Toggle toggle, Rect rect)
    {
        var background = Tinted(toggle.IsOn ? toggle.OnColor : toggle.OffColor, toggle);
        if (toggle.IsHovered) background = background.Scale(1.1f);
        Raylib.DrawRectangleRounded(R(rect), 1f, 16, SceneRenderer.ToRaylib(background));
        float r = rect.Height * 0.4f;
        // The knob's centre sits half a height from the end: at height 40 that is 20 pixels with a
        // radius of 16, leaving a gap of 4.
        float x = toggle.IsOn ? rect.XMax - rect.Height / 2 : rect.X + rect.Height / 2;
        Raylib.DrawCircleV(new Vector2(x, rect.Center.Y), r, Raylib_cs.Color.White);
    }

    static void DrawFocus(Rect rect, float scale, float cornerRadius)
    {
        float pad = MathF.Max(3f, 6f * scale);
        var ring = new Rect(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        // Adding the same 6 units as the padding keeps the ring's corners concentric with the
        // element's: at scale 1, a corner of 8 gets a ring of 14.
        float radius = (cornerRadius + 6f) * scale;
        Raylib.DrawRectangleRoundedLinesEx(R(ring), Roundness(radius, ring), 12, MathF.Max(2f, 4f * scale), SceneRenderer.ToRaylib(FocusColor));
    }
}
