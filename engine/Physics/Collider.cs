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

    internal override void TransformMoved() => World.Physics.OnColliderMoved(this);
}
