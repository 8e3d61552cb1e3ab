using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// Rigid bodies, colliders and contacts of one world. (Placeholder: integration, contacts and
/// queries land with the physics work.)
/// </summary>
public sealed class PhysicsWorld
{
    readonly World world;
    readonly List<Collider> colliders = new();

    internal PhysicsWorld(World world) { this.world = world; }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Add(Collider c) => colliders.Add(c);
    internal void Remove(Collider c) { colliders.Remove(c); c.Live = false; }
    internal void SetColliderLive(Collider c, bool live) => c.Live = live;
    internal void ColliderChanged(Collider c) { }
    internal Vector3 ScaleByInertia(Rigidbody body, Vector3 v) => v * body.Mass;

    internal void Step(float dt)
    {
        _ = world;
        _ = dt;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        hit = default;
        return false;
    }
}

/// <summary>Physics queries for components, on the current world.</summary>
public static class Physics
{
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
        => World.Current.Physics.Raycast(origin, direction, out hit, maxDistance);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity)
        => World.Current.Physics.Raycast(origin, direction, out _, maxDistance);
}
