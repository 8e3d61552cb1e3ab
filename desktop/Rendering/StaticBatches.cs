using System.Numerics;
using Raylib_cs;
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
public sealed partial class StaticBatches : IDisposable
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
        /// <summary>Around the props that have joined the cell (never shrinks).</summary>
        public Vector3 PropsMin = new(float.MaxValue), PropsMax = new(float.MinValue);

        /// <summary>Whether every prop of the cell lies farther than <paramref name="distance"/> from the eye (our space).</summary>
        public bool PropsBeyond(Vector3 eye, float distance) => Vector3.DistanceSquared(eye, Vector3.Clamp(eye, PropsMin, PropsMax)) > distance * distance;
    }

    /// <summary>
    /// Which pieces a part draws: all of a kind, or the props of a kind in the form for a near
    /// camera, in the cheaper one for a far camera (see <see cref="FarFrom"/>) or, for the large
    /// props, in the cheapest where the fog has taken most of their colour (see
    /// <see cref="FarthestFrom"/>). Every form is built with the cell, and the cell chooses one
    /// for all its props, so a prop is never drawn twice or missed.
    /// </summary>
    internal enum Form { All, Near, Far, Farthest }

    /// <summary>One uploaded mesh of a cell, and whether it holds only small pieces.</summary>
    sealed class Part
    {
        public Mesh Mesh;
        public int Kind;
        public bool Small;
        public Form Form;
        /// <summary>The cell it was built for, which chooses between its props' forms.</summary>
        public Cell? Cell;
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

    // Parts taken down and done with, to be filled again: a rebuilt cell allocates none. The
    // builders beside the drawing thread take from here too, hence the lock.
    readonly Stack<Part> freeParts = new();

    Part TakePart()
    {
        lock (freeParts) return freeParts.TryPop(out var p) ? p : new Part();
    }

    void ReturnPart(Part p)
    {
        (p.Mesh, p.Facing, p.Uploaded, p.VertexRoom, p.IndexRoom, p.Cell) = (default, default, 0, 0, 0, null);
        lock (freeParts) freeParts.Push(p);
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
    /// <summary>Cells that changed and are left for later frames (out of view, past this frame's budget).</summary>
    public int WaitingCells => dirty.Count;
    /// <summary>Triangles and vertices the cells drew last frame: on a CPU rasteriser, what a frame costs.</summary>
    public int Triangles { get; private set; }
    public int Vertices { get; private set; }
    /// <summary>Static pieces the cells leave to be drawn one by one (see-through ones).</summary>
    public HashSet<MeshRenderer> Loose => loose;

    /// <summary>The bits of a kind: small pieces, and props with a far form.</summary>
    const int SmallKind = 1, PropKind = 2, Kinds = 4, AllKinds = (1 << Kinds) - 1;
    /// <summary>The kinds (as bits of a set of kinds) that hold small pieces, and the others.</summary>
    const int SmallKinds = (1 << SmallKind) | (1 << (SmallKind | PropKind)), LargeKinds = AllKinds & ~SmallKinds;

    /// <summary>
    /// Small or not, a prop or not: each kind is a part of its own, culled and rebuilt on its own,
    /// so clearing a snow piece rebuilds the cell's small pieces and not the ground cut under them
    /// nor its trees. A prop is a piece in one cell with a far form (<see cref="Geometry.FarFormOf"/>:
    /// trunks, firs, posts, stakes), whose parts are built in both forms. Glowing pieces share the
    /// parts of lit ones: the light is baked into the colours either way.
    /// </summary>
    static int KindOf(MeshRenderer r, bool oneCell)
    {
        Vector3 size = r.Size * r.Transform.LossyScale;
        int kind = 0.5f * size.Length() < SmallRadius ? SmallKind : 0;
        if (oneCell && Geometry.FarFormOf(r.Shape, size) != null) kind |= PropKind;
        return kind;
    }

    /// <summary>
    /// The props of a cell are drawn in their far form when every one of them lies farther than
    /// this from the camera (metres), so none changes form nearer; set each frame from the screen
    /// (<see cref="FarDistance"/>).
    /// </summary>
    public float FarFrom { get; set; } = FarDistance(720, 60f);

    /// <summary>
    /// Where the large props of a cell take their farthest form (metres; never nearer than
    /// <see cref="FarFrom"/>); set each frame from the fog (<see cref="FoggedDistance"/>). The
    /// small ones are not drawn that far out (<see cref="SmallDistance"/>).
    /// </summary>
    public float FarthestFrom { get; set; } = float.PositiveInfinity;

    /// <summary>The share of the way from the fog's start to its end where it has taken seven tenths of the colour (its smoothstep).</summary>
    public const float FoggedShare = 0.64f;

    /// <summary>How far from the camera the fog has taken seven tenths of the colour.</summary>
    public static float FoggedDistance(float fogStart, float fogEnd) => fogStart + FoggedShare * (fogEnd - fogStart);

    /// <summary>A metre across at the distance where the props take their far form covers this many pixels.</summary>
    public const float FarPixelsPerMetre = 9f;

    /// <summary>Where props take their far form for a screen <paramref name="height"/> pixels high under a vertical field of view in degrees.</summary>
    public static float FarDistance(int height, float fieldOfView)
        => height / (2f * MathF.Tan(Math.Clamp(fieldOfView, 5f, 170f) * MathF.PI / 360f)) / FarPixelsPerMetre;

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
        e.Kind = KindOf(r, e.Min == e.Max);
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
                if ((e.Kind & PropKind) != 0)
                {
                    cell.PropsMin = Vector3.Min(cell.PropsMin, center - new Vector3(radius));
                    cell.PropsMax = Vector3.Max(cell.PropsMax, center + new Vector3(radius));
                }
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
    /// <summary>The triangles a cell's parts were built with, its props in the form given (small ones never farther than far).</summary>
    internal int TrianglesIn(Key k, Form form = Form.Near)
        => cells.TryGetValue(k, out var c)
            ? c.Parts.Where(p => p.Form == Form.All || p.Form == form || (form == Form.Farthest && p.Form == Form.Far && p.Small)).Sum(p => p.Facing.Triangles)
            : 0;

    /// <summary>A cell's parts as built: kind, form, triangles, bounds and (without a GPU) the sum of their data.</summary>
    internal IEnumerable<(int Kind, Form Form, int Triangles, Vector3 Min, Vector3 Max, int Uploaded)> PartsIn(Key k)
    {
        CompleteAside();
        return cells.TryGetValue(k, out var c) ? c.Parts.Select(p => (p.Kind, p.Form, p.Facing.Triangles, p.Min, p.Max, p.Uploaded)) : [];
    }

    /// <summary>Whether a cell waits to rebuild its small pieces, its others, or both.</summary>
    internal (bool Small, bool Others) DirtyParts(Key k)
        => cells.TryGetValue(k, out var c) ? ((c.DirtyKinds & SmallKinds) != 0, (c.DirtyKinds & LargeKinds) != 0) : (false, false);


    Cell CellAt(Key k)
    {
        if (!cells.TryGetValue(k, out var c)) cells[k] = c = new Cell(k);
        return c;
    }

    static Key CellOf(Vector3 p) => new((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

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
