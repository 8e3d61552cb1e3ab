using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// The input model of one world. Devices (the desktop, a replay, a test, on-screen controls)
/// write the state they see; at the start of each frame it becomes current, and "pressed this
/// frame" and "released this frame" are the differences from the previous frame.
/// Axes: "Horizontal" and "Vertical" combine the current mode's steering and throttle actions
/// (A/D and arrows, W/S and arrows unless rebound) with every analog source (a gamepad stick, an
/// on-screen control), clamped to −1..1. Actions are read through <see cref="Bindings"/>.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> nextKeys = new();
    // Keys and buttons that went down since the last frame: a tap shorter than a frame still counts.
    readonly HashSet<Key> tappedKeys = new();
    readonly HashSet<PadButton> nextPads = new();
    readonly HashSet<PadButton> tappedPads = new();
    HashSet<PadButton> pads = new();
    HashSet<PadButton> previousPads = new();
    readonly bool[] tappedButtons = new bool[3];
    HashSet<Key> keys = new();
    HashSet<Key> previousKeys = new();
    readonly Dictionary<(string Axis, string Source), float> nextAxes = new();
    readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    readonly bool[] nextButtons = new bool[3];
    readonly bool[] buttons = new bool[3];
    readonly bool[] previousButtons = new bool[3];
    Vector2 nextPointer = new(-1, -1);
    Vector2 previousPointer = new(-1, -1);
    float nextScroll;

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";
    public const string MouseScrollWheel = "Mouse ScrollWheel";

    /// <summary>The keys and pad buttons of every mode's actions.</summary>
    public InputBindings Bindings
    {
        get => bindings;
        set => bindings = value ?? throw new ArgumentNullException(nameof(value));
    }
    InputBindings bindings = InputBindings.Defaults();

    /// <summary>Whose actions the player's keys mean now; a scene sets it, and each scene load starts at the first registered mode.</summary>
    public InputMode Mode
    {
        get => mode ??= InputModes.Default;
        set => mode = value ?? throw new ArgumentNullException(nameof(value));
    }
    InputMode? mode;

    /// <summary>How many reference units of pointer motion make one unit of "Mouse X" and "Mouse Y".</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>Pointer position in screen pixels, y down; (−1, −1) when outside the window.</summary>
    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }

    /// <summary>
    /// The kind of device the player used last: a key press, a pad button or a stick pushed well
    /// over (source "gamepad"), a pointer press. Other axis sources (on-screen controls, the
    /// autopilot) and mere pointer motion change nothing.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    public const string GamepadSource = "gamepad";

    /// <summary>Raised for every change a device writes, for recording (key/axis/pointer, value).</summary>
    public event Action<InputEvent>? Changed;

    // ------------------------------------------------------------ writing (devices)

    public void SetKey(Key key, bool down)
    {
        bool changed = down ? nextKeys.Add(key) : nextKeys.Remove(key);
        if (changed && down)
        {
            tappedKeys.Add(key);
            LastDevice = InputDevice.Keyboard;
        }
        if (changed) Changed?.Invoke(InputEvent.KeyChange(key, down));
    }

    public void SetPadButton(PadButton button, bool down)
    {
        if (button == PadButton.None) return;
        bool changed = down ? nextPads.Add(button) : nextPads.Remove(button);
        if (changed && down)
        {
            tappedPads.Add(button);
            LastDevice = InputDevice.Gamepad;
        }
        if (changed) Changed?.Invoke(InputEvent.PadChange(button, down));
    }

    /// <summary>Sets one analog source of an axis (e.g. "gamepad", "ui"); 0 removes it.</summary>
    public void SetAxis(string axis, float value, string source = "device")
    {
        if (!float.IsFinite(value)) return;
        value = MathX.Clamp(value, -1f, 1f);
        nextAxes.TryGetValue((axis, source), out float old);
        if (old == value) return;
        if (value == 0f) nextAxes.Remove((axis, source));
        else nextAxes[(axis, source)] = value;
        if (source == GamepadSource && MathF.Abs(value) > 0.5f) LastDevice = InputDevice.Gamepad;
        Changed?.Invoke(InputEvent.AxisChange(axis, value, source));
    }

    public void SetPointer(Vector2 screenPosition)
    {
        if (nextPointer == screenPosition) return;
        nextPointer = screenPosition;
        Changed?.Invoke(InputEvent.PointerMove(screenPosition));
    }

    public void SetPointerButton(PointerButton button, bool down)
    {
        if (nextButtons[(int)button] == down) return;
        nextButtons[(int)button] = down;
        if (down)
        {
            tappedButtons[(int)button] = true;
            LastDevice = InputDevice.Pointer;
        }
        Changed?.Invoke(InputEvent.PointerButtonChange(button, down, nextPointer));
    }

    public void AddScroll(float amount)
    {
        if (!float.IsFinite(amount) || amount == 0f) return;
        nextScroll += amount;
        Changed?.Invoke(InputEvent.Scroll(amount));
    }

    /// <summary>Releases every key, button and analog source (focus lost, replay start).</summary>
    public void ReleaseAll()
    {
        foreach (var k in nextKeys.ToArray()) SetKey(k, false);
        foreach (var b in nextPads.ToArray()) SetPadButton(b, false);
        foreach (var (axis, source) in nextAxes.Keys.ToArray()) SetAxis(axis, 0f, source);
        for (int i = 0; i < nextButtons.Length; i++) SetPointerButton((PointerButton)i, false);
    }

    // ------------------------------------------------------------ the frame boundary

    readonly List<string> axisNames = new();

    internal void BeginFrame()
    {
        foreach (var owner in releasing) captors.Remove(owner);
        releasing.Clear();
        (previousKeys, keys) = (keys, previousKeys);
        keys.Clear();
        // Plain loops: UnionWith through the interface would allocate every frame.
        foreach (var k in nextKeys) keys.Add(k);
        foreach (var k in tappedKeys) keys.Add(k); // held for this one frame, released at the next
        tappedKeys.Clear();
        (previousPads, pads) = (pads, previousPads);
        pads.Clear();
        foreach (var b in nextPads) pads.Add(b);
        foreach (var b in tappedPads) pads.Add(b);
        tappedPads.Clear();
        Array.Copy(buttons, previousButtons, buttons.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i] = nextButtons[i] || tappedButtons[i];
            tappedButtons[i] = false;
        }
        previousPointer = PointerPosition;
        PointerPosition = nextPointer;
        PointerDelta = previousPointer.X < 0 || nextPointer.X < 0 ? Vector2.Zero : nextPointer - previousPointer;
        ScrollDelta = nextScroll;
        nextScroll = 0f;

        axes.Clear();
        axes[Horizontal] = ActionAxis(InputAction.SteerRight, InputAction.SteerLeft);
        axes[Vertical] = ActionAxis(InputAction.Throttle, InputAction.Brake);
        // Mouse axes are motion, not position: y up as a player expects, and not clamped, so
        // every source (a device, an on-screen look pad) adds to the pointer's motion.
        axes[MouseX] = PointerDelta.X * MouseSensitivity;
        axes[MouseY] = -PointerDelta.Y * MouseSensitivity;
        foreach (var ((axis, _), value) in nextAxes)
            axes[axis] = axes.GetValueOrDefault(axis) + value;
        // Clamp once all sources are summed (a reused name list keeps the frame allocation-free).
        axisNames.Clear();
        foreach (var name in axes.Keys) axisNames.Add(name);
        foreach (var name in axisNames)
            if (name is not (MouseX or MouseY)) axes[name] = MathX.Clamp(axes[name], -1f, 1f);
        axes[MouseScrollWheel] = ScrollDelta;
    }

    float ActionAxis(InputAction positive, InputAction negative)
    {
        float v = 0f;
        if (Held(positive, keys, pads)) v += 1f;
        if (Held(negative, keys, pads)) v -= 1f;
        return v;
    }

    bool Held(InputAction action, HashSet<Key> k, HashSet<PadButton> p)
    {
        if (bindings.Find(Mode, action) is not { } row) return false;
        return k.Contains(row.Key) || (row.AltKey != Key.None && k.Contains(row.AltKey)) || (row.Button != PadButton.None && p.Contains(row.Button));
    }

    // ------------------------------------------------------------ reading (components)

    public float GetAxis(string name) => Captured ? 0f : axes.GetValueOrDefault(name);
    public bool GetKey(Key key) => !Captured && RawKey(key);
    public bool GetKeyDown(Key key) => !Captured && RawKeyDown(key);
    public bool GetKeyUp(Key key) => !Captured && !keys.Contains(key) && previousKeys.Contains(key);
    /// <summary>The action's key or button is held in the current mode (false when the mode has no such action).</summary>
    public bool GetAction(InputAction action) => !Captured && Held(action, keys, pads);
    /// <summary>The action's key or button went down this frame.</summary>
    public bool GetActionDown(InputAction action) => !Captured && RawActionDown(action);
    public bool GetActionUp(InputAction action) => !Captured && !Held(action, keys, pads) && Held(action, previousKeys, previousPads);
    public bool GetPadButton(PadButton b) => !Captured && pads.Contains(b);
    public bool GetPadButtonDown(PadButton b) => !Captured && pads.Contains(b) && !previousPads.Contains(b);
    public bool GetPointerButton(PointerButton b) => !Captured && RawButton(b);
    public bool GetPointerButtonDown(PointerButton b) => !Captured && RawButtonDown(b);
    public bool GetPointerButtonUp(PointerButton b) => !Captured && RawButtonUp(b);

    // The UI, and an overlay that captures input, read the devices as they are.
    internal bool RawKey(Key key) => keys.Contains(key);
    public bool RawKeyDown(Key key) => keys.Contains(key) && !previousKeys.Contains(key);
    internal bool RawPadButton(PadButton b) => pads.Contains(b);
    internal bool RawPadButtonDown(PadButton b) => pads.Contains(b) && !previousPads.Contains(b);
    /// <summary>The back action went down this frame, whatever the capture: an overlay that holds the input closes on it.</summary>
    public bool RawBackPressed => RawActionDown(InputAction.Back);
    /// <summary>
    /// One of the action's keys or its button went down this frame: another of them held all the
    /// while (a resting thumb on the pad) does not swallow the press.
    /// </summary>
    public bool RawActionDown(InputAction action)
    {
        if (bindings.Find(Mode, action) is not { } row) return false;
        return RawKeyDown(row.Key) || (row.AltKey != Key.None && RawKeyDown(row.AltKey)) || (row.Button != PadButton.None && RawPadButtonDown(row.Button));
    }
    /// <summary>A key that went down this frame, whatever the capture (a rebinding listens for it); None when none did.</summary>
    public Key FirstKeyPressed()
    {
        foreach (var k in keys) if (!previousKeys.Contains(k)) return k;
        return Key.None;
    }

    /// <summary>A pad button that went down this frame, whatever the capture; None when none did.</summary>
    public PadButton FirstPadButtonPressed()
    {
        foreach (var b in pads) if (!previousPads.Contains(b)) return b;
        return PadButton.None;
    }
    internal bool RawButton(PointerButton b) => buttons[(int)b];
    internal bool RawButtonDown(PointerButton b) => buttons[(int)b] && !previousButtons[(int)b];
    internal bool RawButtonUp(PointerButton b) => !buttons[(int)b] && previousButtons[(int)b];

    readonly HashSet<object> captors = new();

    /// <summary>
    /// While anything holds a capture (a full-screen ad), the game reads no keys, axes or buttons;
    /// only the UI, which draws the capturing overlay on top, still sees them.
    /// </summary>
    public bool Captured => captors.Count > 0;
    public void Capture(object owner)
    {
        releasing.Remove(owner);
        captors.Add(owner);
    }
    public void Release(object owner) => captors.Remove(owner);
    /// <summary>Ends a capture when the next frame starts, so the press that ended it is not read by the game too.</summary>
    public void ReleaseAtNextFrame(object owner) => releasing.Add(owner);
    readonly List<object> releasing = new();

    /// <summary>The current mode's back action (Escape and B unless rebound) went down this frame.</summary>
    public bool BackPressed => GetActionDown(InputAction.Back);

    /// <summary>The analog value a source currently writes, for recorders.</summary>
    public float PendingAxis(string axis, string source) => nextAxes.GetValueOrDefault((axis, source));
}
