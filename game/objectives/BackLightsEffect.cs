/*
 * Start lights the first group, then each of the two show methods schedules the other by name
 * through Invoke, which keeps the cycle going.
 */
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Two groups of lights flashing in turn, switching every <see cref="frequency"/> seconds.</summary>
public sealed class BackLightsEffect : Component
{
    public List<Light> firstLights = new();
    public List<Light> secondLights = new();
    /// <summary>
    /// Time each group stays lit: at 0.5 a full cycle takes 1 second.
    /// </summary>
    public float frequency = 0.5f;

    protected override void Start() => showFirstLight();

    public void showFirstLight()
    {
        // One index serves both lists, so secondLights needs at least as many entries as
        // firstLights.
        for (int i = 0; i < firstLights.Count; i++)
        {
            firstLights[i].GameObject.SetActive(true);
            secondLights[i].GameObject.SetActive(false);
        }
        Invoke(nameof(showSecondLight), frequency);
    }

    public void showSecondLight()
    {
        for (int i = 0; i < firstLights.Count; i++)
        {
            secondLights[i].GameObject.SetActive(true);
            firstLights[i].GameObject.SetActive(false);
        }
        Invoke(nameof(showFirstLight), frequency);
    }
}
