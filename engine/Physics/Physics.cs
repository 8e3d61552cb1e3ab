using System.Numerics;

namespace Snowline.Engine;

/// <summary>Physics queries for components, on the current world.</summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => World.Current.Physics.Gravity;
        set => World.Current.Physics.Gravity = value;
    }

    /// <summary>Whether colliders on these two layers meet (see <see cref="PhysicsWorld.SetLayersMeet"/>).</summary>
    public static void SetLayersMeet(int a, int b, bool meet) => World.Current.Physics.SetLayersMeet(a, b, meet);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, bool hitTriggers = false)
        => World.Current.Physics.Raycast(origin, direction, out hit, maxDistance, hitTriggers, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
        => World.Current.Physics.Raycast(origin, direction, out _, maxDistance, false, layerMask);

    /// <summary>Every hit along the ray, nearest first (allocates; pass a list to the world's overload to avoid that).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        var list = new List<RaycastHit>();
        World.Current.Physics.RaycastAll(origin, direction, list, maxDistance, false, layerMask);
        return list.ToArray();
    }
}
