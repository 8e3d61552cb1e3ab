using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Turns its object about the world up axis at a steady rate (turntables, the menu's drive-by).</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 20f;

    protected override void Update() => Transform.Rotate(Engine.Rotation.Up, degreesPerSecond * Time.DeltaTime, Space.World);
}

/// <summary>
/// Presses its button when a key goes down while the button can be pressed. For the back key,
/// only the topmost visible back button answers, so a panel's close button wins over the scene's.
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
        if (key == Key.Escape && !IsTopmostBackButton()) return;
        button.Click();
    }

    bool IsTopmostBackButton()
    {
        var layout = World.UI.Layout();
        for (int i = layout.Count - 1; i >= 0; i--)
            if (layout[i].Object.GetComponent<ButtonShortcut>() is { key: Key.Escape } s && s.IsActiveAndEnabled)
                return s == this;
        return false;
    }
}

/// <summary>Switches another object on or off from a control (a panel's close button that brings a hidden button back).</summary>
public sealed class ObjectSwitch : Component
{
    public GameObject target = null!;

    public void switchOn() => target.SetActive(true);

    public void switchOff() => target.SetActive(false);
}
