using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// A solid or trigger volume. Colliders without a rigid body in their parent chain are static.
/// Moving a static collider is allowed (the broadphase notices), but it is meant to be rare.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; World.Physics.ColliderChanged(this); } }
    }

    /// <summary>The rigid body this collider moves with: on its object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds Bounds { get; }

    // Physics bookkeeping.
    internal int ProxyId = -1;
    internal bool Live;
    internal int SeenVersion = int.MinValue;
}

public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; World.Physics.ColliderChanged(this); } }
    public Vector3 Size { get => size; set { size = value; World.Physics.ColliderChanged(this); } }

    /// <summary>Half extents in world units, after the object's scale.</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(size * Transform.LossyScale) * 0.5f;
    public Vector3 WorldCenter => Transform.TransformPoint(center);

    public override Bounds Bounds
    {
        get
        {
            Vector3 h = WorldHalfExtents;
            Quaternion r = Transform.Rotation;
            Vector3 ax = Vector3.Abs(Vector3.Transform(new Vector3(h.X, 0, 0), r));
            Vector3 ay = Vector3.Abs(Vector3.Transform(new Vector3(0, h.Y, 0), r));
            Vector3 az = Vector3.Abs(Vector3.Transform(new Vector3(0, 0, h.Z), r));
            return Bounds.FromCenterExtents(WorldCenter, ax + ay + az);
        }
    }
}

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
            Vector3 s = Vector3.Abs(Transform.LossyScale);
            return radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(center);
    public override Bounds Bounds => Bounds.FromCenterExtents(WorldCenter, new Vector3(WorldRadius));
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public static Bounds FromCenterExtents(Vector3 center, Vector3 extents) => new(center - extents, center + extents);
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Extents => (Max - Min) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Intersects(in Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Bounds Encapsulate(in Bounds o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));
    public Bounds Expand(float amount) => new(Min - new Vector3(amount), Max + new Vector3(amount));
}

/// <summary>A contact between two solids, as the collision callbacks see it.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Collider ownCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public Collider OwnCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Vector3 Point { get; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
