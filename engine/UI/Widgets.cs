using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// The root of a UI tree. Its space is the reference resolution (1920×1080) scaled uniformly to
/// fit the screen; the extra width or height of another aspect ratio goes to the anchors.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;
    int sortOrder;

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            if (GameObject is not null) World.UI.SortOrderChanged();
        }
    }

    /// <summary>Pixels per reference unit for a screen size.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight)
        => MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
}

/// <summary>Anything drawn in the UI. A graphic with <see cref="RaycastTarget"/> stops the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageFill { Simple, Horizontal, Radial }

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

public enum TextAlign { Left, Center, Right }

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

/// <summary>Something the pointer and the keyboard can act on.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused => World.UI.Focused == this;
    internal virtual void PointerDown(Vector2 referencePoint, Rect rect) { }
    internal virtual void PointerDrag(Vector2 referencePoint, Rect rect) { }
    internal virtual void PointerUp(bool over) { }
    internal virtual void Submit() { }
}

/// <summary>
/// A button. A click (down and up over it) calls its bound operations in order; hold-to-act
/// controls bind pointer down and pointer up separately. Its image, when it has one, is tinted
/// by state.
/// </summary>
public sealed class Button : Selectable
{
    public List<OperationBinding> OnClick { get; } = new();
    public List<OperationBinding> OnPointerDown { get; } = new();
    public List<OperationBinding> OnPointerUp { get; } = new();
    public event Action? Clicked;

    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f);
    /// <summary>Enter presses this button when nothing else has the focus.</summary>
    public bool IsDefault { get; set; }

    public Button Bind(Component target, string operation, object? argument = null)
    {
        OnClick.Add(new OperationBinding(target, operation, argument));
        return this;
    }

    public Button BindDown(Component target, string operation, object? argument = null)
    {
        OnPointerDown.Add(new OperationBinding(target, operation, argument));
        return this;
    }

    public Button BindUp(Component target, string operation, object? argument = null)
    {
        OnPointerUp.Add(new OperationBinding(target, operation, argument));
        return this;
    }

    /// <summary>Acts as a click would (also for tests and the keyboard).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        foreach (var b in OnClick.ToArray()) b.Call();
        Clicked?.Invoke();
    }

    internal override void PointerDown(Vector2 p, Rect rect)
    {
        foreach (var b in OnPointerDown.ToArray()) b.Call();
    }

    internal override void PointerUp(bool over)
    {
        foreach (var b in OnPointerUp.ToArray()) b.Call();
        if (over) Click();
    }

    internal override void Submit() => Click();
}

/// <summary>A horizontal slider. Non-finite values are ignored.</summary>
public sealed class Slider : Selectable
{
    float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public Color BackgroundColor { get; set; } = new(0.15f, 0.18f, 0.24f, 0.85f);
    public Color FillColor { get; set; } = new(0.3f, 0.75f, 1f);
    public Color HandleColor { get; set; } = Color.White;
    public bool ShowHandle { get; set; } = true;
    public List<OperationBinding> OnValueChanged { get; } = new();

    public float Value
    {
        get => value;
        set
        {
            if (!float.IsFinite(value)) return;
            float v = MathX.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (WholeNumbers) v = MathF.Round(v);
            if (v == this.value) return;
            this.value = v;
            foreach (var b in OnValueChanged.ToArray()) b.Call(v);
        }
    }

    /// <summary>Where the value lies between min and max, 0..1.</summary>
    public float Normalized => MathX.InverseLerp(MinValue, MaxValue, value);

    internal override void PointerDown(Vector2 p, Rect rect) => PointerDrag(p, rect);

    internal override void PointerDrag(Vector2 p, Rect rect)
    {
        if (!Interactable || rect.Width <= 0) return;
        Value = MinValue + (MaxValue - MinValue) * MathX.Clamp01((p.X - rect.X) / rect.Width);
    }
}

/// <summary>An on/off switch.</summary>
public sealed class Toggle : Selectable
{
    bool isOn;
    public List<OperationBinding> OnValueChanged { get; } = new();
    public Color OnColor { get; set; } = new(0.3f, 0.75f, 0.4f);
    public Color OffColor { get; set; } = new(0.4f, 0.42f, 0.48f);

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            foreach (var b in OnValueChanged.ToArray()) b.Call(value);
        }
    }

    internal override void PointerUp(bool over)
    {
        if (over && Interactable) IsOn = !IsOn;
    }

    internal override void Submit() { if (Interactable) IsOn = !IsOn; }
}
