using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Moves its object along a line of points once started, facing the way it goes, and stops at
/// the last point or for good when told.
/// </summary>
public sealed class FleePath : Component
{
    public List<Vector3> points = new();
    public float speed = 3f;

    int next;
    bool moving;
    bool stopped;

    public bool IsMoving => moving;

    public void StartMoving()
    {
        if (stopped || points.Count == 0) return;
        moving = true;
        next = 0;
    }

    public void StopForGood()
    {
        moving = false;
        stopped = true;
    }

    protected override void Update()
    {
        if (!moving) return;
        float step = speed * Time.DeltaTime;
        while (step > 0f && next < points.Count)
        {
            Vector3 here = Transform.Position;
            Vector3 to = points[next] - here;
            float d = to.Length();
            if (d > 1e-4f) Transform.Rotation = Rotation.LookRotation(to with { Y = 0f });
            if (d <= step) { Transform.Position = points[next]; step -= d; next++; }
            else { Transform.Position = here + to / d * step; step = 0f; }
        }
        if (next >= points.Count) moving = false;
    }
}
