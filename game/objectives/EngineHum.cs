using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// The engine's pitch rises with the vehicle's speed and falls back while it stands or is held.
/// Pulling through snow it labours: lower and louder, the more so the more of its speed the snow takes.
/// </summary>
public sealed class EngineHum : Component
{
    public AudioSource source = null!;
    public float idlePitch = 0.8f;
    public float fullPitch = 1.5f;
    /// <summary>The drag at which the engine labours most (the deepest snow).</summary>
    public float heaviestDrag = 0.15f;
    /// <summary>How far labouring lowers the pitch, and how much louder it makes the engine.</summary>
    public float labourPitch = 0.3f;
    public float labourVolume = 0.6f;

    float quietVolume = -1f;
    float labour;

    /// <summary>How hard the engine works against the snow now, 0..1.</summary>
    public float Labour => labour;

    protected override void Update()
    {
        var controller = GetComponent<VehicleController>();
        if (controller == null) return;
        if (quietVolume < 0f) quietVolume = source.Volume;
        float share = MathX.Clamp01(MathF.Abs(controller.ForwardSpeed) / MathF.Max(1f, controller.topSpeed / 3.6f));
        // Only a pulling engine labours; it eases in and out over a few tenths of a second.
        float pulling = MathF.Abs(controller.ThrottleInput);
        float target = MathX.Clamp01(controller.Drag / heaviestDrag) * pulling;
        labour = MathX.MoveTowards(labour, target, Time.DeltaTime * 4f);
        source.Pitch = (idlePitch + (fullPitch - idlePitch) * share) * (1f - labourPitch * labour);
        source.Volume = MathX.Clamp01(quietVolume * (1f + labourVolume * labour));
    }
}
