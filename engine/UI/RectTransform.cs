using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Where a UI element sits inside its parent element: anchors (0..1 of the parent, (0,0) at the
/// top left), a pivot, an offset of the pivot from the anchors and a size added to the anchored
/// span. The object's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Places the element at a point of its parent, by anchor and pivot (both the same point), with a size.</summary>
    public RectTransform At(Vector2 anchor, float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Pivot = anchor;
        AnchoredPosition = new Vector2(x, y);
        SizeDelta = new Vector2(width, height);
        return this;
    }

    /// <summary>Stretches over the parent, with margins (left, top, right, bottom).</summary>
    public RectTransform Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = new Vector2((left - right) / 2, (top - bottom) / 2);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        return this;
    }

    /// <summary>The rectangle inside a parent rectangle, before this object's scale, and the point it scales about.</summary>
    public (Rect Box, Vector2 Pivot) Place(Rect parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ay0 = parent.Y + AnchorMin.Y * parent.Height;
        float ax1 = parent.X + AnchorMax.X * parent.Width, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + SizeDelta.X, h = ay1 - ay0 + SizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + AnchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + AnchoredPosition.Y;
        return (new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h), new Vector2(px, py));
    }

    /// <summary>The rectangle inside a parent rectangle, scaled about its pivot by this object's own scale.</summary>
    public Rect Resolve(Rect parent)
    {
        var (box, pivot) = Place(parent);
        Vector3 s = Transform.LocalScale;
        return new Rect(pivot.X + (box.X - pivot.X) * s.X, pivot.Y + (box.Y - pivot.Y) * s.Y, box.Width * s.X, box.Height * s.Y);
    }

    public static class Anchors
    {
        public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
        public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
        public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);
    }
}
