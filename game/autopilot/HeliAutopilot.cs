using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Flies the helicopter through its chain of rings with the player's own controls: the "Mouse Y"
/// throttle axis raises and lowers the engine force, "Horizontal" yaws and "Vertical" pushes
/// forward. It climbs off the pad first, then steers so that its velocity, not only its nose,
/// points at the current ring, and holds the ring's height by asking for the engine force that
/// gives the climb it wants. Like a player, it waits for the mission text to go away, then closes
/// the how-to-fly card with its "Fly!" button, and lets go once the session has ended.
/// </summary>
public sealed class HeliAutopilot : Component
{
    public const string Source = "autopilot";

    public GamePlayManager gpm = null!;
    public HelicopterController heli = null!;
    public CheckpointController chain = null!;
    /// <summary>The how-to-fly card's "Fly!" button, pressed once the mission text has gone.</summary>
    public Button? flyButton;
    /// <summary>Height over the pad to reach before flying off.</summary>
    public float takeOffClimb = 5f;
    /// <summary>Speed aimed for between rings, m/s (above what full input reaches: it flies flat out).</summary>
    public float cruise = 16f;

    float padHeight = float.NaN;

    protected override void Update()
    {
        if (flyButton is { IsActiveAndEnabled: true, Interactable: true } && gpm.time.GameObject.ActiveInHierarchy) flyButton.Click();
        var ring = chain.CurrentCheckpoint;
        if (gpm.adCheck || !gpm.time.GameObject.ActiveInHierarchy || ring == null || !ring.GameObject.ActiveSelf)
        {
            Fly(0f, 0f, 0f);
            return;
        }
        var body = heli.HelicopterModel;
        Vector3 position = body.Transform.Position;
        if (float.IsNaN(padHeight)) padHeight = position.Y;
        Vector3 velocity = body.Velocity;
        Vector3 target = ring.Transform.Position;
        bool airborne = position.Y > padHeight + takeOffClimb;

        // Heading: toward the change of velocity that points the flight at the ring.
        Vector3 to = (target - position) with { Y = 0f };
        Vector3 flatVelocity = velocity with { Y = 0f };
        Vector3 wanted = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) * cruise : Vector3.Zero;
        Vector3 correction = wanted - flatVelocity;
        Vector3 aim = correction.LengthSquared() > 0.25f ? correction : to;
        float error = SignedAngle(body.Transform.Forward with { Y = 0f }, aim);
        float yaw = MathX.Clamp(error / 25f, -1f, 1f);
        float forward = !airborne ? 0f : MathX.Clamp(1f - (MathF.Abs(error) - 20f) / 40f, 0f, 1f);

        // Height: the climb rate wanted, then the engine force that gives it.
        float climb = MathX.Clamp((target.Y - position.Y) * 0.7f, -4f, 5f);
        if (!airborne) climb = MathF.Max(climb, 3f);
        float g = -body.World.Physics.Gravity.Y;
        Vector3 up = body.Transform.Up;
        float thrustUp = forward * heli.ForwardForce * body.Transform.Forward.Y;
        float lift = (2f * (climb - velocity.Y) + g + body.Drag * velocity.Y - thrustUp) / MathF.Max(0.3f, up.Y);
        float fade = 1f - MathX.Clamp01(position.Y / heli.EffectiveHeight);
        float force = MathX.Clamp(lift / MathF.Max(0.05f, fade), 0f, HelicopterController.MaxEngineForce - 0.2f);
        float throttle = force - heli.EngineForce > 0.05f ? 1f : force - heli.EngineForce < -0.06f ? -1f : 0f;

        Fly(yaw, forward, throttle);
    }

    static float SignedAngle(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return 0f;
        return MathX.DeltaAngle(Rotation.Heading(from), Rotation.Heading(to));
    }

    void Fly(float yaw, float forward, float throttle)
    {
        World.Input.SetAxis(InputState.Horizontal, yaw, Source);
        World.Input.SetAxis(InputState.Vertical, forward, Source);
        World.Input.SetAxis(InputState.MouseY, throttle, Source);
    }

    protected override void OnDisable() => Fly(0f, 0f, 0f);
}
