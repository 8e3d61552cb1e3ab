using System.Numerics;

namespace Snowline.Engine;

/// <summary>
/// The broadphase for colliders that do not move with a body: a uniform hash grid over the
/// ground plane (X and Z; the town is flat, so height is left to the exact bounds test).
/// A query touches only the cells under its box, so thousands of far-away snow pieces cost
/// nothing. Colliders that would cover too many cells (the ground itself) live in a short list
/// that every query checks.
/// </summary>
internal sealed class StaticGrid
{
    const int LargeCellLimit = 1024;

    readonly float cellSize;
    readonly float invCell;
    readonly Dictionary<long, List<Collider>> cells = new();
    readonly List<Collider> large = new();
    int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    public StaticGrid(float cellSize)
    {
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
    }

    public int Count { get; private set; }
    public List<Collider> Large => large;

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * invCell, -1e9f, 1e9f));

    public void Insert(Collider c)
    {
        Bounds b = c.Cached.Bounds;
        int x0 = Cell(b.Min.X), z0 = Cell(b.Min.Z), x1 = Cell(b.Max.X), z1 = Cell(b.Max.Z);
        c.CellMinX = x0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxZ = z1;
        Count++;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellLimit)
        {
            c.InGridLarge = true;
            large.Add(c);
            return;
        }
        c.InGridLarge = false;
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, z);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
        if (x0 < minX) minX = x0;
        if (z0 < minZ) minZ = z0;
        if (x1 > maxX) maxX = x1;
        if (z1 > maxZ) maxZ = z1;
    }

    public void Remove(Collider c)
    {
        Count--;
        if (c.InGridLarge)
        {
            large.Remove(c);
            c.InGridLarge = false;
            return;
        }
        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
        {
            if (!cells.TryGetValue(Key(x, z), out var list)) continue;
            int i = list.IndexOf(c);
            if (i < 0) continue;
            // Swap-remove: order inside a cell does not matter, and it stays deterministic.
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
        }
    }

    /// <summary>Adds to <paramref name="results"/> every collider whose bounds meet <paramref name="box"/>, once each.</summary>
    public void Query(in Bounds box, int stamp, List<Collider> results)
    {
        foreach (var c in large)
            if (c.Cached.Bounds.Intersects(box)) results.Add(c);
        if (minX > maxX) return;
        int x0 = Math.Max(Cell(box.Min.X), minX), z0 = Math.Max(Cell(box.Min.Z), minZ);
        int x1 = Math.Min(Cell(box.Max.X), maxX), z1 = Math.Min(Cell(box.Max.Z), maxZ);
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            if (!cells.TryGetValue(Key(x, z), out var list)) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.QueryStamp == stamp) continue;
                c.QueryStamp = stamp;
                if (c.Cached.Bounds.Intersects(box)) results.Add(c);
            }
        }
    }

    /// <summary>
    /// Walks the cells under a ray in order (a 2D DDA over X and Z) and calls
    /// <paramref name="visit"/> for each collider once; stops as soon as the nearest hit so far
    /// (<see cref="IRayVisitor.Best"/>) lies before the next cell.
    /// </summary>
    public void Walk<T>(Vector3 origin, Vector3 dir, float maxDistance, int stamp, ref T visit) where T : struct, IRayVisitor
    {
        foreach (var c in large)
            visit.Visit(c);
        if (minX > maxX) return;

        // Clip the ray to the occupied part of the grid.
        float t0 = 0f, t1 = MathF.Min(maxDistance, visit.Best);
        if (!Slab(origin.X, dir.X, minX * cellSize, (maxX + 1) * cellSize, ref t0, ref t1)) return;
        if (!Slab(origin.Z, dir.Z, minZ * cellSize, (maxZ + 1) * cellSize, ref t0, ref t1)) return;

        Vector3 start = origin + dir * t0;
        int x = Math.Clamp(Cell(start.X), minX, maxX), z = Math.Clamp(Cell(start.Z), minZ, maxZ);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float nextX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity
            : ((x + (stepX > 0 ? 1 : 0)) * cellSize - origin.X) / dir.X;
        float nextZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity
            : ((z + (stepZ > 0 ? 1 : 0)) * cellSize - origin.Z) / dir.Z;
        float deltaX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.X);
        float deltaZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.Z);

        while (true)
        {
            if (cells.TryGetValue(Key(x, z), out var list))
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    visit.Visit(c);
                }
            float cellExit = MathF.Min(nextX, nextZ);
            // Anything hit before this cell's far side was in a cell already walked.
            if (visit.Best <= cellExit || cellExit > t1) return;
            if (nextX < nextZ) { x += stepX; nextX += deltaX; if (x < minX || x > maxX) return; }
            else { z += stepZ; nextZ += deltaZ; if (z < minZ || z > maxZ) return; }
        }
    }

    static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= lo && o <= hi;
        float a = (lo - o) / d, b = (hi - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}

/// <summary>What a ray walk calls for each candidate collider.</summary>
internal interface IRayVisitor
{
    /// <summary>The distance beyond which nothing more is wanted.</summary>
    float Best { get; }
    void Visit(Collider c);
}
