using System.Numerics;
using Raylib_cs;
using System.Runtime.InteropServices;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Static renderers merged into meshes per spatial cell (small pieces apart), so thousands
/// of snow pieces, trees and lamps cost a few draw calls. The world's render registry lists the
/// static renderers that changed (destroyed, switched off, recoloured, moved); only those are
/// looked at, and only their cells are rebuilt, so a frame without changes costs nothing here. A
/// piece wider than a cell (the ground, a long street) is cut along the cells it covers, so what
/// lies behind the camera or past the fog is culled with its cell instead of costing triangles
/// every frame.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    public const float CellSize = 24f;

    internal readonly record struct Key(int X, int Z);

    /// <summary>A piece in its cells, with what its triangles were built from.</summary>
    sealed class Entry
    {
        /// <summary>The cells the piece lies in: one, or a rectangle of them for a wide piece.</summary>
        public Key Min, Max;
        public int Version;
        public Engine.Color Color;
        public Shape Shape;
        public bool Emissive;
        public Vector3 Size, Offset;
        /// <summary>Which of the cell's parts holds it: <see cref="KindOf"/>.</summary>
        public int Kind;

        public bool Matches(MeshRenderer r) => Version == r.Transform.Version && Color == r.Color && Shape == r.Shape
            && Emissive == r.Emissive && Size == r.Size && Offset == r.Offset;

        public void Take(MeshRenderer r)
        {
            Version = r.Transform.Version;
            Color = r.Color;
            Shape = r.Shape;
            Emissive = r.Emissive;
            Size = r.Size;
            Offset = r.Offset;
            Kind = KindOf(r);
        }
    }

    sealed class Cell(Key key)
    {
        public readonly Key Key = key;
        public readonly List<MeshRenderer> Members = new();
        /// <summary>The kinds of part (bits of <see cref="KindOf"/>) to rebuild; none when clean.</summary>
        public int DirtyKinds;
        public readonly List<Part> Parts = new();
        /// <summary>Parts just taken down whose buffers the next build of the cell may fill again.</summary>
        public readonly List<Part> Spare = new();
        /// <summary>Around everything that has joined the cell (never shrinks): what the camera must see for it to matter.</summary>
        public Vector3 ReachMin = new(float.MaxValue), ReachMax = new(float.MinValue);
    }

    /// <summary>One uploaded mesh of a cell, and whether it holds only small pieces.</summary>
    sealed class Part
    {
        public Mesh Mesh;
        public int Kind;
        public bool Small;
        public Vector3 Center;
        public float Radius;
        /// <summary>Around its vertices, in our space: what the occlusion test looks at.</summary>
        public Vector3 Min, Max;
        /// <summary>Its triangles by the way they face, so those turned away from the camera are not drawn.</summary>
        public FacingGroups Facing;
        /// <summary>Without a GPU (tests): a sum of the vertices and indices it would have uploaded.</summary>
        public int Uploaded;
        /// <summary>The vertices and indices its buffers have room for.</summary>
        public int VertexRoom, IndexRoom;
    }

    /// <summary>Pieces smaller than this (bounding radius, metres) are drawn only up to <see cref="SmallDistance"/> of the fog's end.</summary>
    public const float SmallRadius = 1.6f;
    public const float SmallDistance = 0.62f;

    /// <summary>The pieces drawn by the cells: static, opaque, visible and active.</summary>
    readonly Dictionary<MeshRenderer, Entry> entries = new();
    /// <summary>The big solid boxes among them, which hide what lies behind them (see <see cref="OcclusionGrid"/>).</summary>
    readonly Dictionary<MeshRenderer, Occluder> occluders = new();
    /// <summary>Static pieces the cells do not take (see-through ones): drawn one by one.</summary>
    readonly HashSet<MeshRenderer> loose = new();
    Lighting bakedLight;
    readonly Dictionary<Key, Cell> cells = new();
    readonly List<Cell> dirty = new();
    World? world;
    /// <summary>Cells along one side that a wide piece spans, at most.</summary>
    const int MaxSpan = 64;
    /// <summary>A wide piece is cut into blocks of this many cells a side, each kept in its corner cell: fewer, fuller draws.</summary>
    public const int CutCells = 3;

    static int Snap(int k) => (int)MathF.Floor(k / (float)CutCells) * CutCells;
    static Key Snap(Key k) => new(Snap(k.X), Snap(k.Z));
    // The cells a piece joins: its own, or the corner cells of the blocks a wide one covers.
    static int Step(Entry e) => e.Min == e.Max ? 1 : CutCells;
    static Key First(Entry e) => e.Min == e.Max ? e.Min : Snap(e.Min);

    /// <summary>Off in tests without a window: cells are built but nothing reaches the GPU.</summary>
    internal bool UploadMeshes { get; init; } = true;

    public int CellCount => cells.Count;
    /// <summary>Pieces drawn by the cells.</summary>
    public int PieceCount => entries.Count;
    public int RebuildsLastFrame { get; private set; }
    /// <summary>Triangles and vertices the cells drew last frame: on a CPU rasteriser, what a frame costs.</summary>
    public int Triangles { get; private set; }
    public int Vertices { get; private set; }
    /// <summary>Static pieces the cells leave to be drawn one by one (see-through ones).</summary>
    public HashSet<MeshRenderer> Loose => loose;

    const int AllKinds = 0b11;

    /// <summary>
    /// Small or not: each kind is a part of its own, culled and rebuilt on its own, so clearing a
    /// snow piece rebuilds the cell's small pieces and not the ground cut under them. Glowing
    /// pieces share the parts of lit ones: the light is baked into the colours either way.
    /// </summary>
    static int KindOf(MeshRenderer r) => 0.5f * (r.Size * r.Transform.LossyScale).Length() < SmallRadius ? 1 : 0;

    /// <summary>True for renderers this batcher draws: static, opaque.</summary>
    public static bool Takes(MeshRenderer r) => r.Static && r.Color.A >= 0.999f;

    /// <summary>
    /// Brings the cells up to date with the world's static renderers: the first time (or for
    /// another world) by reading them all, then only those the registry lists as changed.
    /// Changed cells are marked for <see cref="EndFrame"/>.
    /// </summary>
    public void Sync(World w)
    {
        CompleteAside();
        var registry = w.Rendering;
        if (w != world)
        {
            Forget();
            world = w;
            registry.TrackStaticChanges();
            registry.ClearStaticChanges();
            foreach (var r in registry.MeshRenderers) Update(r);
            return;
        }
        foreach (var r in registry.StaticChanges) Update(r);
        registry.ClearStaticChanges();
    }

    /// <summary>Puts one renderer where it now belongs: in its cells, among the loose ones, or nowhere.</summary>
    void Update(MeshRenderer r)
    {
        bool live = !r.IsDestroyed && r.Static;
        bool batched = live && Takes(r) && r.Visible && r.IsActiveAndEnabled;
        if (live && !Takes(r)) loose.Add(r);
        else loose.Remove(r);

        entries.TryGetValue(r, out var e);
        if (!batched)
        {
            occluders.Remove(r);
            if (e != null)
            {
                Leave(r, e);
                entries.Remove(r);
            }
            return;
        }
        // Placed once here for all that follows: on a level's first frame this runs for every piece.
        var m = Space.ObjectMatrix(r);
        if (Occluder.Of(r, m) is { } box) occluders[r] = box;
        else occluders.Remove(r);
        if (e != null)
        {
            // Switched off and on again, or set to what it was: nothing to redraw.
            if (e.Matches(r)) return;
            Leave(r, e);
        }
        else entries[r] = e = new Entry();
        e.Take(r);
        (e.Min, e.Max) = CellsOf(m);
        Join(r, e, m.Translation);
    }

    /// <summary>A box that hides what is behind it: every edge at least <see cref="MinEdge"/> long, at right angles.</summary>
    readonly record struct Occluder(Vector3 Center, Vector3 HalfX, Vector3 HalfY, Vector3 HalfZ, float Radius)
    {
        public const float MinEdge = 2f;

        public static Occluder? Of(MeshRenderer r, in Matrix4x4 m)
        {
            if (r.Shape != Shape.Box) return null;
            Vector3 x = new Vector3(m.M11, m.M12, m.M13) * 0.5f, y = new Vector3(m.M21, m.M22, m.M23) * 0.5f, z = new Vector3(m.M31, m.M32, m.M33) * 0.5f;
            float min = 2f * MathF.Sqrt(MathF.Min(x.LengthSquared(), MathF.Min(y.LengthSquared(), z.LengthSquared())));
            if (!(min >= MinEdge) || !float.IsFinite(m.Translation.LengthSquared() + (x + y + z).LengthSquared())) return null;
            static bool Square(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b)) <= 1e-4f * a.Length() * b.Length();
            if (!Square(x, y) || !Square(y, z) || !Square(x, z)) return null;
            return new Occluder(m.Translation, x, y, z, (x + y + z).Length());
        }
    }

    /// <summary>Puts the big boxes in view into this frame's occlusion picture.</summary>
    public void AddOccluders(OcclusionGrid grid, in ViewVolume view)
    {
        foreach (var o in occluders.Values)
            if (view.Sees(o.Center, o.Radius)) grid.AddBox(o.Center, o.HalfX, o.HalfY, o.HalfZ);
    }

    void Join(MeshRenderer r, Entry e, Vector3 center)
    {
        Key first = First(e);
        float radius = 0.5f * (r.Size * r.Transform.LossyScale).Length();
        for (int x = first.X; x <= e.Max.X; x += Step(e))
        for (int z = first.Z; z <= e.Max.Z; z += Step(e))
        {
            var cell = CellAt(new Key(x, z));
            cell.Members.Add(r);
            MarkDirty(cell, 1 << e.Kind);
            if (e.Min == e.Max)
            {
                cell.ReachMin = Vector3.Min(cell.ReachMin, center - new Vector3(radius));
                cell.ReachMax = Vector3.Max(cell.ReachMax, center + new Vector3(radius));
            }
            else
            {
                // The block of the cut that this cell holds, and a tile more: a tile whose centre
                // lies in the block may reach past it.
                float side = CutCells * CellSize, tile = Geometry.Tile;
                cell.ReachMin = Vector3.Min(cell.ReachMin, new Vector3(x * CellSize - tile, center.Y - radius, z * CellSize - tile));
                cell.ReachMax = Vector3.Max(cell.ReachMax, new Vector3(x * CellSize + side + tile, center.Y + radius, z * CellSize + side + tile));
            }
        }
    }

    void Leave(MeshRenderer r, Entry e)
    {
        Key first = First(e);
        for (int x = first.X; x <= e.Max.X; x += Step(e))
        for (int z = first.Z; z <= e.Max.Z; z += Step(e))
        {
            var cell = CellAt(new Key(x, z));
            cell.Members.Remove(r);
            MarkDirty(cell, 1 << e.Kind);
        }
    }

    void MarkDirty(Cell cell, int kinds)
    {
        if (cell.DirtyKinds == 0) dirty.Add(cell);
        cell.DirtyKinds |= kinds;
    }

    /// <summary>The cell of the piece's centre, or the cells its footprint covers when it is wider than a cell.</summary>
    internal static (Key Min, Key Max) CellsOf(MeshRenderer r) => CellsOf(Space.ObjectMatrix(r));

    static (Key Min, Key Max) CellsOf(in Matrix4x4 m)
    {
        Vector3 center = m.Translation;
        // Half extents on the ground of the unit shape under this matrix.
        float hx = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
        float hz = 0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33));
        if (!float.IsFinite(hx) || !float.IsFinite(hz) || (hx <= CellSize * 0.5f && hz <= CellSize * 0.5f))
            return (CellOf(center), CellOf(center));
        Key lo = CellOf(center - new Vector3(hx, 0, hz)), hi = CellOf(center + new Vector3(hx, 0, hz));
        if (hi.X - lo.X >= MaxSpan || hi.Z - lo.Z >= MaxSpan) return (CellOf(center), CellOf(center));
        return (lo, hi);
    }

    /// <summary>The cells waiting for a rebuild.</summary>
    internal IEnumerable<Key> DirtyCells => dirty.Select(c => c.Key);
    /// <summary>The triangles a cell's parts were built with.</summary>
    internal int TrianglesIn(Key k) => cells.TryGetValue(k, out var c) ? c.Parts.Sum(p => p.Facing.Triangles) : 0;

    /// <summary>A cell's parts as built: kind, triangles, bounds and (without a GPU) the sum of their data.</summary>
    internal IEnumerable<(int Kind, int Triangles, Vector3 Min, Vector3 Max, int Uploaded)> PartsIn(Key k)
    {
        CompleteAside();
        return cells.TryGetValue(k, out var c) ? c.Parts.Select(p => (p.Kind, p.Facing.Triangles, p.Min, p.Max, p.Uploaded)) : [];
    }

    /// <summary>Whether a cell waits to rebuild its small pieces, its others, or both.</summary>
    internal (bool Small, bool Others) DirtyParts(Key k)
        => cells.TryGetValue(k, out var c) ? ((c.DirtyKinds & 2) != 0, (c.DirtyKinds & 1) != 0) : (false, false);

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
        if (seenCells.Count >= BuildTogetherFrom) RebuildAll(seenCells);
        else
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
        foreach (var p in cell.Spare) Raylib.UnloadMesh(p.Mesh);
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

    Cell CellAt(Key k)
    {
        if (!cells.TryGetValue(k, out var c)) cells[k] = c = new Cell(k);
        return c;
    }

    static Key CellOf(Vector3 p) => new((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    /// <summary>
    /// What builds the parts of cells, with its own scratch buffers: one serves the frames that
    /// change a few cells, and when many change at once (a level's first frame, a new light),
    /// several build them side by side and the drawing thread uploads what they made.
    /// </summary>
    sealed class CellBuilder(StaticBatches owner)
    {
        // What is being built, per kind of part: (emissive, small).
        readonly Builder[] builders = [new(0), new(1)];
        // Builders whose parts went up, ready to be filled again, per kind.
        readonly List<Builder>[] spare = [new(), new()];

        /// <summary>
        /// Parts built and waiting for <see cref="UploadPending"/> on the drawing thread, with what
        /// they are built of; when null, each part is uploaded as soon as it is built.
        /// </summary>
        public List<(Cell Cell, Part Part, Builder Data)>? Pending;

        public sealed class Builder(int kind)
        {
            public readonly int Kind = kind;
            public readonly bool Small = kind == 1;
            public readonly List<Vector3> P = new();
            public readonly List<uint> C = new();
            public readonly List<ushort> I = new();
            public Vector3 Min, Max;

            public void Clear()
            {
                P.Clear(); C.Clear(); I.Clear();
                Min = new Vector3(float.MaxValue);
                Max = new Vector3(float.MinValue);
            }
        }

        /// <summary>Height of the ground: nothing is seen from below it, as no camera goes there.</summary>
        const float GroundLevel = 0.01f;
        int[] remap = new int[64];

        /// <summary>Builds the given kinds of part of a cell, whose old parts of those kinds are gone.</summary>
        public void Build(Cell cell, int kinds)
        {
            foreach (var b in builders) b.Clear();
            var order = DrawOrder(cell, kinds);
            CollectBlocks(order);
            CollectFaces();
            // The plain boxes first (none is wide), so what lies on the ground is drawn before it.
            for (int k = 0; k < blocks.Count; k++) AddBlock(cell, blocks[k], blockHidden[k]);
            foreach (var r in order)
            {
                var e = owner.entries[r];
                Vector3 size = r.Size * r.Transform.LossyScale;
                var shape = Geometry.ForSize(r.Shape, size);
                if (IsPlainBox(e, shape)) continue;
                Matrix4x4 m = Space.ToRaylib(Space.ObjectMatrix(r));
                Matrix4x4 normalMatrix = Geometry.NormalMatrix(m);
                var b = builders[e.Kind];
                // Indices are 16-bit: a full part is uploaded and a new one started.
                if (b.P.Count + shape.Positions.Length > ushort.MaxValue) b = Flush(cell, b);
                var baseColor = new Vector3(r.Color.R, r.Color.G, r.Color.B);
                if (e.Min != e.Max) AddCut(cell, b, shape, m, normalMatrix, baseColor, r.Emissive);
                else AddShape(b, shape, m, normalMatrix, baseColor, r.Emissive, hidden: 0);
            }
            for (int k = 0; k < builders.Length; k++) Flush(cell, builders[k]);
        }

        /// <summary>The triangles of a shape under a matrix, leaving out the faces (of a box: bits of 4 vertices) in <paramref name="hidden"/>.</summary>
        void AddShape(Builder b, Geometry.Indexed shape, in Matrix4x4 m, in Matrix4x4 normalMatrix, Vector3 baseColor, bool emissive, int hidden)
        {
            if (remap.Length < shape.Positions.Length) remap = new int[shape.Positions.Length];
            for (int i = 0; i < shape.Positions.Length; i++)
            {
                if ((hidden & (1 << (i / 4))) != 0) { remap[i] = -1; continue; }
                Vector3 p = Vector3.Transform(shape.Positions[i], m);
                Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
                // Faces that look down from the ground (the bottoms of snow, kerbs and houses) are never seen.
                if (normal.Y < -0.99f && p.Y <= GroundLevel) { remap[i] = -1; continue; }
                remap[i] = b.P.Count;
                Add(b, p, Lit(baseColor, normal, emissive));
            }
            var idx = shape.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                int i0 = remap[idx[t]], i1 = remap[idx[t + 1]], i2 = remap[idx[t + 2]];
                if (i0 < 0 || i1 < 0 || i2 < 0) continue;
                b.I.Add((ushort)i0);
                b.I.Add((ushort)i1);
                b.I.Add((ushort)i2);
            }
        }

        void AddBlock(Cell cell, in Block block, int hidden)
        {
            var box = Geometry.IndexedOf(Shape.Box);
            var b = builders[block.Kind];
            if (b.P.Count + box.Positions.Length > ushort.MaxValue) b = Flush(cell, b);
            AddShape(b, box, block.M, block.NormalMatrix, block.Color, block.Emissive, hidden);
        }

        /// <summary>
        /// A plain box of a cell as it is drawn: one piece, or a run of equal pieces laid end to end
        /// along their length (a band of snow on a straight street), which as one box has the same
        /// outside with a tenth of the triangles. Matrices are raylib's.
        /// </summary>
        readonly record struct Block(Matrix4x4 M, Matrix4x4 NormalMatrix, Vector3 Color, bool Emissive, int Kind);

        /// <summary>A plain box waiting to be merged: what must be equal for a run, then where it lies along its length.</summary>
        readonly record struct Candidate(int Kind, uint Color, bool Emissive, Int3 Across, Int3 Up, Int3 Along, Int3 Line, float T, float Length, Matrix4x4 M, Vector3 BaseColor)
        {
            public static int Compare(Candidate a, Candidate b)
            {
                int c = a.Kind.CompareTo(b.Kind);
                if (c == 0) c = a.Color.CompareTo(b.Color);
                if (c == 0) c = a.Emissive.CompareTo(b.Emissive);
                if (c == 0) c = a.Across.CompareTo(b.Across);
                if (c == 0) c = a.Up.CompareTo(b.Up);
                if (c == 0) c = a.Along.CompareTo(b.Along);
                if (c == 0) c = a.Line.CompareTo(b.Line);
                return c != 0 ? c : a.T.CompareTo(b.T);
            }

            public bool SameRunAs(in Candidate o) => Kind == o.Kind && Color == o.Color && Emissive == o.Emissive
                && Across == o.Across && Up == o.Up && Along == o.Along && Line == o.Line;
        }

        readonly List<Candidate> candidates = new();
        readonly List<Block> blocks = new();
        readonly List<int> blockHidden = new();
        const float Centimetre = 0.01f;

        // The plain boxes of the pieces being rebuilt, runs of them end to end merged into one.
        void CollectBlocks(List<MeshRenderer> order)
        {
            candidates.Clear();
            blocks.Clear();
            foreach (var r in order)
            {
                var e = owner.entries[r];
                if (!IsPlainBox(e, Geometry.ForSize(r.Shape, r.Size * r.Transform.LossyScale))) continue;
                var m = Space.ObjectMatrix(r);
                Vector3 across = new(m.M11, m.M12, m.M13), up = new(m.M21, m.M22, m.M23), along = new(m.M31, m.M32, m.M33);
                float length = along.Length();
                Vector3 u = length > 1e-4f ? along / length : Vector3.UnitZ;
                float t = Vector3.Dot(m.Translation, u);
                candidates.Add(new Candidate(e.Kind, Geometry.Pack(r.Color), r.Emissive, Int3.Of(across, Centimetre), Int3.Of(up, Centimetre),
                    Int3.Of(u, 0.001f), Int3.Of(m.Translation - u * t, Centimetre), t, length, m, new Vector3(r.Color.R, r.Color.G, r.Color.B)));
            }
            candidates.Sort(Candidate.Compare);
            for (int i = 0; i < candidates.Count;)
            {
                // The run goes on while the next one starts where this one ends.
                int last = i;
                while (last + 1 < candidates.Count && candidates[last + 1].SameRunAs(candidates[i])
                    && MathF.Abs(candidates[last + 1].T - candidates[last].T - (candidates[last + 1].Length + candidates[last].Length) / 2f) < Centimetre)
                    last++;
                var first = candidates[i];
                var m = first.M;
                if (last > i)
                {
                    var end = candidates[last];
                    float from = first.T - first.Length / 2f, to = end.T + end.Length / 2f;
                    Vector3 u = new Vector3(m.M31, m.M32, m.M33) / first.Length;
                    Vector3 along = u * (to - from), center = m.Translation + u * ((from + to) / 2f - first.T);
                    m.M31 = along.X; m.M32 = along.Y; m.M33 = along.Z;
                    m.Translation = center;
                }
                var raylib = Space.ToRaylib(m);
                blocks.Add(new Block(raylib, Geometry.NormalMatrix(raylib), first.BaseColor, first.Emissive, first.Kind));
                i = last + 1;
            }
        }

        /// <summary>A face of a box in a cell: its corners to the centimetre (sorted), the way it looks and the kind of part.</summary>
        internal readonly record struct Face(Int3 A, Int3 B, Int3 C, Int3 D, Int3 Normal, int Kind)
        {
            public Face Opposite => this with { Normal = new Int3(-Normal.X, -Normal.Y, -Normal.Z) };
        }

        internal readonly record struct Int3(int X, int Y, int Z) : IComparable<Int3>
        {
            public static Int3 Of(Vector3 v, float unit) => new((int)MathF.Round(v.X / unit), (int)MathF.Round(v.Y / unit), (int)MathF.Round(v.Z / unit));
            public int CompareTo(Int3 o) => X != o.X ? X.CompareTo(o.X) : Y != o.Y ? Y.CompareTo(o.Y) : Z.CompareTo(o.Z);
        }

        // The faces of this cell's boxes in the kinds being rebuilt: a face that meets the face of a
        // touching neighbour (the inner sides of a band of snow) is inside and never seen. Only the
        // same kind of part is looked at, so a rebuild of one kind never changes what the other hides.
        readonly HashSet<Face> faces = new();
        readonly Int3[] corners = new Int3[4];

        /// <summary>An unsplit box in one cell: its faces are the triangles 2f and 2f + 1, on the vertices 4f..4f + 3.</summary>
        static bool IsPlainBox(Entry e, Geometry.Indexed shape) => e.Shape == Shape.Box && e.Min == e.Max && shape.Indices.Length == 36 && shape.Positions.Length == 24;

        readonly List<Face> cellFaces = new();

        // Every face is worked out once: first all of them, then which meet an opposite one.
        void CollectFaces()
        {
            faces.Clear();
            cellFaces.Clear();
            blockHidden.Clear();
            var box = Geometry.IndexedOf(Shape.Box);
            foreach (var block in blocks)
                for (int f = 0; f < 6; f++)
                {
                    var face = FaceOf(box, f, block.M, block.NormalMatrix, block.Kind);
                    faces.Add(face);
                    cellFaces.Add(face);
                }
            int at = 0;
            foreach (var _ in blocks)
            {
                int hidden = 0;
                for (int f = 0; f < 6; f++)
                    if (faces.Contains(cellFaces[at++].Opposite)) hidden |= 1 << f;
                blockHidden.Add(hidden);
            }
        }

        void Swap(int i, int j)
        {
            if (corners[i].CompareTo(corners[j]) > 0) (corners[i], corners[j]) = (corners[j], corners[i]);
        }

        Face FaceOf(Geometry.Indexed shape, int f, in Matrix4x4 m, in Matrix4x4 normalMatrix, int kind)
        {
            for (int k = 0; k < 4; k++) corners[k] = Int3.Of(Vector3.Transform(shape.Positions[4 * f + k], m), Centimetre);
            // Sorted by a network of five swaps.
            Swap(0, 1); Swap(2, 3); Swap(0, 2); Swap(1, 3); Swap(1, 2);
            Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[4 * f], normalMatrix));
            return new Face(corners[0], corners[1], corners[2], corners[3], Int3.Of(normal, 0.01f), kind);
        }

        readonly List<MeshRenderer> order = new();
        readonly List<(float Area, MeshRenderer Renderer)> wide = new();

        /// <summary>
        /// The pieces of the kinds being rebuilt, the wide ones (streets, cover, the ground) last and
        /// the widest of them last of all: what lies on the ground is drawn before it, so the
        /// rasteriser's depth test skips the ground's hidden pixels instead of shading them twice.
        /// </summary>
        List<MeshRenderer> DrawOrder(Cell cell, int kinds)
        {
            order.Clear();
            wide.Clear();
            foreach (var r in cell.Members)
            {
                var e = owner.entries[r];
                if ((kinds & (1 << e.Kind)) == 0) continue;
                if (e.Min == e.Max) order.Add(r);
                else
                {
                    Vector3 size = r.Size * r.Transform.LossyScale;
                    wide.Add((MathF.Abs(size.X * size.Z), r));
                }
            }
            wide.Sort(static (a, b) => a.Area.CompareTo(b.Area));
            foreach (var (_, r) in wide) order.Add(r);
            return order;
        }

        uint Lit(Vector3 baseColor, Vector3 normal, bool emissive)
        {
            Vector3 lit = owner.bakedLight.Apply(baseColor, normal, emissive);
            return Geometry.Pack(new Engine.Color(lit.X, lit.Y, lit.Z, 1f));
        }

        static void Add(Builder b, Vector3 p, uint color)
        {
            b.P.Add(p);
            b.C.Add(color);
            b.Min = Vector3.Min(b.Min, p);
            b.Max = Vector3.Max(b.Max, p);
        }

        // The triangles of a wide piece whose centres lie in this cell's block (the large faces are
        // already split into tiles, so each block gets whole tiles), sharing their vertices.
        void AddCut(Cell cell, Builder b, Geometry.Indexed shape, in Matrix4x4 m, in Matrix4x4 normalMatrix, Vector3 baseColor, bool emissive)
        {
            if (remap.Length < shape.Positions.Length) remap = new int[shape.Positions.Length];
            Array.Fill(remap, -1, 0, shape.Positions.Length);
            var idx = shape.Indices;
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                Vector3 p0 = Vector3.Transform(shape.Positions[idx[t]], m);
                Vector3 p1 = Vector3.Transform(shape.Positions[idx[t + 1]], m);
                Vector3 p2 = Vector3.Transform(shape.Positions[idx[t + 2]], m);
                // Cells are keyed in our space; the vertices are in raylib's (z mirrored).
                if (Snap(CellOf(Space.ToRaylib((p0 + p1 + p2) / 3f))) != cell.Key) continue;
                if (b.P.Count + 3 > ushort.MaxValue)
                {
                    b = Flush(cell, b);
                    Array.Fill(remap, -1, 0, shape.Positions.Length);
                }
                for (int k = 0; k < 3; k++)
                {
                    int i = idx[t + k];
                    if (remap[i] < 0)
                    {
                        Vector3 normal = Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix));
                        remap[i] = b.P.Count;
                        Add(b, k == 0 ? p0 : k == 1 ? p1 : p2, Lit(baseColor, normal, emissive));
                    }
                    b.I.Add((ushort)remap[i]);
                }
            }
        }

        /// <summary>Ends the part being built in <paramref name="b"/>; returns the builder to go on with.</summary>
        Builder Flush(Cell cell, Builder b)
        {
            if (b.P.Count == 0) return b;
            // Bounds back in our space (z mirrored) for the view test.
            var part = new Part
            {
                Kind = b.Kind, Small = b.Small, Facing = FacingGroups.Sort(b.P, b.I),
                Center = Space.ToRaylib((b.Min + b.Max) * 0.5f), Radius = ((b.Max - b.Min) * 0.5f).Length(),
                // Raylib's z is ours mirrored, so its lowest z is our highest.
                Min = new Vector3(b.Min.X, b.Min.Y, -b.Max.Z), Max = new Vector3(b.Max.X, b.Max.Y, -b.Min.Z),
            };
            if (Pending == null)
            {
                owner.Upload(cell, part, b);
                b.Clear();
                return b;
            }
            Pending.Add((cell, part, b));
            var free = spare[b.Kind];
            Builder next;
            if (free.Count > 0)
            {
                next = free[^1];
                free.RemoveAt(free.Count - 1);
            }
            else next = new Builder(b.Kind);
            next.Clear();
            return builders[b.Kind] = next;
        }

        /// <summary>Uploads the parts built beside the drawing thread (on it), in the order they were built.</summary>
        public void UploadPending(List<Part>? uploaded = null)
        {
            if (Pending == null) return;
            foreach (var (cell, part, data) in Pending)
            {
                owner.Upload(cell, part, data);
                uploaded?.Add(part);
                data.Clear();
                spare[data.Kind].Add(data);
            }
            Pending.Clear();
        }
    }

    // Raylib's buffer slots of a mesh: positions, colours, indices.
    const int PositionBuffer = 0, ColorBuffer = 3, IndexBuffer = 6;

    void Upload(Cell cell, Part part, CellBuilder.Builder b)
    {
        if (UploadMeshes)
        {
            // A cleared snow piece leaves less to draw: the part taken down has room for it, and
            // filling its buffers again costs the GL less than new ones.
            int spare = cell.Spare.Count - 1;
            while (spare >= 0 && !(cell.Spare[spare].Kind == part.Kind && cell.Spare[spare].VertexRoom >= b.P.Count && cell.Spare[spare].IndexRoom >= b.I.Count))
                spare--;
            if (spare >= 0)
            {
                var old = cell.Spare[spare];
                cell.Spare.RemoveAt(spare);
                (part.Mesh, part.VertexRoom, part.IndexRoom) = (old.Mesh, old.VertexRoom, old.IndexRoom);
                part.Mesh.VertexCount = b.P.Count;
                Refill(part.Mesh, PositionBuffer, CollectionsMarshal.AsSpan(b.P));
                Refill(part.Mesh, ColorBuffer, CollectionsMarshal.AsSpan(b.C));
                Refill(part.Mesh, IndexBuffer, CollectionsMarshal.AsSpan(b.I));
            }
            else
            {
                part.Mesh = Geometry.Upload(CollectionsMarshal.AsSpan(b.P), ReadOnlySpan<Vector3>.Empty, CollectionsMarshal.AsSpan(b.C), CollectionsMarshal.AsSpan(b.I));
                (part.VertexRoom, part.IndexRoom) = (b.P.Count, b.I.Count);
            }
        }
        else
        {
            // Without a GPU, what would have gone up is summed, so tests can compare it.
            var sum = new HashCode();
            foreach (var p in b.P) sum.Add(p);
            foreach (var c in b.C) sum.Add(c);
            foreach (var i in b.I) sum.Add(i);
            part.Uploaded = sum.ToHashCode();
        }
        cell.Parts.Add(part);
    }

    static unsafe void Refill<T>(Mesh mesh, int buffer, ReadOnlySpan<T> data) where T : unmanaged
    {
        fixed (T* p = data) Raylib.UpdateMeshBuffer(mesh, buffer, p, data.Length * sizeof(T), 0);
    }

    // The parts of the kinds given are taken down; their buffers wait in the cell's spares for its
    // rebuild (see DropSpare).
    void Unload(Cell cell, int kinds = AllKinds)
    {
        for (int i = cell.Parts.Count - 1; i >= 0; i--)
        {
            var part = cell.Parts[i];
            if ((kinds & (1 << part.Kind)) == 0) continue;
            if (UploadMeshes) cell.Spare.Add(part);
            part.Facing.Release();
            cell.Parts.RemoveAt(i);
        }
    }

    readonly List<(float Key, float Share, Part Part)> visible = new();

    /// <summary>What is submitted between two flushes at least: this share of the screen that all the parts drawn in a frame cover.</summary>
    const float LotShare = 1f / 8f;

    /// <summary>
    /// Draws the parts the camera can see, with the prelit shader bound; returns the number of draw
    /// calls. Given the shader, the parts nearer than its fog are drawn with its fogless twin, and
    /// the prelit shader is bound again at the end.
    /// </summary>
    public int Draw(in ViewVolume view, Vector3 eye, OcclusionGrid? occlusion, out int culled, out int hidden, LitShader? shader = null)
    {
        int calls = 0;
        culled = hidden = 0;
        Triangles = Vertices = 0;
        var smallView = view.Nearer(SmallDistance);
        visible.Clear();
        float screen = 0f;
        foreach (var cell in cells.Values)
        foreach (var part in cell.Parts)
            screen += Consider(visible, part, view, smallView, eye, occlusion, ref culled, ref hidden);
        visible.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        // The cells are in world space, so the caller's shader and matrix serve them all: only the
        // vertex array and the runs of triangles that face the camera change from part to part.
        Span<int> first = stackalloc int[8], count = stackalloc int[8];
        Vector3 raylibEye = Space.ToRaylib(eye);
        // The parts go to the rasteriser in lots, so that its threads shade one lot while this one
        // submits the next. A lot goes when the one before is shaded and enough of the screen has
        // been submitted since: lots are measured in screen covered, not in parts, as the last
        // parts are the widest (the ground), and each lot costs a set-up.
        float lot = screen * LotShare, sinceFlush = 0f;
        nint fence = 0;
        // The cells built beside these draws go in before the first wide part (a street or the
        // ground cut across cells): what lies on it is still drawn before it, and by then they are built.
        bool aside = asideCells.Count > 0;
        // What lies wholly before the fog's start (with a metre to spare) is drawn without working
        // out fog for its pixels: nearest first, that is the first parts, then the fog for the rest.
        fogShader = shader;
        clearTo = shader != null ? shader.FogStart - 1f : float.NegativeInfinity;
        clearBound = false;
        for (int i = 0; i < visible.Count; i++)
        {
            var (key, share, part) = visible[i];
            if (aside && part.Radius > WideRadius)
            {
                aside = false;
                calls += DrawAside(view, smallView, eye, occlusion, raylibEye, first, count, ref culled, ref hidden);
            }
            if (sinceFlush > 0f && sinceFlush >= lot && NativeGl.Finished(fence))
            {
                NativeGl.Delete(fence);
                fence = NativeGl.FlushWithFence();
                sinceFlush = 0f;
            }
            sinceFlush += share;
            Fog(key);
            calls += DrawPart(part, raylibEye, first, count);
        }
        if (aside) calls += DrawAside(view, smallView, eye, occlusion, raylibEye, first, count, ref culled, ref hidden);
        Fog(float.PositiveInfinity); // the caller's shader again, for what it draws next
        fogShader = null;
        NativeGl.Delete(fence);
        Rlgl.DisableVertexArray();
        return calls;
    }

    /// <summary>Wider than this (metres of bounding radius), a part is not one cell's: it is cut across several.</summary>
    const float WideRadius = CellSize * 1.5f;

    readonly List<(float Key, float Share, Part Part)> built = new();

    int DrawAside(in ViewVolume view, in ViewVolume smallView, Vector3 eye, OcclusionGrid? occlusion, Vector3 raylibEye,
        Span<int> first, Span<int> count, ref int culled, ref int hidden)
    {
        CompleteAside();
        built.Clear();
        foreach (var part in asideParts) Consider(built, part, view, smallView, eye, occlusion, ref culled, ref hidden);
        asideParts.Clear();
        built.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        int calls = 0;
        foreach (var (key, _, part) in built)
        {
            Fog(key);
            calls += DrawPart(part, raylibEye, first, count);
        }
        return calls;
    }

    LitShader? fogShader;
    float clearTo;
    bool clearBound;

    // Binds the shader without fog for a part whose key says it lies before the fog, the fogged one otherwise.
    void Fog(float key)
    {
        if (fogShader == null || key <= clearTo == clearBound) return;
        clearBound = !clearBound;
        if (clearBound) fogShader.UseClear();
        else fogShader.UsePrelit();
    }

    // A part the camera may see goes into the list; returns the share of the screen it covers.
    float Consider(List<(float Key, float Share, Part Part)> into, Part part, in ViewVolume view, in ViewVolume smallView, Vector3 eye,
        OcclusionGrid? occlusion, ref int culled, ref int hidden)
    {
        if (!(part.Small ? smallView : view).Sees(part.Center, part.Radius)) { culled++; return 0f; }
        if (occlusion != null && occlusion.Hides(part.Min, part.Max)) { hidden++; return 0f; }
        // Near and small first, huge (the ground) last: hidden pixels fail the depth test before they are shaded.
        float share = view.ScreenShare(part.Center, part.Radius);
        into.Add((Vector3.Distance(part.Center, eye) + part.Radius, share, part));
        return share;
    }

    int DrawPart(Part part, Vector3 raylibEye, Span<int> first, Span<int> count)
    {
        int runs = part.Facing.Facing(raylibEye, first, count);
        if (runs == 0) return 0;
        Rlgl.EnableVertexArray(part.Mesh.VaoId);
        NativeGl.DrawTriangleRuns(first, count, runs);
        for (int r = 0; r < runs; r++) Triangles += count[r];
        Vertices += part.Mesh.VertexCount;
        return 1;
    }

    /// <summary>Drops every cell and stops listening to the world.</summary>
    void Forget()
    {
        CompleteAside();
        world?.Rendering.StopTrackingStaticChanges();
        world = null;
        foreach (var cell in cells.Values)
        {
            Unload(cell);
            DropSpare(cell);
        }
        cells.Clear();
        dirty.Clear();
        entries.Clear();
        loose.Clear();
        occluders.Clear();
    }

    public void Dispose()
    {
        Forget();
        asideWorker?.Dispose();
    }
}
