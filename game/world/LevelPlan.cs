using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// What a level uses of the town: where it starts, and the chain of road segments its mission runs
/// along, in driving order (each with the direction it is driven in). The snow and the markers of
/// the level are laid along this route.
/// </summary>
public sealed record LevelPlan(int Level, Vector3 StartPosition, float StartHeading,
    IReadOnlyList<(RoadSegment Road, bool Forward)> Route)
{
    public float RouteLength => Route.Sum(r => r.Road.Length);
}
