using System.Numerics;
using Raylib_cs;
using System.Runtime.InteropServices;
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
        public readonly List<Part> Parts = new();
    }

    /// <summary>One uploaded mesh of a cell: lit or glowing, and whether it holds only small pieces.</summary>
    sealed class Part
    {
        public Mesh Mesh;
        public bool Emissive, Small;
        public Vector3 Center;
        public float Radius;
    }

    /// <summary>Pieces smaller than this (bounding radius, metres) are drawn only up to <see cref="SmallDistance"/> of the fog's end.</summary>
    public const float SmallRadius = 1.6f;
    public const float SmallDistance = 0.62f;

    readonly Dictionary<MeshRenderer, Entry> entries = new();
    readonly Dictionary<Key, Cell> cells = new();
    readonly List<MeshRenderer> stale = new();
    long frame;

    public int CellCount => cells.Count;
    public int RebuildsLastFrame { get; private set; }

    /// <summary>True for renderers this batcher draws: static, opaque.</summary>
    public static bool Takes(MeshRenderer r) => r.Static && r.Color.A >= 0.999f;

    /// <summary>Starts a frame: every static renderer is then passed to <see cref="Note"/>, then <see cref="EndFrame"/> rebuilds.</summary>
    public void BeginFrame() => frame++;

    /// <summary>Notes a static renderer of this frame, and whether it changed since the last one.</summary>
    public void Note(MeshRenderer r)
    {
        {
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
    }

    /// <summary>Forgets renderers that were not noted this frame (destroyed) and rebuilds the cells that changed.</summary>
    public void EndFrame()
    {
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

    // Scratch buffers per kind of part: (emissive, small).
    readonly Builder[] builders = [new(false, false), new(false, true), new(true, false), new(true, true)];

    sealed class Builder(bool emissive, bool small)
    {
        public readonly bool Emissive = emissive, Small = small;
        public readonly List<Vector3> P = new(), N = new();
        public readonly List<uint> C = new();
        public readonly List<ushort> I = new();
        public Vector3 Min, Max;

        public void Clear()
        {
            P.Clear(); N.Clear(); C.Clear(); I.Clear();
            Min = new Vector3(float.MaxValue);
            Max = new Vector3(float.MinValue);
        }
    }

    void Rebuild(Cell cell)
    {
        cell.Dirty = false;
        Unload(cell);
        foreach (var b in builders) b.Clear();
        foreach (var r in cell.Members)
        {
            if (!r.Visible || !r.IsActiveAndEnabled) continue;
            Vector3 size = r.Size * r.Transform.LossyScale;
            var shape = Geometry.ForSize(r.Shape, size);
            Matrix4x4 m = Space.ToRaylib(Space.ObjectMatrix(r));
            Matrix4x4.Invert(m, out var inverse);
            Matrix4x4 normalMatrix = Matrix4x4.Transpose(inverse);
            bool small = 0.5f * size.Length() < SmallRadius;
            var b = builders[(r.Emissive ? 2 : 0) + (small ? 1 : 0)];
            // Indices are 16-bit: a full part is uploaded and a new one started.
            if (b.P.Count + shape.Positions.Length > ushort.MaxValue) Flush(cell, b);
            uint color = Geometry.Pack(r.Color);
            int baseIndex = b.P.Count;
            for (int i = 0; i < shape.Positions.Length; i++)
            {
                Vector3 p = Vector3.Transform(shape.Positions[i], m);
                b.P.Add(p);
                b.N.Add(Vector3.Normalize(Vector3.TransformNormal(shape.Normals[i], normalMatrix)));
                b.C.Add(color);
                b.Min = Vector3.Min(b.Min, p);
                b.Max = Vector3.Max(b.Max, p);
            }
            foreach (ushort index in shape.Indices) b.I.Add((ushort)(baseIndex + index));
        }
        foreach (var b in builders) Flush(cell, b);
    }

    static void Flush(Cell cell, Builder b)
    {
        if (b.P.Count == 0) return;
        var mesh = Geometry.Upload(CollectionsMarshal.AsSpan(b.P), CollectionsMarshal.AsSpan(b.N), CollectionsMarshal.AsSpan(b.C), CollectionsMarshal.AsSpan(b.I));
        // Bounds back in our space (z mirrored) for the view test.
        cell.Parts.Add(new Part
        {
            Mesh = mesh, Emissive = b.Emissive, Small = b.Small,
            Center = Space.ToRaylib((b.Min + b.Max) * 0.5f), Radius = ((b.Max - b.Min) * 0.5f).Length(),
        });
        b.Clear();
    }

    static void Unload(Cell cell)
    {
        foreach (var part in cell.Parts) Raylib.UnloadMesh(part.Mesh);
        cell.Parts.Clear();
    }

    /// <summary>Draws the parts the camera can see; returns the number of draw calls.</summary>
    readonly List<(float Key, Part Part)> visible = new();

    public int Draw(LitShader shader, in ViewVolume view, Vector3 eye, out int culled)
    {
        int calls = 0;
        culled = 0;
        var identity = Space.ForRaylib(Matrix4x4.Identity);
        var smallView = view.Nearer(SmallDistance);
        shader.SetColor(Raylib_cs.Color.White);
        visible.Clear();
        foreach (var cell in cells.Values)
        foreach (var part in cell.Parts)
        {
            if (!(part.Small ? smallView : view).Sees(part.Center, part.Radius)) { culled++; continue; }
            // Near and small first, huge (the ground) last: hidden pixels fail the depth test before they are shaded.
            visible.Add((Vector3.Distance(part.Center, eye) + part.Radius, part));
        }
        visible.Sort(static (a, b) => a.Key.CompareTo(b.Key));
        foreach (var (_, part) in visible)
        {
            shader.SetEmissive(part.Emissive);
            Raylib.DrawMesh(part.Mesh, shader.Material, identity);
            calls++;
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
