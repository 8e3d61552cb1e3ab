using Snowline.Engine;

namespace Snowline.Game;

/// <summary>What a mode's scene hands the session kit.</summary>
public sealed class SessionPlan
{
    public required GameMode Mode { get; init; }
    /// <summary>What the player drives, walks or flies: the session's <c>player</c>, which the markers follow.</summary>
    public required GameObject Player { get; init; }
    public required GameObject Camera { get; init; }
    /// <summary>The mode's own HUD on the session's canvas, built after the countdown and the dialog and under the panels.</summary>
    public Action<Transform, GamePlayManager>? Hud { get; init; }
    /// <summary>The campaign's other vehicles and the blades' sprays; a mode without them leaves them out (see <see cref="SessionKit"/>).</summary>
    public GameObject? QuadBike { get; init; }
    public GameObject? Bulldozer { get; init; }
    public GameObject? PlayerSpray { get; init; }
    public GameObject? QuadSpray { get; init; }
    public GameObject? BulldozerSpray { get; init; }
    /// <summary>True when the pause panel offers "Change Vehicle" (only where there is a vehicle to change).</summary>
    public bool VehicleToChange { get; init; }
}
