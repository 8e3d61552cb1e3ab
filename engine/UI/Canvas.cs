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
