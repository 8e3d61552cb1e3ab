using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Collects the held control keys every physics step and hands them to whoever listens (the
/// helicopter), also when none is held. The music key only ever turns the music on.
/// Keys are read from the player's input, so an autopilot or a replay presses them as a player would.
/// </summary>
public sealed class ControlPanel : Component
{
    public AudioSource MusicSound = null!;
    public Key SpeedUp = Key.Space;
    public Key SpeedDown = Key.C;
    public Key Forward = Key.W;
    public Key Back = Key.S;
    public Key Left = Key.A;
    public Key Right = Key.D;
    public Key TurnLeft = Key.Q;
    public Key TurnRight = Key.E;
    public Key MusicOffOn = Key.M;
    public Key[] keyCodes = [];

    public event Action<PressedKeyCode[]>? KeyPressed;

    // One array for each combination of held keys, made when first needed, so a step allocates
    // nothing; listeners read it and never change it.
    readonly PressedKeyCode[]?[] lists = new PressedKeyCode[]?[256];

    protected override void Awake()
        => keyCodes = [SpeedUp, SpeedDown, Forward, Back, Left, Right, TurnLeft, TurnRight];

    protected override void FixedUpdate()
    {
        var input = PlayerInput.Of(World);
        int held = 0;
        for (int i = 0; i < keyCodes.Length && i < 8; i++)
            if (Held(input, keyCodes[i])) held |= 1 << i;
        KeyPressed?.Invoke(lists[held] ??= Expand(held));

        if (Held(input, MusicOffOn) && MusicSound.Volume != 1f)
        {
            MusicSound.Volume = 1f;
            MusicSound.Play();
        }
    }

    // The other key and the pad button of the action this key is bound to count as the key.
    bool Held(PlayerInput input, Key key)
    {
        if (input.GetKey(key)) return true;
        if (key == Key.None) return false;
        // By index: a foreach over the list's interface would box its enumerator every frame.
        var rows = World.Input.Bindings.Rows(input.Mode);
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Key == key) return input.GetAction(rows[i].Action);
        return false;
    }

    static PressedKeyCode[] Expand(int held)
    {
        var keys = new List<PressedKeyCode>();
        for (int i = 0; i < 8; i++)
            if ((held & (1 << i)) != 0) keys.Add((PressedKeyCode)i);
        return keys.ToArray();
    }
}
