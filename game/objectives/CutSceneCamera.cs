using System.Numerics;
using Snowline.Engine;
using Snowline.Platform;

namespace Snowline.Game;

/// <summary>The pickup cut-scene's view: circles the pickup spot while the gameplay camera is off.</summary>
public sealed class CutSceneCamera : Component
{
    public GamePlayManager gpm = null!;
    public Vector3 focus;
    public float radius = 13f;
    public float height = 6f;
    /// <summary>Degrees per second.</summary>
    public float speed = 14f;

    /// <summary>Where on the circle the view is, degrees about the vertical (0: south of the focus).</summary>
    public float angle = 30f;

    protected override void LateUpdate()
    {
        if (gpm.mainCam.ActiveInHierarchy) return;
        angle += speed * Time.DeltaTime;
        Vector3 offset = Vector3.Transform(new Vector3(0f, height, -radius), Rotation.Euler(0f, angle, 0f));
        // Past a building on the circle, the view comes in front of it rather than behind it.
        Transform.Position = Sight.Clear(World, focus + Rotation.Up * 1.2f, focus + offset, minDistance: 4f);
        Transform.LookAt(focus);
    }
}
