/*
 * Rescales the chase camera on each update from the distance and height it had at Start, so a
 * setting changed during play shows without a reload.
 */
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>The chase camera's distance and height by the player's camera distance setting.</summary>
public sealed class CameraDistanceSetting : Component
{
    public ChaseCamera chase = null!;
    float baseDistance, baseHeight;

    public static float Factor(CameraDistance d) => d switch
    {
        CameraDistance.Near => 0.75f,
        CameraDistance.Far => 1.35f,
        _ => 1f,
    };

    protected override void Start()
    {
        baseDistance = chase.distance;
        baseHeight = chase.height;
    }

    protected override void Update()
    {
        float k = Factor(World.Settings.CameraDistance);
        // Scaling the stored base keeps the factor from compounding: a base of 8 at Far stays 10.8
        // on every update.
        chase.distance = baseDistance * k;
        chase.height = baseHeight * k;
    }
}
