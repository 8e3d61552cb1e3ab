using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>Keeps a tram's trigger volume at whichever end leads, as the tram goes there and back without turning.</summary>
public sealed class LeadingEnd : Component
{
    public SplineFollower follower = null!;
    public BoxCollider sensor = null!;
    /// <summary>Local Z of the sensor's centre when the tram runs forwards along its path.</summary>
    public float reach;
    int direction;

    protected override void Update()
    {
        if (follower.Direction == direction) return;
        direction = follower.Direction;
        sensor.Center = sensor.Center with { Z = reach * direction };
    }
}
