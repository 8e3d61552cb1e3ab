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
    readonly Dictionary<long, Cell> cells = new(GridKey.Comparer);

    /// <summary>
    /// A cell's colliders with their bounds inline, so rejecting one touches no collider object;
    /// its solids once more on their own, so that a ray for solids passes a cell full of snow by
    /// without looking at the snow.
    /// </summary>
    sealed class Cell
    {
        public Entry[] Items = new Entry[4];
        public int Count;
        public Entry[] Solids = [];
        public int SolidCount;

        public void Add(in Entry e)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            Items[Count++] = e;
            if (e.Trigger) return;
            if (SolidCount == Solids.Length) Array.Resize(ref Solids, Math.Max(4, SolidCount * 2));
            Solids[SolidCount++] = e;
        }

        public void Remove(Collider c)
        {
            for (int i = 0; i < Count; i++)
                if (Items[i].Collider == c)
                {
                    if (!Items[i].Trigger) RemoveFrom(Solids, ref SolidCount, c);
                    RemoveFrom(Items, ref Count, c, i);
                    return;
                }
        }

        // Swap-remove: order inside a cell does not matter, and it stays deterministic.
        static void RemoveFrom(Entry[] items, ref int count, Collider c, int from = 0)
        {
            for (int i = from; i < count; i++)
                if (items[i].Collider == c)
                {
                    items[i] = items[--count];
                    items[count] = default;
                    return;
                }
        }
    }

    struct Entry
    {
        public Bounds Bounds;
        public int MinX, MinZ;   // the collider's first cell: reports it once from the first shared cell
        public bool Trigger;     // a ray that wants solids passes the snow by without touching it
        public Collider Collider;
    }
    readonly List<Collider> large = new();
    int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;

    // The cells again as a flat table over the occupied rectangle (with a margin), so the
    // queries' walks read a slot instead of hashing a key; laid out when a query first needs it
    // after the rectangle grew past it.
    const int DenseLimit = 1 << 22;
    const int DenseMargin = 16;
    Cell?[]? dense;
    int denseX, denseZ, denseWidth, denseDepth;
    bool denseTooLarge;

    public StaticGrid(float cellSize)
    {
        this.cellSize = cellSize;
        invCell = 1f / cellSize;
    }

    public int Count { get; private set; }
    public List<Collider> Large => large;

    static long Key(int x, int z) => GridKey.Of(x, z);

    int CellOf(float v) => (int)MathF.Floor(Math.Clamp(v * invCell, -1e9f, 1e9f));

    public void Insert(Collider c)
    {
        Bounds b = c.Cached.Bounds;
        int x0 = CellOf(b.Min.X), z0 = CellOf(b.Min.Z), x1 = CellOf(b.Max.X), z1 = CellOf(b.Max.Z);
        c.CellMinX = x0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxZ = z1;
        Count++;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellLimit)
        {
            c.InGridLarge = true;
            large.Add(c);
            return;
        }
        c.InGridLarge = false;
        var entry = new Entry { Bounds = b, MinX = x0, MinZ = z0, Trigger = c.IsTrigger, Collider = c };
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, z);
            if (!cells.TryGetValue(key, out var cell))
            {
                cells[key] = cell = new Cell();
                if (InDense(x, z, out int slot)) dense![slot] = cell;
                else dense = null;
            }
            cell.Add(entry);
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
            long key = Key(x, z);
            if (!cells.TryGetValue(key, out var cell)) continue;
            cell.Remove(c);
            // An empty cell goes, or every scene loaded would leave its cells behind.
            if (cell.Count == 0)
            {
                cells.Remove(key);
                if (InDense(x, z, out int slot)) dense![slot] = null;
            }
        }
        if (cells.Count == 0)
        {
            (minX, minZ, maxX, maxZ) = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
            dense = null;
            denseTooLarge = false;
        }
    }

    bool InDense(int x, int z, out int slot)
    {
        slot = 0;
        if (dense == null) return false;
        uint dx = (uint)(x - denseX), dz = (uint)(z - denseZ);
        if (dx >= (uint)denseWidth || dz >= (uint)denseDepth) return false;
        slot = (int)(dz * (uint)denseWidth + dx);
        return true;
    }

    /// <summary>Lays the flat table out over the occupied rectangle, unless that is too large (then the keys are hashed).</summary>
    void LayOutDense()
    {
        long width = (long)maxX - minX + 1 + 2 * DenseMargin, depth = (long)maxZ - minZ + 1 + 2 * DenseMargin;
        if (width * depth > DenseLimit) { denseTooLarge = true; return; }
        denseTooLarge = false;
        denseX = minX - DenseMargin;
        denseZ = minZ - DenseMargin;
        denseWidth = (int)width;
        denseDepth = (int)depth;
        dense = new Cell?[width * depth];
        foreach (var (key, cell) in cells)
        {
            int x = (int)(key >> 32), z = (int)key;
            dense[(z - denseZ) * denseWidth + (x - denseX)] = cell;
        }
    }

    /// <summary>Makes the flat table ready for a query over the occupied rectangle; false: hash the keys.</summary>
    bool DenseReady()
    {
        if (dense == null && !denseTooLarge) LayOutDense();
        return dense != null;
    }

    Cell? CellAt(int x, int z)
    {
        if (dense != null)
            return dense[(z - denseZ) * denseWidth + (x - denseX)];
        return cells.TryGetValue(Key(x, z), out var cell) ? cell : null;
    }

    /// <summary>Cells that hold at least one collider.</summary>
    public int CellCount => cells.Count;

    /// <summary>Adds to <paramref name="results"/> every collider whose bounds meet <paramref name="box"/>, once each.</summary>
    public void Query(in Bounds box, List<Collider> results)
    {
        foreach (var c in large)
            if (c.Cached.Bounds.Intersects(box)) results.Add(c);
        if (minX > maxX) return;
        int x0 = Math.Max(CellOf(box.Min.X), minX), z0 = Math.Max(CellOf(box.Min.Z), minZ);
        int x1 = Math.Min(CellOf(box.Max.X), maxX), z1 = Math.Min(CellOf(box.Max.Z), maxZ);
        DenseReady();
        for (int x = x0; x <= x1; x++)
        for (int z = z0; z <= z1; z++)
        {
            var cell = CellAt(x, z);
            if (cell == null) continue;
            var items = cell.Items;
            for (int i = 0; i < cell.Count; i++)
            {
                ref Entry e = ref items[i];
                // A collider in several queried cells is reported from the first of them only.
                if (Math.Max(e.MinX, x0) != x || Math.Max(e.MinZ, z0) != z) continue;
                if (e.Bounds.Intersects(box)) results.Add(e.Collider);
            }
        }
    }

    /// <summary>
    /// Walks the cells under a ray in order (a 2D DDA over X and Z) and calls
    /// <paramref name="visit"/> for each collider once whose bounds meet <paramref name="reach"/>
    /// (a box around the whole ray: the snow under a camera's ray is passed over without
    /// touching it); stops as soon as the nearest hit so far (<see cref="IRayVisitor.Best"/>)
    /// lies before the next cell.
    /// </summary>
    public void Walk<T>(Vector3 origin, Vector3 dir, float maxDistance, int stamp, in Bounds reach, ref T visit) where T : struct, IRayVisitor
    {
        foreach (var c in large)
            if (c.Cached.Bounds.Intersects(reach)) visit.Visit(c);
        if (minX > maxX) return;

        // Clip the ray to the occupied part of the grid.
        float t0 = 0f, t1 = MathF.Min(maxDistance, visit.Best);
        if (!Slab(origin.X, dir.X, minX * cellSize, (maxX + 1) * cellSize, ref t0, ref t1)) return;
        if (!Slab(origin.Z, dir.Z, minZ * cellSize, (maxZ + 1) * cellSize, ref t0, ref t1)) return;

        Vector3 start = origin + dir * t0;
        int x = Math.Clamp(CellOf(start.X), minX, maxX), z = Math.Clamp(CellOf(start.Z), minZ, maxZ);
        int stepX = dir.X > 0 ? 1 : -1, stepZ = dir.Z > 0 ? 1 : -1;
        float nextX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity
            : ((x + (stepX > 0 ? 1 : 0)) * cellSize - origin.X) / dir.X;
        float nextZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity
            : ((z + (stepZ > 0 ? 1 : 0)) * cellSize - origin.Z) / dir.Z;
        float deltaX = MathF.Abs(dir.X) < 1e-12f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.X);
        float deltaZ = MathF.Abs(dir.Z) < 1e-12f ? float.PositiveInfinity : cellSize / MathF.Abs(dir.Z);

        DenseReady();
        while (true)
        {
            var cell = CellAt(x, z);
            if (cell != null)
            {
                bool solids = visit.SolidsInAnyOrder;
                var items = solids ? cell.Solids : cell.Items;
                int count = solids ? cell.SolidCount : cell.Count;
                for (int i = 0; i < count; i++)
                {
                    ref Entry e = ref items[i];
                    if (!e.Bounds.Intersects(reach) || (e.Trigger && !visit.HitsTriggers)) continue;
                    var c = e.Collider;
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    visit.Visit(c);
                }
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
    /// <summary>Whether triggers are wanted at all (most rays look for solids only).</summary>
    bool HitsTriggers { get; }
    /// <summary>Solids only, and the order a cell's come in does not matter (the nearest hit): the walk reads a cell's solids alone.</summary>
    bool SolidsInAnyOrder { get; }
    void Visit(Collider c);
}
