using System.Numerics;
using Snowline.Engine;

namespace Snowline.Platform;

/// <summary>
/// A camera's line of sight to what it shows. The camera is not a point: its near plane spans a
/// little square, so a thin ray past the edge of a kerb or a trunk would still leave half the view
/// inside it. The sight is a bundle of rays over that square; the nearest hit of any of them counts.
/// </summary>
public static class Sight
{
    /// <summary>Colliders on this layer block only cameras (tree tops): no body ever meets them.</summary>
    public const int ViewBlockerLayer = 31;

    /// <summary>Half the side of the square the camera's near plane covers, with a margin.</summary>
    public const float CameraRadius = 0.45f;

    /// <summary>Keeps the view blockers out of every contact (once a world; the layer table outlives scenes).</summary>
    public static void SetUp(PhysicsWorld physics)
    {
        if (!physics.LayersMeet(ViewBlockerLayer, 0)) return;
        for (int layer = 0; layer < PhysicsWorld.LayerCount; layer++)
            physics.SetLayersMeet(ViewBlockerLayer, layer, false);
    }

    /// <summary>
    /// Where a camera that wants to be at <paramref name="camera"/> may stand to see <paramref name="subject"/>:
    /// there, or in front of the first thing in between, <paramref name="padding"/> short of it, but
    /// never closer than <paramref name="minDistance"/>.
    /// </summary>
    public static Vector3 Clear(World world, Vector3 subject, Vector3 camera, Rigidbody? ignore = null,
        float padding = 0.5f, float minDistance = 2f, int layerMask = ~0)
    {
        Vector3 toCamera = camera - subject;
        float length = toCamera.Length();
        if (length < 1e-4f) return camera;
        Vector3 direction = toCamera / length;
        Vector3 side = Vector3.Cross(Rotation.Up, direction);
        side = side.LengthSquared() < 1e-6f ? Rotation.Right : Vector3.Normalize(side);
        Vector3 up = Vector3.Cross(direction, side);
        float nearest = length + CameraRadius;
        Span<Vector3> from = [subject, subject + side * CameraRadius, subject - side * CameraRadius, subject + up * CameraRadius, subject - up * CameraRadius];
        Span<float> hits = stackalloc float[from.Length];
        if (world.Physics.RaycastParallel(from, direction, hits, length + CameraRadius, layerMask: layerMask, ignore: ignore))
            foreach (float hit in hits) nearest = MathF.Min(nearest, hit);
        if (nearest >= length + CameraRadius) return camera;
        float free = MathF.Max(minDistance, nearest - padding - CameraRadius);
        return subject + direction * MathF.Min(free, length);
    }
}
