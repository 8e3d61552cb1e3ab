using System.Numerics;

namespace Snowline.Engine;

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
