using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>The engine's pitch rises with the vehicle's speed and falls back while it stands or is held.</summary>
public sealed class EngineHum : Component
{
    public AudioSource source = null!;
    public float idlePitch = 0.8f;
    public float fullPitch = 1.5f;

    protected override void Update()
    {
        var controller = GetComponent<VehicleController>();
        if (controller == null) return;
        float share = MathX.Clamp01(MathF.Abs(controller.ForwardSpeed) / MathF.Max(1f, controller.topSpeed / 3.6f));
        source.Pitch = idlePitch + (fullPitch - idlePitch) * share;
    }
}
