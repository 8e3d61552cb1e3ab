using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// The on-screen pedals, steer buttons and steering wheel. Pedals and buttons are bound to the
/// press and release operations below; they write the same input axes as the keyboard (source
/// "ui"), so the vehicle cannot tell them apart. The steering wheel steers only while
/// <see cref="VehicleSettings.useSteeringWheel"/> is on; the steer buttons show while it is off.
/// </summary>
public sealed class OnScreenDrivingControls : Component
{
    public const string Source = "ui";
    public const string WheelSource = "ui-wheel";

    /// <summary>The steer buttons' object and the wheel's object (shown by the setting).</summary>
    public GameObject? steerButtons;
    /// <summary>The pedals; with the steering they show as <see cref="VehicleSettings.ShowOnScreenControls"/> says.</summary>
    public GameObject[] pedals = [];
    public GameObject? steeringWheel;
    /// <summary>The wheel's turning part (rotated to show the lock); may be the wheel itself.</summary>
    public RectTransform? wheelKnob;
    /// <summary>Degrees of wheel turn for full lock.</summary>
    public float wheelLock = 120f;
    /// <summary>How fast a released wheel springs back to centre, degrees per second.</summary>
    public float wheelReturnSpeed = 360f;

    bool gas, brake, left, right;
    bool wheelHeld;
    float wheelAngle;
    float grabAngle, grabWheelAngle;
    bool? shownWheel;
    bool? shown;
    string? pedalAxis; // the axis the pedals last wrote (the setting may change meanwhile)

    /// <summary>Current wheel turn in degrees, positive to the right.</summary>
    public float WheelAngle => wheelAngle;

    public void gasDown() { gas = true; WritePedals(); }
    public void gasUp() { gas = false; WritePedals(); }
    public void brakeDown() { brake = true; WritePedals(); }
    public void brakeUp() { brake = false; WritePedals(); }
    public void leftDown() { left = true; WriteSteer(); }
    public void leftUp() { left = false; WriteSteer(); }
    public void rightDown() { right = true; WriteSteer(); }
    public void rightUp() { right = false; WriteSteer(); }

    void WritePedals()
    {
        if (pedalAxis != null && pedalAxis != PlayerDriver.Instance.ThrottleAxis) World.Input.SetAxis(pedalAxis, 0f, Source);
        pedalAxis = PlayerDriver.Instance.ThrottleAxis;
        World.Input.SetAxis(pedalAxis, (gas ? 1f : 0f) - (brake ? 1f : 0f), Source);
    }
    void WriteSteer() => World.Input.SetAxis(PlayerDriver.Instance.SteerAxis, (right ? 1f : 0f) - (left ? 1f : 0f), Source);

    /// <summary>Whether the pedals and the steering are on screen now.</summary>
    public bool Shown => shown == true;

    protected override void Update()
    {
        bool useWheel = VehicleSettings.useSteeringWheel;
        bool show = VehicleSettings.ShowOnScreenControls(World.Settings.OnScreenControls, World.Input.LastDevice);
        if (shownWheel != useWheel || shown != show)
        {
            if (shown == true && !show) ReleaseAll(); // hidden under a held pedal: let go of it
            shownWheel = useWheel;
            shown = show;
            steeringWheel?.SetActive(show && useWheel);
            steerButtons?.SetActive(show && !useWheel);
            foreach (var pedal in pedals) pedal.SetActive(show);
            if (useWheel) { left = right = false; WriteSteer(); }
        }
        if (useWheel) UpdateWheel();
        else if (wheelAngle != 0f || wheelHeld)
        {
            wheelHeld = false;
            wheelAngle = 0f;
            World.Input.SetAxis(PlayerDriver.Instance.SteerAxis, 0f, WheelSource);
        }
    }

    void UpdateWheel()
    {
        var rect = WheelRect();
        Vector2 pointer = Input.MousePosition;
        if (rect is { } r && Input.GetMouseButtonDown(0) && r.Contains(pointer))
        {
            wheelHeld = true;
            grabAngle = AngleAround(r.Center, pointer);
            grabWheelAngle = wheelAngle;
        }
        if (wheelHeld && !Input.GetMouseButton(0)) wheelHeld = false;

        if (wheelHeld && rect is { } held)
        {
            float turned = MathX.DeltaAngle(grabAngle, AngleAround(held.Center, pointer));
            wheelAngle = MathX.Clamp(grabWheelAngle + turned, -wheelLock, wheelLock);
        }
        else
        {
            wheelAngle = MathX.MoveTowards(wheelAngle, 0f, wheelReturnSpeed * Time.UnscaledDeltaTime);
        }
        World.Input.SetAxis(PlayerDriver.Instance.SteerAxis, wheelAngle / wheelLock, WheelSource);
        if (wheelKnob != null) wheelKnob.Transform.LocalRotation = Rotation.Euler(0f, 0f, wheelAngle);
    }

    // Screen y grows downwards, so clockwise on screen is a growing angle.
    static float AngleAround(Vector2 centre, Vector2 p) => MathF.Atan2(p.X - centre.X, centre.Y - p.Y) * MathX.Rad2Deg;

    Rect? WheelRect()
    {
        if (steeringWheel == null) return null;
        foreach (var e in World.UI.Layout())
            if (e.Object == steeringWheel) return e.ScreenRect;
        return null;
    }

    protected override void OnDisable() => ReleaseAll();
    protected override void OnDestroy() => ReleaseAll();

    // A control released by a scene change or a hidden panel must not leave the throttle held.
    void ReleaseAll()
    {
        gas = brake = left = right = wheelHeld = false;
        wheelAngle = 0f;
        shownWheel = null;
        shown = null;
        if (GameObject == null || World == null) return;
        if (pedalAxis != null) World.Input.SetAxis(pedalAxis, 0f, Source);
        pedalAxis = null;
        World.Input.SetAxis(PlayerDriver.Instance.SteerAxis, 0f, Source);
        World.Input.SetAxis(PlayerDriver.Instance.SteerAxis, 0f, WheelSource);
    }
}
