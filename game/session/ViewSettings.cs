using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// Shows the on-screen driving controls by the player's setting: always, never, or (auto) while
/// the mouse or a touch drives, hidden once keys or a gamepad do.
/// </summary>
public sealed class OnScreenControlsSwitch : Component
{
    public GameObject controls = null!;

    public static bool Shown(OnScreenControlsMode mode, bool pointerDrives) => mode switch
    {
        OnScreenControlsMode.On => true,
        OnScreenControlsMode.Off => false,
        _ => pointerDrives,
    };

    protected override void Update()
    {
        bool show = Shown(World.Settings.OnScreenControls, World.Input.PointerDrives);
        if (controls.ActiveSelf != show) controls.SetActive(show);
    }
}

/// <summary>The chase camera's distance and height by the player's camera distance setting.</summary>
public sealed class CameraDistanceSetting : Component
{
    public ChaseCamera chase = null!;
    float baseDistance, baseHeight;

    public static float Factor(CameraDistance d) => d switch
    {
        CameraDistance.Near => 0.75f,
        CameraDistance.Far => 1.35f,
        _ => 1f,
    };

    protected override void Start()
    {
        baseDistance = chase.distance;
        baseHeight = chase.height;
    }

    protected override void Update()
    {
        float k = Factor(World.Settings.CameraDistance);
        // Scales the saved base, not the current value, so the factor never compounds: 10 at Near
        // stays 7.5.
        chase.distance = baseDistance * k;
        chase.height = baseHeight * k;
    }
}
