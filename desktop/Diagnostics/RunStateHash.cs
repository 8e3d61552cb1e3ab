using System.Numerics;
using Snowline.Engine;

namespace Snowline.Desktop.Diagnostics;

/// <summary>
/// A fingerprint of the world after a run: the clock and every live object's name, activity and
/// pose, quantised so that the last bits of float noise don't count. Equal runs print equal hashes.
/// </summary>
public static class RunStateHash
{
    public static string Compute(World world)
    {
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            for (int i = 0; i < 8; i++) { h ^= (byte)(v >> (i * 8)); h *= 1099511628211UL; }
        }
        void MixVector(Vector3 v)
        {
            Mix((long)MathF.Round(v.X * 1000f));
            Mix((long)MathF.Round(v.Y * 1000f));
            Mix((long)MathF.Round(v.Z * 1000f));
        }
        Mix(world.Clock.ScaledTicks);
        Mix(world.Clock.FrameCount);
        foreach (char c in world.Scenes.ActiveScene) Mix(c);
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed) continue;
            foreach (char c in o.Name) Mix(c);
            Mix(o.ActiveInHierarchy ? 1 : 0);
            MixVector(o.Transform.Position);
            var q = o.Transform.Rotation;
            MixVector(new Vector3(q.X, q.Y, q.Z) * Math.Sign(q.W == 0 ? 1 : q.W));
        }
        return h.ToString("x16");
    }
}
