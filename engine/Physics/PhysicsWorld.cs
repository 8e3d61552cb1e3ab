using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Rigid bodies, colliders and contacts of one world. <see cref="Step"/> runs once per fixed
/// step, after the fixed-step callbacks, in this order:
/// <list type="number">
/// <item>bring the broadphase up to date (hierarchy changes, static colliders that moved);</item>
/// <item>forces, gravity and drag change the dynamic bodies' velocities; kinematic bodies get the
///       velocity of the move code gave them since the last step;</item>
/// <item>contacts: each collider that moves with a body is tested against the static grid and
///       against the other moving colliders (static pairs never meet: nothing could report them);</item>
/// <item>the velocity solver pushes dynamic bodies apart from what they touch, with friction;</item>
/// <item>positions and rotations are integrated, then remaining overlaps are corrected;</item>
/// <item>contact callbacks: every exit of the step, then every enter, then the stays.</item>
/// </list>
/// The contact rules: a pair with a trigger in it reports trigger calls when at least one side
/// moves with a rigid body (kinematic counts); two solids report collision calls only when one
/// of them is a dynamic body; colliders of one body never meet; nor do colliders on two layers
/// the layer matrix keeps apart (<see cref="SetLayersMeet"/>). Each contact is told through
/// <see cref="Events"/> to the collider's object, then to its body's object when that is another.
/// A collider switched off or destroyed while touching simply loses its contacts: no exit call.
/// Everything runs on the main thread in a fixed order, so the same inputs give the same world.
/// </summary>
public sealed partial class PhysicsWorld : IComponentSystem, IHierarchyListener
{
    /// <summary>How far apart solids may be and still count as touching for the collision callbacks.</summary>
    public const float ContactOffset = 0.01f;
    /// <summary>Overlap left alone by the position correction, so resting contacts stay put.</summary>
    const float Slop = 0.005f;
    const int VelocityIterations = 10;

    readonly List<Collider> moving = new();           // live colliders that move with a body
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> dirtyStatics = new();
    readonly StaticGrid grid;
    readonly List<Collider> candidates = new();
    int nextSerial;
    int queryStamp;
    readonly List<GameObject> hierarchyRoots = new();  // subtrees whose colliders may have changed body

    /// <param name="cellSize">Side of a broadphase cell in metres: about a vehicle's length.</param>
    internal PhysicsWorld(float cellSize = 4f)
    {
        grid = new StaticGrid(cellSize);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Static colliders in the broadphase (for diagnostics).</summary>
    public int StaticColliderCount => grid.Count;
    /// <summary>Broadphase cells in use (for diagnostics).</summary>
    internal int StaticCellCount => grid.CellCount;
    /// <summary>Live colliders that move with a rigid body.</summary>
    public int MovingColliderCount => moving.Count;

    /// <summary>Hears every contact; the world gives it the component layer's.</summary>
    public IContactEvents? Events { get; set; }

    // ---------------------------------------------------------------- registry (the world hands over colliders and bodies)

    bool IComponentSystem.Keeps(Type type) => typeof(Collider).IsAssignableFrom(type) || typeof(Rigidbody).IsAssignableFrom(type);

    void IComponentSystem.Added(Component c)
    {
        if (c is Collider collider) Add(collider);
        else if (c is Rigidbody body) AddBody(body);
    }

    void IComponentSystem.Enabling(Component c)
    {
        if (c is Collider collider) SetColliderLive(collider, true);
    }

    void IComponentSystem.Disabling(Component c)
    {
        if (c is Collider collider) SetColliderLive(collider, false);
    }

    void IComponentSystem.Removed(Component c)
    {
        if (c is Collider collider) Remove(collider);
        else if (c is Rigidbody body) RemoveBody(body);
    }

    void IHierarchyListener.HierarchyChanged(GameObject root) => HierarchyChanged(root);

    internal void Add(Collider c)
    {
        c.Serial = ++nextSerial;
        c.Transform.HearMoves(c, true);
    }

    internal void Remove(Collider c)
    {
        Unregister(c);
        c.Live = false;
        c.Epoch++;
        c.Transform.HearMoves(c, false);
    }

    /// <summary>
    /// Switched on: the collider joins the broadphase. Switched off: it leaves, and its contacts
    /// are dropped without exit calls (the epoch tells the pair bookkeeping).
    /// </summary>
    internal void SetColliderLive(Collider c, bool live)
    {
        if (c.Live == live) return;
        c.Live = live;
        if (live)
        {
            c.Body = c.AttachedRigidbody;
            Register(c);
        }
        else
        {
            c.Epoch++;
            Unregister(c);
        }
        if (c.Body != null) c.Body.InertiaDirty = true;
    }

    internal void ColliderChanged(Collider c)
    {
        c.ShapeVersion = -1;
        if (c.Body != null) c.Body.InertiaDirty = true;
        OnColliderMoved(c);
    }

    internal void AddBody(Rigidbody body)
    {
        bodies.Add(body);
        hierarchyRoots.Add(body.GameObject);
    }

    internal void RemoveBody(Rigidbody body)
    {
        int i = bodies.IndexOf(body);
        if (i >= 0) bodies.RemoveAt(i);
        hierarchyRoots.Add(body.GameObject);
    }

    /// <summary>
    /// An object changed parent: the colliders below it may now move with another body (or none).
    /// Only that subtree is looked at again, so building a scene or a UI costs the physics nothing.
    /// </summary>
    internal void HierarchyChanged(GameObject root) => hierarchyRoots.Add(root);

    void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        if (c.Body != null) { moving.Add(c); movingBoxCount = -1; }
        else
        {
            c.Cached = c.ComputeShape();
            grid.Insert(c);
            staticLayers |= 1u << (c.GameObject.Layer & 31);
        }
    }

    void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.Body != null) { moving.Remove(c); movingBoxCount = -1; }
        else grid.Remove(c);
    }

    internal void OnColliderMoved(Collider c)
    {
        if (c.Body != null) { MovingBoxStale(c); return; }
        if (!c.Registered || c.MovedSinceRebuild) return;
        c.MovedSinceRebuild = true;
        dirtyStatics.Add(c);
    }

    /// <summary>Applies hierarchy changes and re-files static colliders that moved.</summary>
    void Refresh()
    {
        if (hierarchyRoots.Count > 0)
        {
            // Index loop: the list is only appended to while we walk.
            for (int i = 0; i < hierarchyRoots.Count; i++)
                if (!hierarchyRoots[i].IsDestroyed) Rebind(hierarchyRoots[i]);
            hierarchyRoots.Clear();
        }
        if (dirtyStatics.Count > 0)
        {
            foreach (var c in dirtyStatics)
            {
                c.MovedSinceRebuild = false;
                if (!c.Registered || c.Body != null) continue;
                grid.Remove(c);
                c.Cached = c.ComputeShape();
                grid.Insert(c);
            }
            dirtyStatics.Clear();
        }
    }

    // Finds again which body each live collider in the subtree moves with.
    void Rebind(GameObject o)
    {
        foreach (var component in o.components)
        {
            if (component is not Collider c || !c.Live || c.IsDestroyed) continue;
            var body = c.AttachedRigidbody;
            if (body == c.Body) continue;
            Unregister(c);
            if (c.Body != null) c.Body.InertiaDirty = true;
            c.Body = body;
            if (body != null) body.InertiaDirty = true;
            Register(c);
        }
        foreach (var child in o.Transform.Children) Rebind(child.GameObject);
    }

    // ---------------------------------------------------------------- the step

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        Refresh();
        stepIndex++;
        PrepareBodies(dt);
        for (int i = 0; i < moving.Count; i++) moving[i].CurrentShape();
        FindContacts(dt);
        SolveVelocities();
        Integrate(dt);
        CorrectPositions();
        RaiseContactEvents();
    }

    static bool BodyActive(Rigidbody b) => !b.IsDestroyed && b.GameObject.ActiveInHierarchy;

    void PrepareBodies(float dt)
    {
        foreach (var b in bodies)
        {
            if (!BodyActive(b)) { b.HasLastPose = false; continue; }
            if (b.InertiaDirty || b.InertiaMass != b.Mass) ComputeInertia(b);
            Vector3 position = b.Transform.Position;
            Quaternion rotation = b.Transform.Rotation;
            b.SolverCom = b.WorldCenterOfMass;
            if (!b.Dynamic)
            {
                // Moved by code: the solver sees the velocity of that move, so traffic pushes.
                b.InvMass = 0f;
                b.InvInertiaWorld = default;
                if (b.HasLastPose)
                {
                    b.SolverV = (position - b.LastPosition) / dt;
                    // Most traffic runs straight: no turn, no turn to work out.
                    b.SolverW = rotation == b.LastRotation ? Vector3.Zero
                        : AngularVelocityOf(rotation * Quaternion.Inverse(b.LastRotation), dt);
                }
                else b.SolverV = b.SolverW = Vector3.Zero;
                b.LastPosition = position;
                b.LastRotation = rotation;
                b.HasLastPose = true;
                b.ClearForces();
                continue;
            }

            var k = b.Constraints;
            b.LinearMask = new Vector3(
                (k & RigidbodyConstraints.FreezePositionX) != 0 ? 0 : 1,
                (k & RigidbodyConstraints.FreezePositionY) != 0 ? 0 : 1,
                (k & RigidbodyConstraints.FreezePositionZ) != 0 ? 0 : 1);
            Vector3 angularMask = new(
                (k & RigidbodyConstraints.FreezeRotationX) != 0 ? 0 : 1,
                (k & RigidbodyConstraints.FreezeRotationY) != 0 ? 0 : 1,
                (k & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0 : 1);
            b.InvMass = 1f / b.Mass;
            b.InvInertiaWorld = Mat3.RotatedDiagonal(rotation, b.InvInertiaLocal).Masked(angularMask);

            Vector3 v = b.Velocity;
            Vector3 w = b.AngularVelocity;
            // A bad value set from outside would spread through every contact; drop it.
            if (!IsFinite(v)) v = Vector3.Zero;
            if (!IsFinite(w)) w = Vector3.Zero;
            if (b.UseGravity) v += Gravity * dt;
            v += (b.ForceAccumulator * dt + b.ImpulseAccumulator) * b.InvMass;
            w += b.InvInertiaWorld.Mul(b.TorqueAccumulator * dt + b.AngularImpulseAccumulator);
            b.ClearForces();
            v *= MathF.Max(0f, 1f - b.Drag * dt);
            w *= MathF.Max(0f, 1f - b.AngularDrag * dt);
            b.SolverV = v * b.LinearMask;
            b.SolverW = w * angularMask;
            b.LastPosition = position;
            b.LastRotation = rotation;
            b.HasLastPose = true;
        }
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static Vector3 AngularVelocityOf(Quaternion delta, float dt)
    {
        if (delta.W < 0f) delta = -delta; // the short way round
        Vector3 axis = new(delta.X, delta.Y, delta.Z);
        float sinHalf = axis.Length();
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return axis / sinHalf * (angle / dt);
    }

    /// <summary>
    /// Diagonal inertia of a solid box around the body's colliders (in its own axes), or the
    /// authored tensor. Good enough for arcade bodies, which are boxes anyway.
    /// </summary>
    void ComputeInertia(Rigidbody b)
    {
        b.InertiaDirty = false;
        b.InertiaMass = b.Mass;
        Vector3 authored = b.InertiaTensor;
        if (authored.X > 0 && authored.Y > 0 && authored.Z > 0)
        {
            b.InvInertiaLocal = Vector3.One / authored;
            return;
        }
        Quaternion inv = Quaternion.Inverse(b.Transform.Rotation);
        Vector3 origin = b.Transform.Position;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        int shapes = 0;
        bool onlySphere = true;
        float sphereRadius = 0f;
        foreach (var c in moving)
        {
            if (c.Body != b) continue;
            CollisionShape s = c.ComputeShape();
            Vector3 center = Vector3.Transform(s.Center - origin, inv);
            Vector3 ext;
            if (s.Kind == ShapeKind.Sphere) { ext = new Vector3(s.Radius); sphereRadius = s.Radius; }
            else
            {
                onlySphere = false;
                Quaternion rel = inv * s.Rotation;
                ext = Vector3.Abs(Vector3.Transform(Vector3.UnitX, rel)) * s.Half.X
                    + Vector3.Abs(Vector3.Transform(Vector3.UnitY, rel)) * s.Half.Y
                    + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, rel)) * s.Half.Z;
            }
            min = Vector3.Min(min, center - ext);
            max = Vector3.Max(max, center + ext);
            shapes++;
        }
        Vector3 inertia;
        if (shapes == 1 && onlySphere && sphereRadius > 0f) inertia = new Vector3(0.4f * b.Mass * sphereRadius * sphereRadius);
        else
        {
            Vector3 size = shapes == 0 ? Vector3.One : Vector3.Max(max - min, new Vector3(0.01f));
            Vector3 sq = size * size;
            inertia = new Vector3(sq.Y + sq.Z, sq.X + sq.Z, sq.X + sq.Y) * (b.Mass / 12f);
        }
        b.InvInertiaLocal = Vector3.One / inertia;
    }

    /// <summary>Torque that gives the body this angular acceleration (about world axes).</summary>
    internal Vector3 ScaleByInertia(Rigidbody body, Vector3 angular)
    {
        if (body.InertiaDirty || body.InertiaMass != body.Mass) ComputeInertia(body);
        Quaternion r = body.Transform.Rotation;
        Vector3 local = Vector3.Transform(angular, Quaternion.Inverse(r));
        return Vector3.Transform(local / body.InvInertiaLocal, r);
    }

    void Integrate(float dt)
    {
        foreach (var b in bodies)
        {
            if (!b.Dynamic || !BodyActive(b)) continue;
            Vector3 v = b.SolverV, w = b.SolverW;
            b.Velocity = v;
            b.AngularVelocity = w;
            Vector3 position = b.Transform.Position;
            Quaternion rotation = b.Transform.Rotation;
            Vector3 com = b.SolverCom + v * dt;
            float speed = w.Length();
            Quaternion turn = speed * dt > 1e-9f ? Quaternion.CreateFromAxisAngle(w / speed, speed * dt) : Quaternion.Identity;
            // The body turns about its centre of mass, so its origin swings around it.
            Vector3 offset = Vector3.Transform(position - b.SolverCom, turn);
            if (v == Vector3.Zero && turn == Quaternion.Identity) continue;
            b.Transform.SetPositionAndRotation(com + offset, Quaternion.Normalize(turn * rotation));
        }
    }
}
