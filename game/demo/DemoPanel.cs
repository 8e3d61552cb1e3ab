/*
 * Each handler passes its control's value straight on to the mover, labels, sound or snowfall
 * object; a null reference skips only its own effect.
 */
using Snowline.Engine;

namespace Snowline.Game.Scenes;

/// <summary>The demo panel's operations: the button counts clicks, the slider sets the speed, the toggle the snowfall.</summary>
public sealed class DemoPanel : Component
{
    public DemoMover? mover;
    public GameObject? snowfall;
    public Label? clicksLabel;
    public Label? speedLabel;
    public AudioSource? clickSound;
    public int clicks;

    public void buttonClicked()
    {
        clicks++;
        if (clicksLabel != null) clicksLabel.Text = $"Clicks: {clicks}";
        clickSound?.Play();
        Log.Info($"demo: button clicked {clicks} time{(clicks == 1 ? "" : "s")}");
    }

    public void speedChanged(float value)
    {
        if (mover != null) mover.speed = value;
        // The label rounds to one decimal, with a point in any locale: 4.26 shows as "4.3 m/s"
        // while the mover keeps 4.26.
        if (speedLabel != null) speedLabel.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{value:0.0} m/s");
    }

    public void snowfallChanged(bool on) => snowfall?.SetActive(on);
}
