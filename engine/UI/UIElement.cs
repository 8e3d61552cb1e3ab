namespace Snowline.Engine;

/// <summary>One UI element to draw, with its rectangle in screen pixels, in drawing order.</summary>
public readonly record struct UIElement(GameObject Object, RectTransform Rect, Rect ScreenRect, float Scale, int Canvas);
