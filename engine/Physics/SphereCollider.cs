/*
 * Gives physics a sphere that follows its transform: the setters report each change to the physics
 * world, while world centre, radius, bounds and shape are worked out on each read.
 */
using System.Numerics;

namespace Snowline.Engine;

public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; World.Physics.ColliderChanged(this); } }
    public float Radius { get => radius; set { radius = value; World.Physics.ColliderChanged(this); } }

    public float WorldRadius
    {
        get
        {
            // The largest absolute axis scale wins, so the sphere stays round: radius 0.5 under
            // scale (1, -3, 2) gives 1.5.
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(center);
    public override Bounds Bounds => Bounds.FromCenterExtents(WorldCenter, new Vector3(WorldRadius));

    internal override CollisionShape ComputeShape() => CollisionShape.Sphere(WorldCenter, WorldRadius);
}
