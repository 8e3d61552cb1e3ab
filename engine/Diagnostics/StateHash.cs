using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// A fingerprint of a world's state: the clock, then every live object in creation order (name,
/// active flags, world position and rotation, and the velocities of its rigid body), leaving out
/// the objects that are pictures only. Two runs
/// with the same inputs end with the same hash; any drift shows up as a different one.
/// A component that keeps state of its own beyond the transform (a heap's size, say) adds it
/// through <see cref="IHashedState"/>.
/// FNV-1a over the exact bits, so it is the same on every machine that computes the same floats.
/// </summary>
public static class StateHash
{
    const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    public static ulong Compute(World world)
    {
        ulong h = Offset;
        h = Mix(h, world.Clock.ScaledTicks);
        h = Mix(h, world.Clock.RealTicks);
        h = Mix(h, world.Clock.FrameCount);
        foreach (var o in world.Objects)
        {
            if (o.IsDestroyed || o.PictureOnly) continue;
            foreach (char ch in o.Name) h = Mix(h, ch);
            h = Mix(h, (o.ActiveSelf ? 1 : 0) | (o.ActiveInHierarchy ? 2 : 0));
            h = Mix(h, o.Transform.Position);
            Quaternion q = o.Transform.Rotation;
            h = Mix(h, q.X); h = Mix(h, q.Y); h = Mix(h, q.Z); h = Mix(h, q.W);
            if (o.GetComponent<Rigidbody>() is { } body)
            {
                h = Mix(h, body.Velocity);
                h = Mix(h, body.AngularVelocity);
            }
            foreach (var c in o.Components)
                if (c is IHashedState kept) h = Mix(h, kept.StateBits());
        }
        return h;
    }

    /// <summary>Mixes a float into a running hash, for <see cref="IHashedState"/>.</summary>
    public static long Fold(long h, float value) => (long)Mix((ulong)h, value);

    /// <summary>The hash as the desktop prints it: 16 lower-case hex digits.</summary>
    public static string Format(ulong hash) => hash.ToString("x16");

    public static string ComputeText(World world) => Format(Compute(world));

    static ulong Mix(ulong h, long value)
    {
        for (int i = 0; i < 8; i++)
        {
            h ^= (byte)(value >> (8 * i));
            h *= Prime;
        }
        return h;
    }

    // −0 and +0 are the same position; fold them so they hash alike.
    static ulong Mix(ulong h, float value) => Mix(h, BitConverter.SingleToInt32Bits(value == 0f ? 0f : value));

    static ulong Mix(ulong h, Vector3 v) => Mix(Mix(Mix(h, v.X), v.Y), v.Z);
}
