using System.Runtime.InteropServices;
using Raylib_cs;

namespace Snowline.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the GPU now instead of at the end of the frame. On a CPU
/// rasteriser (Mesa llvmpipe) its threads then shade the first part of the scene while this
/// thread still submits the rest, where otherwise they would wait for the present. Where the GL
/// library cannot be found it does nothing but finish raylib's batch.
/// </summary>
static unsafe class GpuFlush
{
    static readonly delegate* unmanaged<void> glFlush = Find();

    static delegate* unmanaged<void> Find()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }

    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (glFlush != null) glFlush();
    }
}
