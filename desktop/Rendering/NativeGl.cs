using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// The GL calls raylib does not wrap, taken from the GL library. Where they cannot be found, a
/// flush does nothing, a fence is always finished and runs of triangles are drawn one call each.
/// </summary>
static unsafe class NativeGl
{
    const int Triangles = 0x0004, UnsignedShort = 0x1403, SyncGpuCommandsComplete = 0x9117, TimeoutExpired = 0x911B;

    static readonly nint library = Load();
    static readonly delegate* unmanaged<void> glFlush = (delegate* unmanaged<void>)Find("glFlush");
    static readonly delegate* unmanaged<int, int*, int, nint*, int, void> glMultiDrawElements =
        (delegate* unmanaged<int, int*, int, nint*, int, void>)Find("glMultiDrawElements");

    static readonly delegate* unmanaged<int, int, nint> glFenceSync = (delegate* unmanaged<int, int, nint>)Find("glFenceSync");
    static readonly delegate* unmanaged<nint, int, ulong, int> glClientWaitSync = (delegate* unmanaged<nint, int, ulong, int>)Find("glClientWaitSync");
    static readonly delegate* unmanaged<nint, void> glDeleteSync = (delegate* unmanaged<nint, void>)Find("glDeleteSync");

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

    /// <summary>Flushes (as <see cref="Flush"/>) and returns a fence that tells when the GPU has done what was flushed; 0 without fences.</summary>
    public static nint FlushWithFence()
    {
        if (glFenceSync == null || glClientWaitSync == null || glDeleteSync == null)
        {
            Flush();
            return 0;
        }
        return glFenceSync(SyncGpuCommandsComplete, 0);
    }

    /// <summary>True when the GPU has done everything before <paramref name="fence"/>, or there is no fence; never waits.</summary>
    public static bool Finished(nint fence) => fence == 0 || glClientWaitSync(fence, 0, 0) != TimeoutExpired;

    public static void Delete(nint fence)
    {
        if (fence != 0) glDeleteSync(fence);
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
