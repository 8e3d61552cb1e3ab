using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The flight's on-screen controls, for a mouse or a touch screen: the collective (engine force up
/// and down), yaw left and right, and forward and back. They show as the on-screen controls
/// setting says, and not while the information panel is up. Held buttons write the same axes a
/// stick does ("Mouse Y", "Horizontal", "Vertical"); lowering stops at 0, as the keys do.
/// </summary>
public sealed class FlightControls : Component
{
    public const string Source = "ui";

    public HelicopterController heli = null!;
    public UIGameController ui = null!;
    /// <summary>The object holding the buttons, shown and hidden as a whole.</summary>
    public GameObject buttons = null!;

    bool up, down, left, right, forward, back;
    bool? shown;

    public void upDown() => up = true;
    public void upUp() => up = false;
    public void downDown() => down = true;
    public void downUp() => down = false;
    public void leftDown() { left = true; WriteAxes(); }
    public void leftUp() { left = false; WriteAxes(); }
    public void rightDown() { right = true; WriteAxes(); }
    public void rightUp() { right = false; WriteAxes(); }
    public void forwardDown() { forward = true; WriteAxes(); }
    public void forwardUp() { forward = false; WriteAxes(); }
    public void backDown() { back = true; WriteAxes(); }
    public void backUp() { back = false; WriteAxes(); }

    /// <summary>Whether the controls are on screen now.</summary>
    public bool Shown => shown == true;

    protected override void Update()
    {
        bool show = VehicleSettings.ShowOnScreenControls(World.Settings.OnScreenControls, World.Input.LastDevice) && !ui.InfoPanel.ActiveSelf;
        if (shown != show)
        {
            if (shown == true && !show) ReleaseAll();
            shown = show;
            buttons.SetActive(show);
        }
        float collective = (up ? 1f : 0f) - (down ? 1f : 0f);
        // The key lowers to 0 and no further; so does this button.
        if (collective < 0f && heli.EngineForce <= 0.12f)
        {
            collective = 0f;
            if (heli.EngineForce > 0f) heli.EngineForce = 0f;
        }
        World.Input.SetAxis(InputState.MouseY, collective, Source);
    }

    void WriteAxes()
    {
        World.Input.SetAxis(InputState.Horizontal, (right ? 1f : 0f) - (left ? 1f : 0f), Source);
        World.Input.SetAxis(InputState.Vertical, (forward ? 1f : 0f) - (back ? 1f : 0f), Source);
    }

    void ReleaseAll()
    {
        up = down = left = right = forward = back = false;
        WriteAxes();
        World.Input.SetAxis(InputState.MouseY, 0f, Source);
    }

    protected override void OnDisable() => ReleaseAll();
}
