/*
 * Holds the state and empty input hooks that controls share: UISystem sets hover and press and
 * calls the pointer hooks, and a control overrides those it needs.
 */
using System.Numerics;

namespace Snowline.Engine;

/// <summary>Something the pointer and the keyboard can act on.</summary>
public abstract class Selectable : Component
{
    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused => World.UI.Focused == this;
    /// <summary>
    /// UISystem passes the point and the rectangle both in screen pixels.
    /// </summary>
    internal virtual void PointerDown(Vector2 referencePoint, Rect rect) { }
    internal virtual void PointerDrag(Vector2 referencePoint, Rect rect) { }
    internal virtual void PointerUp(bool over) { }
    internal virtual void Submit() { }
}
