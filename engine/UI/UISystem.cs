using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Lays out the canvases for the screen size, and turns the pointer and the keyboard into UI
/// events: hover, press, click, drags of sliders, Tab focus and Enter.
/// It keeps its own list of canvases (the world hands them over as they come and go) and lays
/// out again only after something may have changed: once a frame at most in a running game
/// (the frame's end marks the layout stale, the first reader after it lays out), and at once
/// when a canvas or a UI element comes, goes, changes parent or is switched on or off.
/// </summary>
public sealed class UISystem : IComponentSystem, IHierarchyListener
{
    readonly World world;
    readonly List<UIElement> elements = new();
    readonly List<Canvas> canvases = new();
    bool canvasesUnsorted;
    int layoutWidth = -1, layoutHeight = -1;
    Selectable? pressed;
    Rect pressedRect;
    Selectable? hovered;

    internal UISystem(World world)
    {
        this.world = world;
        pad = new PadNavigation(this, world);
    }

    readonly PadNavigation pad;

    /// <summary>While set, the gamepad's d-pad, stick and A are left to whoever reads them (a rebinding waiting for a button).</summary>
    public bool PadNavigationPaused { get; set; }

    public Selectable? Focused { get; private set; }

    /// <summary>True while the pointer is over a UI element that stops it (the game should not treat the press as world input).</summary>
    public bool PointerOverUI { get; private set; }

    /// <summary>Every active UI element, in drawing order (canvases by sort order, then depth first).</summary>
    public IReadOnlyList<UIElement> Layout()
    {
        if (layoutWidth == world.ScreenWidth && layoutHeight == world.ScreenHeight && !dirty)
            return elements;
        layoutWidth = world.ScreenWidth;
        layoutHeight = world.ScreenHeight;
        dirty = false;
        LayoutCount++;
        elements.Clear();
        if (canvasesUnsorted)
        {
            canvasesUnsorted = false;
            canvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
        }
        float scale = Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight);
        var root = new Rect(0, 0, world.ScreenWidth / scale, world.ScreenHeight / scale);
        int index = 0;
        foreach (var canvas in canvases)
        {
            if (canvas.IsDestroyed || !canvas.GameObject.ActiveInHierarchy) continue;
            var children = canvas.Transform.Children;
            for (int i = 0; i < children.Count; i++) Add(children[i].GameObject, root, new ScreenMap(0f, 0f, scale, scale), index);
            index++;
        }
        return elements;
    }

    bool dirty = true;

    /// <summary>How many times the UI has been laid out (for tests and diagnostics).</summary>
    public long LayoutCount { get; private set; }

    /// <summary>Forces a fresh layout (tests that move elements within one frame).</summary>
    public void Invalidate() => dirty = true;

    // The frame may have moved, switched or re-labelled anything: the next reader lays out afresh.
    internal void FrameEnded() => dirty = true;

    internal void SortOrderChanged()
    {
        canvasesUnsorted = true;
        dirty = true;
    }

    bool IComponentSystem.Keeps(Type type) => type == typeof(Canvas) || type == typeof(RectTransform);

    void IComponentSystem.Added(Component c)
    {
        if (c is Canvas canvas)
        {
            canvases.Add(canvas);
            canvasesUnsorted = true;
        }
        dirty = true;
    }

    void IComponentSystem.Removed(Component c)
    {
        if (c is Canvas canvas) canvases.Remove(canvas);
        dirty = true;
    }

    void IComponentSystem.ActivityChanged(Component c) => dirty = true;
    void IHierarchyListener.HierarchyChanged(GameObject root) => dirty = true;

    // An element's scale (a dialog popping in) scales what it holds too: each child is placed in
    // its parent's own, unscaled rectangle and then carried to the screen through every scale above it.
    void Add(GameObject o, Rect parent, ScreenMap map, int canvas)
    {
        if (!o.ActiveSelf) return;
        var rt = o.GetComponent<RectTransform>();
        Rect r = parent;
        if (rt != null)
        {
            var (box, pivot) = rt.Place(parent);
            map = map.ScaledAbout(pivot, rt.Transform.LocalScale);
            r = box;
            elements.Add(new UIElement(o, rt, map.Apply(box), map.FontScale, canvas));
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Add(children[i].GameObject, r, map, canvas);
    }

    /// <summary>From a parent's reference units to screen pixels: an offset and a scale on each axis.</summary>
    readonly record struct ScreenMap(float X, float Y, float ScaleX, float ScaleY)
    {
        public Rect Apply(Rect r) => new(X + r.X * ScaleX, Y + r.Y * ScaleY, r.Width * ScaleX, r.Height * ScaleY);

        public ScreenMap ScaledAbout(Vector2 pivot, Vector3 s)
            => s.X == 1f && s.Y == 1f ? this
            : new(X + ScaleX * pivot.X * (1f - s.X), Y + ScaleY * pivot.Y * (1f - s.Y), ScaleX * s.X, ScaleY * s.Y);

        /// <summary>Text, corners and outlines follow the smaller of the two scales.</summary>
        public float FontScale => MathF.Min(MathF.Abs(ScaleX), MathF.Abs(ScaleY));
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
    internal static bool StopsPointer(GameObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Selectable) return true;
            if (list[i] is Graphic { RaycastTarget: true, Enabled: true }) return true;
        }
        return false;
    }

    /// <summary>The control a press at this point would act on: the nearest selectable up from the hit element.</summary>
    public Selectable? SelectableAt(Vector2 screenPoint)
    {
        var hit = HitTest(screenPoint);
        return hit?.Object.GetComponentInParent<Selectable>();
    }

    internal Rect ScreenRectOf(Selectable s) => RectOf(s);

    internal void FocusOn(Selectable? s) => Focused = s;

    Rect RectOf(Selectable s)
    {
        var list = Layout();
        for (int i = 0; i < list.Count; i++) if (list[i].Object == s.GameObject) return list[i].ScreenRect;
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
        if (!PadNavigationPaused) pad.Process(input);
    }

    void ProcessKeyboard(InputState input)
    {
        if (Focused is { IsActiveAndEnabled: false } or { Interactable: false }) Focused = null;
        bool tab = input.RawKeyDown(Key.Tab), enter = input.RawKeyDown(Key.Enter) || input.RawKeyDown(Key.KeypadEnter);
        if (!tab && !enter) return;
        if (Focused != null && !KeyboardCanReach(Focused)) Focused = null;
        if (tab)
        {
            var all = Layout().Select(e => e.Object.GetComponent<Selectable>())
                .Where(s => s is { Interactable: true } && s.IsActiveAndEnabled && s is Button or Toggle)
                .Distinct().Where(s => KeyboardCanReach(s!)).ToList();
            if (all.Count > 0)
            {
                int at = Focused == null ? -1 : all.IndexOf(Focused);
                int step = input.RawKey(Key.LeftShift) || input.RawKey(Key.RightShift) ? -1 : 1;
                Focused = all[((at + step) % all.Count + all.Count) % all.Count];
            }
        }
        if (enter)
        {
            var target = Focused ?? DefaultButton();
            target?.Submit();
        }
    }

    /// <summary>
    /// Whether the keyboard may reach a control: only where the pointer could press it, so Tab
    /// and Enter stop at the same covers as the mouse (a loading overlay, a full-screen ad that
    /// captures input), and a control hidden under one is neither focused nor pressed.
    /// </summary>
    public bool KeyboardCanReach(Selectable s)
    {
        var r = RectOf(s);
        if (r.Width <= 0 || r.Height <= 0) return false;
        // The middle and four points around it: a control half under a banner is still in reach.
        ReadOnlySpan<(float X, float Y)> at = [(0.5f, 0.5f), (0.25f, 0.25f), (0.75f, 0.25f), (0.25f, 0.75f), (0.75f, 0.75f)];
        foreach (var (x, y) in at)
            if (SelectableAt(new Vector2(r.X + r.Width * x, r.Y + r.Height * y)) == s) return true;
        return false;
    }

    /// <summary>The topmost visible default button in the pointer's reach, which Enter presses when nothing has the focus.</summary>
    public Button? DefaultButton()
    {
        var list = Layout();
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Object.GetComponent<Button>() is { IsDefault: true, Interactable: true } b && b.IsActiveAndEnabled
                && KeyboardCanReach(b))
                return b;
        return null;
    }

    /// <summary>Converts a screen point to reference units (1920×1080 space, as the recorder writes it).</summary>
    public Vector2 ToReference(Vector2 screenPoint)
        => screenPoint / Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight);

    public Vector2 FromReference(Vector2 referencePoint)
        => referencePoint * Canvas.ScaleFor(world.ScreenWidth, world.ScreenHeight);
}
