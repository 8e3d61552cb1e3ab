using System.Numerics;

namespace Snowline.Engine;

/// <summary>One UI element to draw, with its rectangle in screen pixels, in drawing order.</summary>
public readonly record struct UIElement(GameObject Object, RectTransform Rect, Rect ScreenRect, float Scale, int Canvas);

/// <summary>
/// Lays out the canvases for the screen size, and turns the pointer and the keyboard into UI
/// events: hover, press, click, drags of sliders, Tab focus and Enter.
/// </summary>
public sealed class UISystem
{
    readonly World world;
    readonly List<UIElement> elements = new();
    long layoutFrame = -1;
    int layoutWidth, layoutHeight;
    Selectable? pressed;
    Rect pressedRect;
    Selectable? hovered;

    internal UISystem(World world) { this.world = world; }

    public Selectable? Focused { get; private set; }

    /// <summary>True while the pointer is over a UI element that stops it (the game should not treat the press as world input).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>Every active UI element, in drawing order (canvases by sort order, then depth first).</summary>
    public IReadOnlyList<UIElement> Layout()
    {
        if (layoutFrame == world.Clock.FrameCount && layoutWidth == world.ScreenWidth && layoutHeight == world.ScreenHeight && !dirty)
            return elements;
        layoutFrame = world.Clock.FrameCount;
        layoutWidth = world.ScreenWidth;
        layoutHeight = world.ScreenHeight;
        dirty = false;
        elements.Clear();
        float scale = Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight);
        var root = new Rect(0, 0, world.ScreenWidth / scale, world.ScreenHeight / scale);
        var canvases = world.AllComponents<Canvas>().Where(c => c.GameObject.ActiveInHierarchy)
            .OrderBy(c => c.SortOrder).ThenBy(c => c.CreationIndex).ToList();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            foreach (var child in canvas.Transform.Children) Add(child.GameObject, root, scale, i);
        }
        return elements;
    }

    bool dirty;

    /// <summary>Forces a fresh layout (tests that move elements within one frame).</summary>
    public void Invalidate() => dirty = true;

    void Add(GameObject o, Rect parent, float scale, int canvas)
    {
        if (!o.ActiveSelf) return;
        var rt = o.GetComponent<RectTransform>();
        Rect r = rt?.Resolve(parent) ?? parent;
        if (rt != null) elements.Add(new UIElement(o, rt, r.Scale(scale), scale, canvas));
        foreach (var child in o.Transform.Children) Add(child.GameObject, r, scale, canvas);
    }

    /// <summary>The topmost element under a screen point that stops the pointer, or null.</summary>
    public UIElement? HitTest(Vector2 screenPoint)
    {
        var list = Layout();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (!e.ScreenRect.Contains(screenPoint)) continue;
            if (StopsPointer(e.Object)) return e;
        }
        return null;
    }

    // A switched-off graphic is not drawn, so it must not catch the pointer either.
    static bool StopsPointer(GameObject o)
    {
        if (o.GetComponent<Selectable>() != null) return true;
        foreach (var g in o.GetComponents<Graphic>())
            if (g.RaycastTarget && g.Enabled) return true;
        return false;
    }

    /// <summary>The control a press at this point would act on: the nearest selectable up from the hit element.</summary>
    public Selectable? SelectableAt(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        return hit?.Object.GetComponentInParent<Selectable>();
    }

    Rect RectOf(Selectable s)
    {
        foreach (var e in Layout()) if (e.Object == s.GameObject) return e.ScreenRect;
        return default;
    }

    internal void ProcessInput()
    {
        var input = world.Input;
        Vector2 p = input.PointerPosition;
        bool inside = p.X >= 0 && p.Y >= 0;
        PointerOverUI = inside && HitTest(p) != null;

        var over = inside ? SelectableAt(p) : null;
        if (over is { Interactable: false } || over is { IsActiveAndEnabled: false }) over = null;
        if (hovered != over)
        {
            if (hovered != null) hovered.IsHovered = false;
            hovered = over;
            if (hovered != null) hovered.IsHovered = true;
        }

        if (pressed is { IsActiveAndEnabled: false })
        {
            pressed.IsPressed = false;
            pressed = null;
        }

        if (input.RawButtonDown(PointerButton.Left) && over != null)
        {
            pressed = over;
            pressed.IsPressed = true;
            pressedRect = RectOf(over);
            Focused = null;
            over.PointerDown(p, pressedRect);
        }
        else if (pressed != null && input.RawButton(PointerButton.Left))
        {
            pressed.PointerDrag(p, RectOf(pressed));
        }

        if (pressed != null && input.RawButtonUp(PointerButton.Left))
        {
            var target = pressed;
            pressed = null;
            target.IsPressed = false;
            target.PointerUp(over == target);
        }

        ProcessKeyboard(input);
    }

    void ProcessKeyboard(InputState input)
    {
        if (Focused is { IsActiveAndEnabled: false } or { Interactable: false }) Focused = null;
        if (input.RawKeyDown(Key.Tab))
        {
            var all = Layout().Select(e => e.Object.GetComponent<Selectable>())
                .Where(s => s is { Interactable: true } && s.IsActiveAndEnabled && s is Button or Toggle)
                .Distinct().ToList();
            if (all.Count > 0)
            {
                int at = Focused == null ? -1 : all.IndexOf(Focused);
                int step = input.RawKey(Key.LeftShift) || input.RawKey(Key.RightShift) ? -1 : 1;
                Focused = all[((at + step) % all.Count + all.Count) % all.Count];
            }
        }
        if (input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.KeypadEnter))
        {
            var target = Focused ?? DefaultButton();
            target?.Submit();
        }
    }

    /// <summary>The topmost visible default button, which Enter presses when nothing has the focus.</summary>
    public Button? DefaultButton()
    {
        var list = Layout();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Object.GetComponent<Button>() is { IsDefault: true, Interactable: true } b && b.IsActiveAndEnabled)
                return b;
        return null;
    }

    /// <summary>Converts a screen point to reference units (1920×1080 space, as the recorder writes it).</summary>
    public Vector2 ToReference(Vector2 screenPoint)
        => screenPoint / Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight);

    public Vector2 FromReference(Vector2 referencePoint)
        => referencePoint * Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight);
}
