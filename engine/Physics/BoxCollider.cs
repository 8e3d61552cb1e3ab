/*
 * Turns a local centre and size into a world-space oriented box through the object's transform,
 * and notifies physics whenever either one is set, even to the same value.
 */
using System.Numerics;

namespace Snowline.Engine;

public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; World.Physics.ColliderChanged(this); } }
    public Vector3 Size { get => size; set { size = value; World.Physics.ColliderChanged(this); } }

    /// <summary>Half extents in world units, after the object's scale.</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(size * Transform.LossyScale) * 0.5f;
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    /// <summary>
    /// Builds the whole shape on every read, so it follows the current transform.
    /// </summary>
    public override Bounds Bounds => ComputeShape().Bounds;

    internal override CollisionShape ComputeShape() => CollisionShape.Box(WorldCenter, Transform.Rotation, WorldHalfExtents);
}
