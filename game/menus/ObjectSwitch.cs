using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Switches another object on or off from a control (a panel's close button that brings a hidden button back).</summary>
public sealed class ObjectSwitch : Component
{
    public GameObject target = null!;

    public void switchOn() => target.SetActive(true);

    public void switchOff() => target.SetActive(false);
}
