using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>
/// What moves in the town of a scene: the traffic vehicles (the tram among them), their bodies
/// and the people. The autopilot looks here for what is ahead of it; benchmarks read the
/// followers.
/// </summary>
public sealed class TrafficRegistry : Component
{
    public readonly List<Traffic> vehicles = new();
    /// <summary>The solid body of each vehicle, in the order of <see cref="vehicles"/>.</summary>
    public readonly List<BoxCollider> bodies = new();
    public readonly List<SplineFollower> followers = new();
    public Traffic? tram;
    public readonly List<MyWayPoint> walkers = new();
}
