using System.Numerics;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The triangles of a merged mesh in seven groups, so that the faces that look away from the
/// camera need not be handed to the GPU: on a CPU rasteriser each triangle costs the submitting
/// thread about as much culled as drawn, and a town of boxes turns a third of its triangles away.
/// Six groups hold the faces that lie square to an axis (+x, −x, +z, −z, −y, +y), each sorted so
/// that the faces turned towards any camera are the group's tail, nearest first; the seventh holds
/// all other faces and is always drawn. The tops come last, highest first, so what lies on the
/// ground is drawn before the ground and its hidden pixels fail the depth test.
/// Positions are raylib's; front faces wind counter-clockwise.
/// </summary>
public struct FacingGroups
{
    const int Other = 4;
    // Axis and sign of each group's normal, in drawing order; Other has none.
    static readonly (int Axis, int Sign)[] Normals = [(0, 1), (0, -1), (2, 1), (2, -1), (0, 0), (1, -1), (1, 1)];
    /// <summary>How far apart, in metres, a face's corners may lie along its axis and still count as square to it.</summary>
    const float Flat = 1e-4f;

    [System.Runtime.CompilerServices.InlineArray(8)]
    struct Starts { int first; }

    // Group g is the triangles from start[g] to start[g + 1]; in the axis groups each triangle's
    // least distance along the group's normal (sign × coordinate) is its key, falling. The keys are
    // lent by the shared pool, as parts are rebuilt while snow is cleared.
    Starts start;
    float[] keys;

    /// <summary>Sorts the triangles of <paramref name="indices"/> (in place) into the groups.</summary>
    public static FacingGroups Sort(IReadOnlyList<Vector3> positions, List<ushort> indices)
    {
        int n = indices.Count / 3;
        var pool = System.Buffers.ArrayPool<(int Group, float Key, int Triangle)>.Shared;
        var order = pool.Rent(n);
        var copy = System.Buffers.ArrayPool<ushort>.Shared.Rent(n * 3);
        var groups = new FacingGroups { keys = System.Buffers.ArrayPool<float>.Shared.Rent(n) };
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices);
        span.CopyTo(copy);
        for (int t = 0; t < n; t++)
        {
            var (group, key) = Classify(positions[copy[3 * t]], positions[copy[3 * t + 1]], positions[copy[3 * t + 2]]);
            order[t] = (group, key, t);
        }
        // By group, then falling key; the others keep their order.
        order.AsSpan(0, n).Sort(static (x, y) => x.Group != y.Group ? x.Group.CompareTo(y.Group)
            : x.Key != y.Key ? y.Key.CompareTo(x.Key) : x.Triangle.CompareTo(y.Triangle));
        int g = 0;
        for (int k = 0; k < n; k++)
        {
            while (g < order[k].Group) groups.start[++g] = k;
            groups.keys[k] = order[k].Key;
            int t = order[k].Triangle;
            span[3 * k] = copy[3 * t];
            span[3 * k + 1] = copy[3 * t + 1];
            span[3 * k + 2] = copy[3 * t + 2];
        }
        while (g < Normals.Length) groups.start[++g] = n;
        pool.Return(order);
        System.Buffers.ArrayPool<ushort>.Shared.Return(copy);
        return groups;
    }

    /// <summary>Gives the keys back to the pool when the part is dropped.</summary>
    public void Release()
    {
        if (keys != null) System.Buffers.ArrayPool<float>.Shared.Return(keys);
        keys = null!;
    }

    static (int Group, float Key) Classify(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        for (int g = 0; g < Normals.Length; g++)
        {
            var (axis, sign) = Normals[g];
            if (sign == 0) continue;
            float na = axis == 0 ? n.X : axis == 1 ? n.Y : n.Z;
            if (MathF.Sign(na) != sign) continue;
            float ka = At(a, axis), kb = At(b, axis), kc = At(c, axis);
            if (MathF.Max(ka, MathF.Max(kb, kc)) - MathF.Min(ka, MathF.Min(kb, kc)) > Flat) continue;
            return (g, sign * (sign > 0 ? MathF.Min(ka, MathF.Min(kb, kc)) : MathF.Max(ka, MathF.Max(kb, kc))));
        }
        return (Other, 0f);
    }

    static float At(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>All triangles of the mesh.</summary>
    public readonly int Triangles => start[Normals.Length];

    /// <summary>
    /// The runs of triangles that may face a camera at <paramref name="eye"/> (raylib's space):
    /// first triangle and count of each, adjacent runs joined; returns how many there are (at most
    /// seven). Every triangle left out looks away from the eye or is seen edge-on.
    /// </summary>
    public readonly int Facing(Vector3 eye, Span<int> first, Span<int> count)
    {
        int runs = 0;
        for (int g = 0; g < Normals.Length; g++)
        {
            int from = start[g], to = start[g + 1];
            var (axis, sign) = Normals[g];
            // A face square to the axis looks at the eye when the eye lies beyond it along its normal.
            if (sign != 0) from = FirstBelow(keys, from, to, sign * At(eye, axis));
            if (from >= to) continue;
            if (runs > 0 && first[runs - 1] + count[runs - 1] == from) count[runs - 1] += to - from;
            else
            {
                first[runs] = from;
                count[runs] = to - from;
                runs++;
            }
        }
        return runs;
    }

    // Keys fall within a group: the first index from lo whose key is below the limit.
    static int FirstBelow(float[] keys, int lo, int hi, float limit)
    {
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid] < limit) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }
}
