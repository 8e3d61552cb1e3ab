using System.Numerics;
using Raylib_cs;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Plain triangles whose vertices are written anew every frame (the moving solids, the
/// particles): positions, colours and, when asked for, texture coordinates, in arrays here and
/// buffers on the GPU that grow to the largest frame seen and are then reused.
/// </summary>
sealed unsafe class StreamMesh : IDisposable
{
    // Where raylib binds the attributes of every shader it loads.
    const uint PositionAt = 0, TexcoordAt = 1, ColorAt = 3;
    const int Float = 0x1406, UnsignedByte = 0x1401;

    readonly bool textured;
    uint vao, positions, colors, texcoords;
    int capacity;

    public StreamMesh(bool textured) => this.textured = textured;

    /// <summary>This frame's vertices so far: the first <see cref="Count"/> of each array.</summary>
    public Vector3[] Positions = new Vector3[1024];
    public uint[] Colors = new uint[1024];
    /// <summary>Texture coordinates, kept only for a textured stream.</summary>
    public Vector2[] Texcoords = [];
    public int Count;

    /// <summary>Makes room for <paramref name="more"/> vertices after <see cref="Count"/>, keeping those written.</summary>
    public void Reserve(int more)
    {
        int needed = Count + more;
        if (needed <= Positions.Length && (!textured || needed <= Texcoords.Length)) return;
        int size = Math.Max(needed, Positions.Length * 2);
        Array.Resize(ref Positions, size);
        Array.Resize(ref Colors, size);
        if (textured) Array.Resize(ref Texcoords, size);
    }

    /// <summary>Writes this frame's vertices to the GPU and draws them as triangles with the shader and textures bound; the next frame starts empty.</summary>
    public void Draw()
    {
        int n = Count;
        Count = 0;
        if (n == 0) return;
        if (n > capacity) Allocate(Math.Max(n, capacity * 2));
        fixed (Vector3* p = Positions) Rlgl.UpdateVertexBuffer(positions, p, n * sizeof(Vector3), 0);
        fixed (uint* c = Colors) Rlgl.UpdateVertexBuffer(colors, c, n * sizeof(uint), 0);
        if (textured) fixed (Vector2* t = Texcoords) Rlgl.UpdateVertexBuffer(texcoords, t, n * sizeof(Vector2), 0);
        Rlgl.EnableVertexArray(vao);
        Rlgl.DrawVertexArray(0, n);
        Rlgl.DisableVertexArray();
    }

    void Allocate(int vertices)
    {
        Release();
        capacity = vertices;
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        positions = Stream(PositionAt, vertices * sizeof(Vector3), 3, Float, normalized: false);
        colors = Stream(ColorAt, vertices * sizeof(uint), 4, UnsignedByte, normalized: true);
        if (textured) texcoords = Stream(TexcoordAt, vertices * sizeof(Vector2), 2, Float, normalized: false);
        Rlgl.DisableVertexArray();
    }

    static uint Stream(uint at, int bytes, int components, int type, bool normalized)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute(at, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(at);
        return id;
    }

    void Release()
    {
        if (vao == 0) return;
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(colors);
        if (textured) Rlgl.UnloadVertexBuffer(texcoords);
        Rlgl.UnloadVertexArray(vao);
        vao = 0;
        capacity = 0;
    }

    public void Dispose() => Release();
}
