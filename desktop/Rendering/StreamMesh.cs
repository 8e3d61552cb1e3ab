using System.Numerics;
using Raylib_cs;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Plain triangles whose vertices are written anew every frame (the moving solids, the
/// particles): positions, colours and, when asked for, texture coordinates, in buffers that grow
/// to the largest frame seen and are then reused.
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

    /// <summary>Writes this frame's vertices and draws them as triangles with the shader and textures bound.</summary>
    public void Draw(ReadOnlySpan<Vector3> position, ReadOnlySpan<uint> color, ReadOnlySpan<Vector2> texcoord = default)
    {
        int n = position.Length;
        if (n == 0) return;
        if (n > capacity) Allocate(Math.Max(n, capacity * 2));
        fixed (Vector3* p = position) Rlgl.UpdateVertexBuffer(positions, p, n * sizeof(Vector3), 0);
        fixed (uint* c = color) Rlgl.UpdateVertexBuffer(colors, c, n * sizeof(uint), 0);
        if (textured) fixed (Vector2* t = texcoord) Rlgl.UpdateVertexBuffer(texcoords, t, n * sizeof(Vector2), 0);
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
