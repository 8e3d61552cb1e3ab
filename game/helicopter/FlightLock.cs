using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Takes the controls from the player while the how-to-fly card is up (the countdown waits then)
/// and once the session has ended: behind the end panels the helicopter flies on by itself.
/// </summary>
public sealed class FlightLock : Component
{
    public GamePlayManager gpm = null!;
    public HelicopterController heli = null!;
    public UIGameController? ui;

    protected override void Update() => heli.inputLocked = gpm.adCheck || ui != null && ui.InfoPanel.ActiveSelf;
}
