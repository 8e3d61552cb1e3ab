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
    /// <summary>The engine force as a number, which (unlike the bar) also shows it below 0.</summary>
    public Label forceText = null!;

    int shownHeight = int.MinValue, shownSpeed = int.MinValue, shownRing = -1, shownForce = int.MinValue;

    protected override void Update()
    {
        force.Value = MathX.Clamp(heli.EngineForce, 0f, HelicopterController.MaxEngineForce);
        int tenths = (int)MathF.Round(heli.EngineForce * 10f);
        if (tenths != shownForce)
        {
            shownForce = tenths;
            forceText.Text = string.Create(CultureInfo.InvariantCulture, $"{tenths / 10f:0.0}");
        }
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
