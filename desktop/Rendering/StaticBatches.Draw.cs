using System.Numerics;
using Raylib_cs;
using System.Runtime.InteropServices;
using Snowline.Engine;

namespace Snowline.Desktop.Rendering;

// Uploading built parts to the GPU, and drawing the ones the camera sees.
public sealed partial class StaticBatches
{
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
                ReturnPart(old);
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
            part.Facing.Release();
            if (UploadMeshes) cell.Spare.Add(part);
            else ReturnPart(part);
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
        if (!Drawn(part, eye)) return 0f;
        if (!(part.Small ? smallView : view).Sees(part.Center, part.Radius)) { culled++; return 0f; }
        if (occlusion != null && occlusion.Hides(part.Min, part.Max)) { hidden++; return 0f; }
        // Near and small first, huge (the ground) last: hidden pixels fail the depth test before they are shaded.
        float share = view.ScreenShare(part.Center, part.Radius);
        into.Add((Vector3.Distance(part.Center, eye) + part.Radius, share, part));
        return share;
    }

    // All of a kind is drawn; of the props, the form their cell's distance asks for.
    bool Drawn(Part part, Vector3 eye) => part.Form switch
    {
        Form.All => true,
        Form.Near => !part.Cell!.PropsBeyond(eye, FarFrom),
        Form.Far => part.Cell!.PropsBeyond(eye, FarFrom) && (part.Small || !part.Cell.PropsBeyond(eye, Farthest)),
        _ => part.Cell!.PropsBeyond(eye, Farthest),
    };

    float Farthest => MathF.Max(FarFrom, FarthestFrom);

    /// <summary>The triangles of a cell's parts that a camera at <paramref name="eye"/> would draw, culling aside.</summary>
    internal int TrianglesDrawnFrom(Key k, Vector3 eye)
    {
        CompleteAside();
        return cells.TryGetValue(k, out var c) ? c.Parts.Where(p => Drawn(p, eye)).Sum(p => p.Facing.Triangles) : 0;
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
}
