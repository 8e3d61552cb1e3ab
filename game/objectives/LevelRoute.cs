using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The line a level's mission runs along: the middle of its snow band, or the way to its
/// destinations. The autopilot follows it; a player follows the snow and the markers.
/// </summary>
public sealed class LevelRoute : Component
{
    public RouteLine line = null!;
    /// <summary>Destination missions: the pickup's distance along the line (negative: none).</summary>
    public float pickupAt = -1f;
    /// <summary>The autopilot comes to a stand at the line's end instead of driving past it.</summary>
    public bool stopAtEnd;
}
