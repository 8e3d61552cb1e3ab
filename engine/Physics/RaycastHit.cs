/*
 * Carries one ray hit; the shortcuts go through Collider, so they throw on a default hit.
 */
using System.Numerics;

namespace Snowline.Engine;

/// <summary>What a ray cast hit.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    /// <summary>
    /// Asked of the collider at each read, not stored at the cast.
    /// </summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}
