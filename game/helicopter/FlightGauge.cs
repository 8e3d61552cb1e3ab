using System.Globalization;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The flight readout under the engine-force caption: a bar of the engine force, the height and
/// speed, and how many rings are flown. Texts change only when a shown number does.
/// </summary>
public sealed class FlightGauge : Component
{
    public HelicopterController heli = null!;
    public CheckpointController chain = null!;
    public Slider force = null!;
    public Label readout = null!;
    public Label rings = null!;

    int shownHeight = int.MinValue, shownSpeed = int.MinValue, shownRing = -1;

    protected override void Update()
    {
        force.Value = MathX.Clamp(heli.EngineForce, 0f, HelicopterController.MaxEngineForce);
        var body = heli.HelicopterModel;
        int height = (int)MathF.Round(body.Transform.Position.Y);
        int speed = (int)MathF.Round(body.Velocity.Length());
        if (height != shownHeight || speed != shownSpeed)
        {
            shownHeight = height;
            shownSpeed = speed;
            readout.Text = string.Create(CultureInfo.InvariantCulture, $"Height {height} m   Speed {speed} m/s");
        }
        int count = chain.CheckpointsList.Count;
        int ring = Math.Min(chain.CheckpointId, count);
        if (ring != shownRing)
        {
            shownRing = ring;
            rings.Text = ring >= count ? $"All {count} rings!" : $"Ring {ring + 1} of {count}";
        }
    }
}
