using System.Numerics;
using Snowline.Engine;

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

    float angle = 30f;

    protected override void LateUpdate()
    {
        if (gpm.mainCam.ActiveInHierarchy) return;
        angle += speed * Time.DeltaTime;
        Vector3 offset = Vector3.Transform(new Vector3(0f, height, -radius), Rotation.Euler(0f, angle, 0f));
        Transform.Position = focus + offset;
        Transform.LookAt(focus);
    }
}
