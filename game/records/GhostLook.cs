using System.Numerics;
using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The ghost's body: a see-through copy of the shapes a vehicle is drawn with, one flat level of
/// pieces under a root that takes the recorded pose. It has no collider, no body and no tag, so
/// nothing touches it and no objective counts it, and every piece is a picture only, so the state
/// hash does not see it.
/// </summary>
public static class GhostLook
{
    // Ice blue, half see-through: it reads against snow, asphalt and sky alike.
    public static readonly Color Tint = new(0.2f, 0.65f, 1f, 0.5f);

    public static GameObject Build(World world, GameObject vehicle)
    {
        var root = new GameObject(world, "Ghost") { PictureOnly = true };
        var origin = vehicle.Transform;
        var toLocal = Quaternion.Inverse(origin.Rotation);
        Vector3 rootScale = origin.LossyScale;
        foreach (var r in Renderers(vehicle))
        {
            var t = r.Transform;
            var piece = new GameObject(world, "Ghost " + r.GameObject.Name, root.Transform) { PictureOnly = true };
            piece.Transform.LocalPosition = Divide(Vector3.Transform(t.Position - origin.Position, toLocal), rootScale);
            piece.Transform.LocalRotation = toLocal * t.Rotation;
            piece.Transform.LocalScale = Divide(t.LossyScale, rootScale);
            var copy = piece.AddComponent<MeshRenderer>();
            copy.Shape = r.Shape;
            copy.MeshName = r.MeshName;
            copy.Offset = r.Offset;
            copy.Size = r.Size;
            // A little of each part's own lightness, so the shape still reads as the vehicle.
            float light = 0.7f + 0.3f * (r.Color.R + r.Color.G + r.Color.B) / 3f;
            copy.Color = new Color(Tint.R * light, Tint.G * light, Tint.B * light, Tint.A);
        }
        return root;
    }

    static Vector3 Divide(Vector3 v, Vector3 by) => new(
        by.X != 0f ? v.X / by.X : v.X, by.Y != 0f ? v.Y / by.Y : v.Y, by.Z != 0f ? v.Z / by.Z : v.Z);

    // The vehicle's solid, shown parts: what is switched off under it (another look, a lamp's
    // beam) and what is already see-through stays out.
    static IEnumerable<MeshRenderer> Renderers(GameObject vehicle)
    {
        var stack = new Stack<Transform>();
        stack.Push(vehicle.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t != vehicle.Transform && !t.GameObject.ActiveSelf) continue;
            foreach (var c in t.GameObject.Components)
                if (c is MeshRenderer { Visible: true, Enabled: true } r && r.Color.A >= 0.999f) yield return r;
            foreach (var child in t.Children) stack.Push(child);
        }
    }
}
