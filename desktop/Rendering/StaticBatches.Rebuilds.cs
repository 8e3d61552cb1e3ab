using System.Numerics;
using Raylib_cs;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

// When and where changed cells are built again: now, beside the drawing, or on the pool.
public sealed partial class StaticBatches
{
    /// <summary>Rebuilds the cells that changed (all of them when the light changed, as it is baked in).</summary>
    public void EndFrame(Lighting light)
    {
        CompleteAside();
        if (light != bakedLight)
        {
            bakedLight = light;
            foreach (var cell in cells.Values) MarkDirty(cell, AllKinds);
        }
        RebuildAll(dirty);
        RebuildsLastFrame = dirty.Count;
        dirty.Clear();
    }

    /// <summary>Time a frame may spend on changed cells that the camera cannot see (one of them is always built).</summary>
    public double UnseenBudgetMs { get; init; } = 2.0;

    /// <summary>
    /// Rebuilds the changed cells the camera sees now, so nothing is missing from this frame's
    /// picture, and of the rest the nearest, for as long as <see cref="UnseenBudgetMs"/> allows;
    /// the others wait for the next frames, when a level's first frame would otherwise build
    /// every cell of the town at once. A few seen ones (and the nearest unseen one) are built on a
    /// thread of their own while <see cref="Draw"/> draws the rest, which then draws them too.
    /// </summary>
    public void EndFrame(Lighting light, in ViewVolume view, Vector3 eye)
    {
        CompleteAside();
        if (light != bakedLight)
        {
            bakedLight = light;
            foreach (var cell in cells.Values) MarkDirty(cell, AllKinds);
        }
        if (dirty.Count == 0)
        {
            RebuildsLastFrame = 0;
            return;
        }
        unseen.Clear();
        seenCells.Clear();
        foreach (var cell in dirty)
        {
            Vector3 center = (cell.ReachMin + cell.ReachMax) / 2;
            float radius = (cell.ReachMax - cell.ReachMin).Length() / 2;
            if (cell.ReachMin.X > cell.ReachMax.X || view.Sees(center, radius)) seenCells.Add(cell);
            else unseen.Add((Vector3.DistanceSquared(center, eye), cell));
        }
        dirty.Clear();
        unseen.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        int from = 0;
        if (seenCells.Count >= BuildTogetherFrom)
        {
            // A level's first frame (or a new light): what the camera sees is built side by
            // side now, and the rest side by side next frame, so this frame comes no later.
            RebuildAll(seenCells);
            RebuildsLastFrame = seenCells.Count;
            seenCells.Clear();
            foreach (var (_, cell) in unseen) dirty.Add(cell);
            return;
        }
        if (seenCells.Count == 0 && unseen.Count >= BuildTogetherFrom)
        {
            // Many waiting out of view and none in it: the frame after a level's first, when they are all built at once.
            foreach (var (_, cell) in unseen) seenCells.Add(cell);
            RebuildAll(seenCells);
            RebuildsLastFrame = seenCells.Count;
            seenCells.Clear();
            return;
        }
        {
            // The few that changed (snow cleared where the plough goes) are built beside the
            // drawing of the others, with the nearest unseen one: see Draw.
            if (unseen.Count > 0) seenCells.Add(unseen[from++].Cell);
            BuildAside(seenCells);
        }
        int rebuilt = seenCells.Count;
        bool unseenBuilt = from > 0;
        seenCells.Clear();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = from; i < unseen.Count; i++)
        {
            var cell = unseen[i].Cell;
            if (!unseenBuilt || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UnseenBudgetMs)
            {
                Rebuild(cell);
                rebuilt++;
                unseenBuilt = true;
            }
            else dirty.Add(cell);
        }
        RebuildsLastFrame = rebuilt;
    }

    // The cells being built beside the drawing thread, by a thread of their own.
    CellBuilder? aside;
    FrameWorker? asideWorker;
    readonly List<(Cell Cell, int Kinds)> asideCells = new();
    readonly List<Part> asideParts = new();

    void BuildAside(List<Cell> list)
    {
        if (list.Count == 0) return;
        aside ??= new CellBuilder(this) { Pending = new() };
        asideWorker ??= new FrameWorker("Snowline cell builds", BuildAsideCells);
        // The old parts go now, on this thread, so the drawing of the others never meets them.
        asideCells.Clear();
        foreach (var cell in list) asideCells.Add((cell, Clean(cell)));
        asideWorker.Begin();
    }

    void BuildAsideCells()
    {
        foreach (var (cell, kinds) in asideCells) aside!.Build(cell, kinds);
    }

    /// <summary>Waits for the cells built beside the drawing, and uploads them into their cells (listed in <see cref="asideParts"/>).</summary>
    void CompleteAside()
    {
        asideParts.Clear();
        if (asideCells.Count == 0) return;
        try { asideWorker!.Wait(); }
        finally
        {
            aside!.UploadPending(asideParts);
            foreach (var (cell, _) in asideCells) DropSpare(cell);
            asideCells.Clear();
        }
    }

    readonly List<(float Distance, Cell Cell)> unseen = new();
    readonly List<Cell> seenCells = new();

    CellBuilder? builder;

    /// <summary>Builds again the dirty kinds of part of a cell; the others stay as they are.</summary>
    void Rebuild(Cell cell)
    {
        (builder ??= new CellBuilder(this)).Build(cell, Clean(cell));
        DropSpare(cell);
    }

    // What the rebuild did not fill again goes.
    void DropSpare(Cell cell)
    {
        foreach (var p in cell.Spare)
        {
            Raylib.UnloadMesh(p.Mesh);
            ReturnPart(p);
        }
        cell.Spare.Clear();
    }

    // Drops the cell's parts of the kinds marked dirty and returns those kinds, to be built again.
    int Clean(Cell cell)
    {
        int kinds = cell.DirtyKinds;
        cell.DirtyKinds = 0;
        Unload(cell, kinds);
        return kinds;
    }

    /// <summary>From this many changed cells in a frame on, they are built side by side.</summary>
    internal int BuildTogetherFrom { get; init; } = 8;
    readonly List<CellBuilder> idleBuilders = new(), busyBuilders = new();
    readonly List<(Cell Cell, int Kinds)> together = new();

    /// <summary>
    /// Rebuilds the cells; many at once (a level's first frame, a new light) are built on the
    /// pool's threads side by side and uploaded here. Those builders only read: the pieces'
    /// entries, the cells' members and the pieces' placements, which <see cref="Sync"/> has just
    /// worked out for every piece that changed, so nothing is written under them. The old parts go
    /// first, here.
    /// </summary>
    void RebuildAll(List<Cell> list)
    {
        if (list.Count < BuildTogetherFrom)
        {
            foreach (var cell in list) Rebuild(cell);
            return;
        }
        together.Clear();
        foreach (var cell in list) together.Add((cell, Clean(cell)));
        busyBuilders.Clear();
        Parallel.For(0, together.Count, TakeBuilder, (i, _, b) =>
        {
            b.Build(together[i].Cell, together[i].Kinds);
            return b;
        }, b => { lock (busyBuilders) busyBuilders.Add(b); });
        foreach (var b in busyBuilders)
        {
            b.UploadPending();
            idleBuilders.Add(b);
        }
        busyBuilders.Clear();
        foreach (var (cell, _) in together) DropSpare(cell);
    }

    CellBuilder TakeBuilder()
    {
        lock (idleBuilders)
        {
            if (idleBuilders.Count == 0) return new CellBuilder(this) { Pending = new() };
            var b = idleBuilders[^1];
            idleBuilders.RemoveAt(idleBuilders.Count - 1);
            return b;
        }
    }
}
