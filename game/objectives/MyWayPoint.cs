using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Walks its object from point to point: the children of <see cref="path"/>, in child order (or
/// backwards), straight at each in turn at <see cref="speed"/>. A forward walker stops at the last
/// point and waits there with <see cref="num"/> back at 0 until <see cref="go"/> is set again; a
/// reversed walker loops for ever; a random one picks its next point among the first
/// <c>waypoints.Count</c> children. Others steer it by writing <see cref="go"/> and <see cref="reverse"/>.
/// </summary>
public sealed class MyWayPoint : Component
{
    /// <summary>Only its length is read: the bound of the random choice.</summary>
    public List<GameObject> waypoints = new();
    public GameObject path = null!;
    /// <summary>Index of the child of <see cref="path"/> walked to.</summary>
    public int num;
    /// <summary>Arrival radius, metres.</summary>
    public float minDistance;
    /// <summary>Metres per second.</summary>
    public float speed;
    public bool rand;
    public bool go = true;
    public bool reverse;

    Random? random;

    protected override void Start()
    {
        num = reverse ? path.Transform.ChildCount - 1 : 0;
    }

    protected override void Update()
    {
        int count = path.Transform.ChildCount;
        if (count == 0) return;
        // A random bound longer than the path would point past its last child.
        if ((uint)num >= (uint)count) num = Math.Clamp(num, 0, count - 1);
        float d = Vector3.Distance(Transform.Position, path.Transform.GetChild(num).Position);
        if (!go) return;
        if (d > minDistance)
        {
            Move();
            return;
        }
        if (rand)
        {
            random ??= new Random(StableSeed(Name));
            num = random.Next(0, waypoints.Count);
        }
        else if (reverse) num = num == 0 ? count - 1 : num - 1;
        else if (num + 1 == count)
        {
            go = false;
            num = 0;
        }
        else num++;
    }

    /// <summary>One step toward the current point: face it, then walk along the new forward direction.</summary>
    public void Move()
    {
        int count = path.Transform.ChildCount;
        if (count == 0) return;
        Vector3 position = Transform.Position;
        Vector3 to = path.Transform.GetChild(Math.Clamp(num, 0, count - 1)).Position - position;
        if (to.LengthSquared() < 1e-12f) return;
        // Facing and stepping in one go: the figure below moves once a frame.
        Quaternion facing = Rotation.LookRotation(to);
        Transform.SetPositionAndRotation(position + Vector3.Transform(Rotation.Forward, facing) * (speed * Time.DeltaTime), facing);
    }

    // The same walker picks the same points in every run.
    static int StableSeed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }
}
