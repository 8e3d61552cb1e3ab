/*
 * Update moves the scale toward targetScale and, on arrival, ChangeSize picks the next target as a
 * multiple of the baseScale read in Start.
 */
using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>Pulses the object's scale between <see cref="minSize"/> and <see cref="maxSize"/> times its own.</summary>
public sealed class ScalingObject : Component
{
    public float startSize = 1f;
    public float minSize = 1f;
    public float maxSize = 1.15f;
    public float speed = 0.5f;
    public Vector3 targetScale;
    public Vector3 baseScale;
    public float currScale;

    protected override void Start()
    {
        baseScale = Transform.LocalScale;
        Transform.LocalScale = baseScale * startSize;
        currScale = startSize;
        targetScale = baseScale * startSize;
    }

    protected override void Update()
    {
        Transform.LocalScale = MathX.MoveTowards(Transform.LocalScale, targetScale, speed * Time.DeltaTime);
        if (Same(Transform.LocalScale, targetScale)) ChangeSize(false);
        // At base size with the default limits both tests hold, so this one must come last: its
        // growth overrides the shrink, or the pulse would stay at 1.
        if (Same(Transform.LocalScale, baseScale)) ChangeSize(true);
    }

    static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    public void ChangeSize(bool bigger)
    {
        // The step exceeds the default range, so the clamp lands on an end: 2 becomes 1.15, 0.15
        // becomes 1.
        currScale += bigger ? 1f : -1f;
        currScale = MathX.Clamp(currScale, minSize, maxSize);
        targetScale = baseScale * currScale;
    }
}
