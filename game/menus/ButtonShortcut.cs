using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Presses its button when its key goes down. Of several buttons with the same key, only the
/// topmost visible one answers (a panel's close button wins over the scene's back button), and
/// none answers while a full-screen cover such as the loading overlay lies above it.
/// </summary>
public sealed class ButtonShortcut : Component
{
    public Key key = Key.Escape;
    Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    protected override void Update()
    {
        bool pressed = key == Key.Escape ? Input.BackPressed : Input.GetKeyDown(key);
        if (!pressed || button is not { Interactable: true, IsActiveAndEnabled: true }) return;
        if (IsTopmost()) button.Click();
    }

    // The layout lists parents before children, so from the top down a panel's own buttons come
    // before the panel's cover.
    bool IsTopmost()
    {
        var layout = World.UI.Layout();
        for (int i = layout.Count - 1; i >= 0; i--)
        {
            var o = layout[i].Object;
            if (o.GetComponent<ButtonShortcut>() is { } s && s.key == key && s.IsActiveAndEnabled) return s == this;
            if (IsCover(layout[i].Rect) && o.GetComponent<Graphic>() is { RaycastTarget: true }) return false;
        }
        return false;
    }

    static bool IsCover(RectTransform r) => r.AnchorMin == System.Numerics.Vector2.Zero && r.AnchorMax == System.Numerics.Vector2.One;
}
