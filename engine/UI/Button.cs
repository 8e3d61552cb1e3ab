using System.Numerics;

namespace Snowline.Engine;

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
