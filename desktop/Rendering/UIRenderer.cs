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
/// keyboard focus ring. A UI that stands still is drawn once into a layer and laid over the
/// scene from there while that costs less; a panel's dimming is drawn by the scene beneath it
/// (see <see cref="Beneath"/>), so a panel over the scene fills the screen once.
/// </summary>
public sealed class UIRenderer(Fonts fonts) : IDisposable
{
    static readonly EngineColor FocusColor = new(1f, 0.82f, 0.25f);

    /// <summary>A label's text as broken into lines for its size and width, kept until one of them changes.</summary>
    sealed class Lines
    {
        public string Text = "";
        public float Pixels, Width;
        public bool Bold, Wrap;
        public List<string> List = new();
        public long LastDrawn;
    }

    readonly Dictionary<Label, Lines> lines = new();
    readonly List<Label> forgotten = new();
    long frame;

    // The cards of this frame that hide what is under them: where their backdrop is in the layout, and their box.
    readonly List<(int Backdrop, Rect Box, float Radius, EngineColor Color)> cards = new();

    // This frame's backdrops over the whole screen, by their place in the layout, as veils.
    readonly List<(int At, Veil Veil)> veils = new();

    // Whether the scene of this frame was told of the veils (see Beneath): the UI then leaves them out.
    bool veilsBeneath;

    // What the scene of this frame paints under the cards (see Beneath), or nothing.
    IReadOnlyList<(Rect Rect, EngineColor Color)> paintedBeneath = [];

    /// <summary>
    /// The parts of the screen that the UI's all but opaque cards will cover (see <see cref="CardOn"/>),
    /// with the cards' colours: the scene need not be shaded there. A rounded card leaves out its corners.
    /// </summary>
    public void Hiding(World world, List<(Rect Rect, EngineColor Color)> into)
    {
        into.Clear();
        FindCards(world);
        foreach (var (at, b, r, c) in cards)
        {
            // A later panel's dimming lies over this card too.
            var color = veilsBeneath ? VeilOver(at + 1).Over(c) : c;
            if (r <= 0) into.Add((b, color));
            else
            {
                into.Add((new Rect(b.X + r, b.Y, b.Width - 2 * r, b.Height), color));
                into.Add((new Rect(b.X, b.Y + r, r, b.Height - 2 * r), color));
                into.Add((new Rect(b.XMax - r, b.Y + r, r, b.Height - 2 * r), color));
            }
        }
    }

    /// <summary>
    /// Tells the scene, drawn before the UI in this frame, what of it the UI hides: the cards'
    /// boxes (<see cref="Hiding"/>), and the dimming of the panels over the whole screen as one
    /// veil that its colours are seen through (<see cref="Veil"/>). The UI of this frame then
    /// draws what lies under a dimming in its veiled colours and the dimming not at all, so a
    /// panel's backdrop costs no pass over the screen.
    /// </summary>
    public void Beneath(World world, SceneRenderer scene)
    {
        veilsBeneath = true;
        Hiding(world, scene.Covered);
        paintedBeneath = scene.Covered;
        scene.Veil = VeilOver(-1);
        // Before the scene is drawn: a layer filled later would wait on the scene's pixels.
        Prepare(world);
    }

    void FindCards(World world)
    {
        cards.Clear();
        veils.Clear();
        var layout = world.UI.Layout();
        for (int i = 0; i < layout.Count; i++)
        {
            if (!layout[i].Object.ActiveInHierarchy || layout[i].Object.GetComponent<Image>() is not { IsActiveAndEnabled: true } image
                || !IsBackdrop(world, layout[i], image))
                continue;
            var color = Tinted(image.Color, layout[i].Object.GetComponent<Selectable>());
            if (color.A > 0) veils.Add((i, Veil.Of(color)));
            if (CardOn(layout, i) is { } card) cards.Add((i, card.Box, card.Radius, card.Color));
        }
    }

    // The veils laid after the element at this place in the layout, one over the other.
    Veil VeilOver(int at)
    {
        var veil = default(Veil);
        foreach (var (v, over) in veils)
            if (v > at) veil = veil.Then(over);
        return veil;
    }

    bool IsVeil(int at)
    {
        foreach (var (v, _) in veils)
            if (v == at) return true;
        return false;
    }

    // Drawn before a card's backdrop and wholly inside its box (a menu's buttons under a panel): it would not be seen.
    bool UnderACard(int at, Rect rect, float scale)
    {
        float margin = 8f * scale; // a focus ring or a text's shadow may reach past the element's box
        foreach (var (backdrop, box, _, _) in cards)
            if (at < backdrop && rect.X - margin >= box.X && rect.Y - margin >= box.Y && rect.XMax + margin <= box.XMax && rect.YMax + margin <= box.YMax)
                return true;
        return false;
    }

    // This frame's draw calls, and the last frame's.
    UIDrawList ops = new(), lastOps = new();
    readonly UILayer layer = new();

    // What the layer holds of the last frame's calls: not known yet, drawn (and worth laying over), or not worth it.
    enum Layered { Unknown, Drawn, NotWorth }
    Layered layered;

    /// <summary>Whether the last frame's UI was laid over the screen from its layer (tests and diagnostics).</summary>
    public bool FromLayer { get; private set; }

    /// <summary>A UI unchanged for this many frames is laid over from a layer: one that changes every few frames (a HUD's counters) stays drawn straight.</summary>
    internal const int StillFrames = 10;

    // Frames in a row that drew the calls of the one before; whether this frame's calls are collected yet.
    int stillFor;
    bool prepared, lastBeneath;

    public void Draw(World world)
    {
        if (!prepared) Prepare(world);
        FromLayer = layered == Layered.Drawn && stillFor >= StillFrames;
        if (FromLayer) layer.Show();
        else ops.Play(fonts);
        (ops, lastOps) = (lastOps, ops);
        prepared = veilsBeneath = false;
        paintedBeneath = [];
    }

    // Collects the frame's calls and, once they have stood still a while, draws them into the
    // layer if laying that over costs less than the calls (it is then kept while they stay).
    void Prepare(World world)
    {
        ops.Clear();
        Collect(world);
        prepared = true;
        // The layer's plan counts on what the scene paints beneath, so a frame without it starts over.
        if (ops.SameAs(lastOps) && veilsBeneath == lastBeneath) stillFor++;
        else (stillFor, layered) = (0, Layered.Unknown);
        lastBeneath = veilsBeneath;
        int width = world.ScreenWidth, height = world.ScreenHeight;
        bool toDraw = layered == Layered.Unknown || (layered == Layered.Drawn && !layer.Fits(width, height));
        if (stillFor < StillFrames || !toDraw) return;
        layer.Plan(ops, fonts, width, height, paintedBeneath);
        layered = layer.PaintedArea <= ops.Area ? Layered.Drawn : Layered.NotWorth;
        if (layered == Layered.Drawn) layer.Fill(ops, fonts, width, height);
    }

    public void Dispose() => layer.Dispose();

    void Collect(World world)
    {
        frame++;
        if (frame % 300 == 0) ForgetUnused();
        FindCards(world);
        // By index: a foreach over the list's interface would box its enumerator every frame.
        var layout = world.UI.Layout();
        for (int i = 0; i < layout.Count; i++)
        {
            var e = layout[i];
            var o = e.Object;
            if (!o.ActiveInHierarchy) continue;
            var rect = e.ScreenRect;
            if (cards.Count > 0 && UnderACard(i, rect, e.Scale)) continue;
            ops.Veil = veilsBeneath ? VeilOver(i) : default;
            var selectable = o.GetComponent<Selectable>();
            if (o.GetComponent<Image>() is { IsActiveAndEnabled: true } image && !(veilsBeneath && IsVeil(i)))
                DrawImage(image, rect, e.Scale, selectable);
            switch (selectable)
            {
                case Slider { IsActiveAndEnabled: true } slider: DrawSlider(slider, rect); break;
                case Toggle { IsActiveAndEnabled: true } toggle: DrawToggle(toggle, rect); break;
            }
            if (o.GetComponent<Label>() is { IsActiveAndEnabled: true } label) DrawLabel(label, rect, e.Scale);
            if (selectable is { IsFocused: true, IsActiveAndEnabled: true }) DrawFocus(rect, e.Scale, o.GetComponent<Image>()?.CornerRadius ?? 0);
        }
    }

    /// <summary>A card at least this opaque hides what lies under it: the scene is not shaded there.</summary>
    const float HidingAlpha = 0.97f;

    /// <summary>A plain image over the whole screen: a panel's dimming.</summary>
    static bool IsBackdrop(World world, UIElement e, Image image)
    {
        var rect = e.ScreenRect;
        return image.Fill == ImageFill.Simple && image.Outline == null && image.CornerRadius * e.Scale <= 0.5f && !Turned(image)
            && rect.X <= 0 && rect.Y <= 0 && rect.XMax >= world.ScreenWidth && rect.YMax >= world.ScreenHeight;
    }

    /// <summary>
    /// When the next element after a backdrop, its child, is a card all but opaque: the card's
    /// box and corner radius. The scene is not shaded under the card; there the backdrop's
    /// dimming would show through at most by the card's few per cent.
    /// </summary>
    static (Rect Box, float Radius, EngineColor Color)? CardOn(IReadOnlyList<UIElement> layout, int at)
    {
        if (at + 1 >= layout.Count) return null;
        var rect = layout[at].ScreenRect;
        var next = layout[at + 1];
        if (next.Object.Transform.Parent != layout[at].Object.Transform || !next.Object.ActiveInHierarchy) return null;
        if (next.Object.GetComponent<Image>() is not { IsActiveAndEnabled: true } card || card.Fill != ImageFill.Simple || Turned(card)
            || Tinted(card.Color, next.Object.GetComponent<Selectable>()).A < HidingAlpha)
            return null;
        var box = next.ScreenRect;
        if (box.X < rect.X || box.Y < rect.Y || box.XMax > rect.XMax || box.YMax > rect.YMax) return null;
        float radius = card.CornerRadius * next.Scale;
        return (box, radius > 0.5f ? Roundness(radius, box) * MathF.Min(box.Width, box.Height) / 2 : 0f, card.Color);
    }

    static bool Turned(Image image) => MathF.Abs(MathX.DeltaAngle(0f, image.Transform.EulerAngles.Z)) > 0.01f;

    static EngineColor Tinted(EngineColor c, Selectable? s)
    {
        if (s is not Button button) return s is { Interactable: false } ? Dim(c) : c;
        if (!button.Interactable) return Dim(c);
        var tint = button.IsPressed ? button.PressedTint : button.IsHovered || button.IsFocused ? button.HoverTint : EngineColor.White;
        return new EngineColor(MathX.Clamp01(c.R * tint.R), MathX.Clamp01(c.G * tint.G), MathX.Clamp01(c.B * tint.B), c.A);
    }

    static EngineColor Dim(EngineColor c) => new(c.R * 0.55f + 0.2f, c.G * 0.55f + 0.2f, c.B * 0.55f + 0.2f, c.A * 0.8f);

    static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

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
        if (MathF.Abs(MathX.DeltaAngle(0f, turn)) > 0.01f && image.Color.A > 0 && image.Fill == ImageFill.Simple)
        {
            ops.TurnedRect(new Rectangle(rect.Center.X, rect.Center.Y, rect.Width, rect.Height), turn, color);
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
                    if (fill > 0)
                        ops.Sector(rect.Center, MathF.Min(rect.Width, rect.Height) / 2, -90, -90 + 360 * fill, 48, color);
                    break;
                default:
                    FillRect(rect, radius, color);
                    break;
            }
        }
        if (image.Outline is EngineColor outline)
        {
            float width = MathF.Max(1f, image.OutlineWidth * scale);
            if (radius > 0.5f) ops.RoundedLines(R(rect), Roundness(radius, rect), 12, width, SceneRenderer.ToRaylib(outline));
            else ops.Lines(R(rect), width, SceneRenderer.ToRaylib(outline));
        }
    }

    void FillRect(Rect rect, float radius, Raylib_cs.Color color)
    {
        if (radius > 0.5f) ops.Rounded(R(rect), Roundness(radius, rect), 12, color);
        else ops.Rect(R(rect), color);
    }

    void DrawLabel(Label label, Rect rect, float scale)
    {
        if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0) return;
        // A box scaled nearly away (a dialog popping) takes its text with it.
        if (label.FontSize * scale < Fonts.MinimumPixels / 2) return;
        float px = MathF.Max(Fonts.MinimumPixels, label.FontSize * scale);
        bool bold = label.FontSize >= 52 || label.GameObject.GetComponentInParent<Button>() != null;
        var lines = LinesOf(label, px, rect.Width, bold);
        float lineHeight = px * 1.15f;
        float top = rect.Y + (rect.Height - lineHeight * lines.Count) / 2 + (lineHeight - px) / 2;
        float x = label.Align switch { TextAlign.Center => rect.Center.X, TextAlign.Right => rect.XMax, _ => rect.X };
        for (int i = 0; i < lines.Count; i++)
            ops.Text(lines[i], new Vector2(x, top + i * lineHeight), px, label.Color, label.Align, bold, label.Shadow);
    }

    List<string> LinesOf(Label label, float px, float width, bool bold)
    {
        if (!lines.TryGetValue(label, out var cached)) lines[label] = cached = new Lines();
        cached.LastDrawn = frame;
        string text = label.Text;
        bool wrap = label.Wrap;
        if (ReferenceEquals(cached.Text, text) || cached.Text == text)
        {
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

    void DrawSlider(Slider slider, Rect rect)
    {
        float barHeight = MathF.Max(4f, rect.Height * 0.36f);
        var bar = new Rect(rect.X, rect.Center.Y - barHeight / 2, rect.Width, barHeight);
        ops.Rounded(R(bar), 1f, 8, SceneRenderer.ToRaylib(Tinted(slider.BackgroundColor, slider)));
        float t = MathX.Clamp01(slider.Normalized);
        if (t > 0) ops.Rounded(R(bar with { Width = bar.Width * t }), 1f, 8, SceneRenderer.ToRaylib(Tinted(slider.FillColor, slider)));
        if (slider.ShowHandle)
        {
            var center = new Vector2(rect.X + rect.Width * t, rect.Center.Y);
            float r = rect.Height * (slider.IsPressed ? 0.55f : slider.IsHovered ? 0.52f : 0.48f);
            ops.Circle(center + new Vector2(0, 2), r, new Raylib_cs.Color(0, 0, 0, 60));
            ops.Circle(center, r, SceneRenderer.ToRaylib(Tinted(slider.HandleColor, slider)));
        }
    }

    void DrawToggle(Toggle toggle, Rect rect)
    {
        var background = Tinted(toggle.IsOn ? toggle.OnColor : toggle.OffColor, toggle);
        if (toggle.IsHovered) background = background.Scale(1.1f);
        ops.Rounded(R(rect), 1f, 16, SceneRenderer.ToRaylib(background));
        float r = rect.Height * 0.4f;
        float x = toggle.IsOn ? rect.XMax - rect.Height / 2 : rect.X + rect.Height / 2;
        ops.Circle(new Vector2(x, rect.Center.Y), r, Raylib_cs.Color.White);
    }

    void DrawFocus(Rect rect, float scale, float cornerRadius)
    {
        float pad = MathF.Max(3f, 6f * scale);
        var ring = new Rect(rect.X - pad, rect.Y - pad, rect.Width + 2 * pad, rect.Height + 2 * pad);
        float radius = (cornerRadius + 6f) * scale;
        ops.RoundedLines(R(ring), Roundness(radius, ring), 12, MathF.Max(2f, 4f * scale), SceneRenderer.ToRaylib(FocusColor));
    }
}
