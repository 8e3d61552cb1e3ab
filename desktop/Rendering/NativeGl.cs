using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The two GL calls raylib does not wrap, taken from the GL library. Where it cannot be found,
/// a flush does nothing and runs of triangles are drawn one call each.
/// </summary>
static unsafe class NativeGl
{
    const int Triangles = 0x0004, UnsignedShort = 0x1403;

    static readonly nint library = Load();
    static readonly delegate* unmanaged<void> glFlush = (delegate* unmanaged<void>)Find("glFlush");
    static readonly delegate* unmanaged<int, int*, int, nint*, int, void> glMultiDrawElements =
        (delegate* unmanaged<int, int*, int, nint*, int, void>)Find("glMultiDrawElements");

    static nint Load()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib)) return lib;
        return 0;
    }

    static nint Find(string name) => library != 0 && NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;

    /// <summary>
    /// Hands what has been drawn so far to the GPU now instead of at the end of the frame. On a CPU
    /// rasteriser (Mesa llvmpipe) its threads then shade the first part of the scene while this
    /// thread still submits the rest, where otherwise they would wait for the present. Raylib's
    /// batch is left alone: between raw draws it would change the shader.
    /// </summary>
    public static void Flush()
    {
        if (glFlush != null) glFlush();
    }

    /// <summary>Draws runs of the bound vertex array's 16-bit indexed triangles (first triangle, count) in one call.</summary>
    public static void DrawTriangleRuns(ReadOnlySpan<int> firstTriangle, ReadOnlySpan<int> triangles, int runs)
    {
        if (glMultiDrawElements == null)
        {
            for (int i = 0; i < runs; i++) Rlgl.DrawVertexArrayElements(firstTriangle[i] * 3, triangles[i] * 3, null);
            return;
        }
        int* counts = stackalloc int[runs];
        nint* offsets = stackalloc nint[runs];
        for (int i = 0; i < runs; i++)
        {
            counts[i] = triangles[i] * 3;
            offsets[i] = firstTriangle[i] * 3 * sizeof(ushort);
        }
        glMultiDrawElements(Triangles, counts, UnsignedShort, offsets, runs);
    }
}
