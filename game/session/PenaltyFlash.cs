using System.Globalization;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Shows what a penalty took off the countdown ("−3 s") beside it for a moment: any drop of the
/// remaining time that a frame's ticking does not explain. Lives on an object that stays on, with
/// <see cref="text"/> below it, off until a penalty.
/// </summary>
public sealed class PenaltyFlash : Component
{
    public Timer timer = null!;
    public Label text = null!;
    public float showSeconds = 1.6f;

    float last = float.NaN;
    float shownFor;

    protected override void LateUpdate()
    {
        float now = timer.timeLeft;
        float drop = last - now;
        last = now;
        if (drop > 1f)
        {
            text.Text = "\u2212" + MathF.Round(drop).ToString(CultureInfo.InvariantCulture) + " s";
            text.GameObject.SetActive(true);
            Log.Info("penalty: " + text.Text);
            shownFor = showSeconds;
            return;
        }
        if (shownFor <= 0f) return;
        shownFor -= Time.DeltaTime;
        if (shownFor <= 0f) text.GameObject.SetActive(false);
    }
}
