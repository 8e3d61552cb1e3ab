using System.Numerics;
using Raylib_cs;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Static renderers merged into one mesh per spatial cell (lit and emissive apart), so thousands
/// of snow pieces, trees and lamps cost a few draw calls. A cell is rebuilt only when one of its
/// pieces changes: destroyed, switched off, recoloured or moved.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    public const float CellSize = 24f;

    readonly record struct Key(int X, int Z);

    sealed class Entry
    {
        public Key Cell;
        public int Version;
        public bool Shown;
        public Engine.Color Color;
        public Shape Shape;
        public bool Emissive;
        public long Seen;
    }

    sealed class Cell
    {
        public readonly List<MeshRenderer> Members = new();
        public bool Dirty = true;
        public Mesh? Lit, Glow;
        public Vector3 Center;
        public float Radius;
    }

    readonly Dictionary<MeshRenderer, Entry> entries = new();
    readonly Dictionary<Key, Cell> cells = new();
    readonly List<MeshRenderer> stale = new();
    long frame;

    public int CellCount => cells.Count;
    public int RebuildsLastFrame { get; private set; }

    /// <summary>True for renderers this batcher draws: static, opaque.</summary>
    public static bool Takes(MeshRenderer r) => r.Static && r.Color.A >= 0.999f;

    /// <summary>Notes what changed since the last frame and rebuilds the cells that need it.</summary>
    public void Update(World world)
    {
        frame++;
        foreach (var r in world.AllComponents<MeshRenderer>())
        {
            if (!Takes(r)) continue;
            bool shown = r.Visible && r.IsActiveAndEnabled;
            if (!entries.TryGetValue(r, out var e))
            {
                e = new Entry { Cell = CellOf(r.Transform.Position), Version = r.Transform.Version, Shown = shown, Color = r.Color, Shape = r.Shape, Emissive = r.Emissive };
                entries[r] = e;
                CellAt(e.Cell).Members.Add(r);
                CellAt(e.Cell).Dirty = true;
            }
            else if (e.Version != r.Transform.Version || e.Shown != shown || e.Color != r.Color || e.Shape != r.Shape || e.Emissive != r.Emissive)
            {
                var cell = CellOf(r.Transform.Position);
                CellAt(e.Cell).Dirty = true;
                if (cell != e.Cell)
                {
                    CellAt(e.Cell).Members.Remove(r);
                    CellAt(cell).Members.Add(r);
                    CellAt(cell).Dirty = true;
                    e.Cell = cell;
                }
                e.Version = r.Transform.Version;
                e.Shown = shown;
                e.Color = r.Color;
                e.Shape = r.Shape;
                e.Emissive = r.Emissive;
            }
            e.Seen = frame;
        }

        // Renderers no longer listed were destroyed (or stopped being static).
        foreach (var (r, e) in entries)
            if (e.Seen != frame) stale.Add(r);
        foreach (var r in stale)
        {
            var cell = CellAt(entries[r].Cell);
            cell.Members.Remove(r);
            cell.Dirty = true;
            entries.Remove(r);
        }
        stale.Clear();

        int rebuilt = 0;
        foreach (var cell in cells.Values)
            if (cell.Dirty) { Rebuild(cell); rebuilt++; }
        RebuildsLastFrame = rebuilt;
    }

    Cell CellAt(Key k)
    {
        if (!cells.TryGetValue(k, out var c)) cells[k] = c = new Cell();
        return c;
    }

    static Key CellOf(Vector3 p) => new((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    readonly List<Vector3> litP = new(), litN = new(), glowP = new(), glowN = new();
    readonly List<uint> litC = new(), glowC = new();

    void Rebuild(Cell cell)
    {
        cell.Dirty = false;
        Unload(cell);
        litP.Clear(); litN.Clear(); litC.Clear(); glowP.Clear(); glowN.Clear(); glowC.Clear();
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var r in cell.Members)
        {
            if (!r.Visible || !r.IsActiveAndEnabled) continue;
            var tris = Geometry.Of(r.Shape);
            Matrix4x4 m = Space.ToRaylib(Space.ObjectMatrix(r));
            Matrix4x4.Invert(m, out var inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            uint color = Geometry.Pack(r.Color);
            var (ps, ns, cs) = r.Emissive ? (glowP, glowN, glowC) : (litP, litN, litC);
            for (int i = 0; i < tris.VertexCount; i++)
            {
                Vector3 p = Vector3.Transform(tris.Positions[i], m);
                ps.Add(p);
                ns.Add(Vector3.Normalize(Vector3.TransformNormal(tris.Normals[i], normalMatrix)));
                cs.Add(color);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (litP.Count > 0) cell.Lit = Geometry.Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(litP),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(litN), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(litC));
        if (glowP.Count > 0) cell.Glow = Geometry.Upload(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glowP),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glowN), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(glowC));
        if (litP.Count + glowP.Count > 0)
        {
            // Bounds back in our space (z mirrored) for the view test.
            Vector3 c = (min + max) * 0.5f;
            cell.Center = Space.ToRaylib(c);
            cell.Radius = ((max - min) * 0.5f).Length();
        }
    }

    static void Unload(Cell cell)
    {
        if (cell.Lit is Mesh lit) Raylib.UnloadMesh(lit);
        if (cell.Glow is Mesh glow) Raylib.UnloadMesh(glow);
        cell.Lit = cell.Glow = null;
    }

    /// <summary>Draws the cells the camera can see; returns the number of draw calls.</summary>
    public int Draw(LitShader shader, in ViewVolume view)
    {
        int calls = 0;
        var identity = Space.ForRaylib(Matrix4x4.Identity);
        shader.SetColor(Raylib_cs.Color.White);
        foreach (var cell in cells.Values)
        {
            if (cell.Lit == null && cell.Glow == null) continue;
            if (!view.Sees(cell.Center, cell.Radius)) continue;
            if (cell.Lit is Mesh lit)
            {
                shader.SetEmissive(false);
                Raylib.DrawMesh(lit, shader.Material, identity);
                calls++;
            }
            if (cell.Glow is Mesh glow)
            {
                shader.SetEmissive(true);
                Raylib.DrawMesh(glow, shader.Material, identity);
                calls++;
            }
        }
        shader.SetEmissive(false);
        return calls;
    }

    public void Dispose()
    {
        foreach (var cell in cells.Values) Unload(cell);
        cells.Clear();
        entries.Clear();
    }
}
