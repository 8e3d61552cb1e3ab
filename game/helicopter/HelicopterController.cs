using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Flies the helicopter's body: lift that fades out with height, yaw and forward thrust from the
/// joystick axes, a visual tilt set straight on the transform, and an engine force the player
/// raises and lowers with the keys of its <see cref="ControlPanel"/> or the "Mouse Y" throttle axis.
/// Every force and torque acts along the body's own axes and is scaled by its mass. Once the
/// flight is over (<see cref="inputLocked"/>) the player's input no longer reaches it, and with
/// the engine at 0 or below the rotor's sound stops.
/// </summary>
public sealed class HelicopterController : Component
{
    public const float MaxEngineForce = 50f;

    public AudioSource HelicopterSound = null!;
    public ControlPanel ControlPanel = null!;
    public Rigidbody HelicopterModel = null!;
    public HeliRotorController MainRotorController = null!;
    public HeliRotorController SubRotorController = null!;
    public float TurnForce = 3f;
    public float ForwardForce = 10f;
    public float ForwardTiltForce = 20f;
    public float TurnTiltForce = 30f;
    public float EffectiveHeight = 100f;
    public float turnTiltForcePercent = 1.5f;
    public float turnForcePercent = 1.3f;
    public float _engineForce;
    public Vector2 hTilt;
    public float hTurn;
    /// <summary>Set when the session has ended: the helicopter flies on with no input, at the engine force it had.</summary>
    public bool inputLocked;

    /// <summary>
    /// A value above 50 is dropped whole (the force keeps its old value); otherwise the rotors
    /// and the engine sound's pitch follow it.
    /// </summary>
    public float EngineForce
    {
        get => _engineForce;
        set
        {
            if (value > MaxEngineForce) return;
            MainRotorController.RotarSpeed = value * 80f;
            SubRotorController.RotarSpeed = value * 40f;
            HelicopterSound.Pitch = MathX.Clamp(value / 40f, 0f, 1.2f);
            // A silent engine is a stopped sound, not one at the lowest pitch the device plays.
            if (value <= 0f) HelicopterSound.Stop();
            else if (!HelicopterSound.IsPlaying) HelicopterSound.Play();
            _engineForce = value;
        }
    }

    protected override void Start() => ControlPanel.KeyPressed += OnKeyPressed;

    protected override void OnDestroy()
    {
        if (ControlPanel != null) ControlPanel.KeyPressed -= OnKeyPressed;
    }

    protected override void FixedUpdate()
    {
        float m = HelicopterModel.Mass;
        float dt = Time.FixedDeltaTime;
        var body = HelicopterModel.Transform;

        float h = MathX.Clamp01(body.Position.Y / EffectiveHeight);
        HelicopterModel.AddRelativeForce(Rotation.Up * (EngineForce * (1f - h) * m));

        var input = PlayerInput.Of(World);
        float x = inputLocked ? 0f : input.GetAxis(InputState.Horizontal);
        float y = inputLocked ? 0f : input.GetAxis(InputState.Vertical);
        float turn = TurnForce * MathX.Lerp(x, x * (turnTiltForcePercent - MathF.Abs(y)), MathF.Max(0f, y));
        hTurn = MathX.Lerp(hTurn, turn, dt * TurnForce);
        HelicopterModel.AddRelativeTorque(Rotation.Up * (hTurn * m));
        HelicopterModel.AddRelativeForce(Rotation.Forward * MathF.Max(0f, y * ForwardForce * m));

        hTilt.X = MathX.Lerp(hTilt.X, x * TurnTiltForce, dt);
        hTilt.Y = MathX.Lerp(hTilt.Y, y * ForwardTiltForce, dt);
        body.LocalRotation = Rotation.Euler(hTilt.Y, body.LocalEulerAngles.Y, -hTilt.X);
    }

    /// <summary>The control panel's event, every physics step, with the held keys in index order.</summary>
    public void OnKeyPressed(PressedKeyCode[] keys)
    {
        if (inputLocked) return;
        float m = HelicopterModel.Mass;
        var input = PlayerInput.Of(World);
        foreach (var key in keys)
        {
            switch (key)
            {
                case PressedKeyCode.SpeedUpPressed:
                    EngineForce = EngineForce + 0.1f;
                    break;
                case PressedKeyCode.SpeedDownPressed:
                    EngineForce = EngineForce - 0.12f;
                    if (EngineForce < 0f) EngineForce = 0f;
                    break;
                case PressedKeyCode.TurnRightPressed:
                    HelicopterModel.AddRelativeTorque(Rotation.Up * ((turnForcePercent - MathF.Abs(input.GetAxis(InputState.Vertical))) * m));
                    break;
                case PressedKeyCode.TurnLeftPressed:
                    HelicopterModel.AddRelativeTorque(Rotation.Up * (-(turnForcePercent - MathF.Abs(input.GetAxis(InputState.Vertical))) * m));
                    break;
            }
        }
        // The throttle axis does not stop at 0: below it the rotors stop and the lift pulls down.
        float throttle = input.GetAxis(InputState.MouseY);
        if (throttle > 0f) EngineForce = EngineForce + 0.1f;
        else if (throttle < 0f) EngineForce = EngineForce - 0.12f;
    }
}
