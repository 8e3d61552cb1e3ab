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

    float friction = 0.5f;

    /// <summary>Sliding friction against other solids (the pair uses the mean of both).</summary>
    public float Friction { get => friction; set { if (float.IsFinite(value) && value >= 0f) friction = value; } }

    /// <summary>The rigid body this collider moves with: on its object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>World-space axis-aligned bounds.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The collider's world-space shape, read from its transform now.</summary>
    internal abstract CollisionShape ComputeShape();

    /// <summary>
    /// The same, worked out again only when the transform (or an ancestor) has moved or the
    /// collider changed since the last time: many rays a step ask about the same bodies.
    /// </summary>
    internal ref readonly CollisionShape CurrentShape()
    {
        int version = Transform.Version;
        if (ShapeVersion != version)
        {
            Cached = ComputeShape();
            ShapeVersion = version;
        }
        return ref Cached;
    }

    // Physics bookkeeping (owned by PhysicsWorld).
    internal int Serial;                 // stable id for pair keys
    internal bool Live;                  // enabled on an active object
    internal int Epoch;                  // bumped when switched off or removed: its pairs are dropped silently
    internal Rigidbody? Body;            // cached AttachedRigidbody, refreshed when the hierarchy changes
    internal bool Registered;            // inside the static grid or the moving list
    internal bool InGridLarge;           // static and too big for the grid: kept in the large list
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool MovedSinceRebuild;     // static collider queued for a grid update
    internal int QueryStamp;             // a ray walk visits a collider that spans several cells once
    internal int MovingSlot = -1;        // its place among the boxes the queries keep of the moving colliders
    internal CollisionShape Cached;               // world shape: refreshed on move (static) or every step (moving)
    internal int ShapeVersion = -1;               // the transform version Cached was worked out at (moving colliders)
    internal Action<Transform>? MovedHandler;
}

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>A collider's shape in world space: an oriented box or a sphere.</summary>
internal struct CollisionShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 AxisX, AxisY, AxisZ;  // box axes (unit, world)
    public Vector3 Half;                 // box half extents
    public float Radius;                 // sphere radius
    public Bounds Bounds;

    public static CollisionShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new CollisionShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, Half = half };
        s.AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        s.AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        s.AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 ext = Vector3.Abs(s.AxisX) * half.X + Vector3.Abs(s.AxisY) * half.Y + Vector3.Abs(s.AxisZ) * half.Z;
        s.Bounds = Bounds.FromCenterExtents(center, ext);
        return s;
    }

    public static CollisionShape Sphere(Vector3 center, float radius)
        => new() { Kind = ShapeKind.Sphere, Center = center, Rotation = Quaternion.Identity, Radius = radius,
                   AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
                   Bounds = Bounds.FromCenterExtents(center, new Vector3(radius)) };

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;
    public readonly float HalfOf(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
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

    public override Bounds Bounds => ComputeShape().Bounds;

    internal override CollisionShape ComputeShape() => CollisionShape.Box(WorldCenter, Transform.Rotation, WorldHalfExtents);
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

    internal override CollisionShape ComputeShape() => CollisionShape.Sphere(WorldCenter, WorldRadius);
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

/// <summary>
/// A contact between two solids, as the collision callbacks see it. The engine reuses one
/// instance per touching pair and side, so keep the values, not the object, past the callback.
/// </summary>
public sealed class Collision
{
    internal Collision() { Collider = OwnCollider = null!; }

    public Collision(Collider collider, Collider ownCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        OwnCollider = ownCollider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }
    public Collider OwnCollider { get; internal set; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The deepest contact point, in world space.</summary>
    public Vector3 Point { get; internal set; }
    /// <summary>Points from the other collider towards this one.</summary>
    public Vector3 Normal { get; internal set; }
    /// <summary>This collider's velocity relative to the other's at the contact point, before the push.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
