using System;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Lode.Raylib
{
    /// <summary>
    /// glFlush, which raylib does not wrap: it hands what has been drawn so far to the GL now. A
    /// software rasteriser (Mesa's llvmpipe) starts filling a frame only when it is handed over; at
    /// the swap that is after the main thread has set up every triangle. Handed over in pieces, its
    /// threads fill one piece while the main thread sets up the next.
    /// </summary>
    internal static unsafe class GlFlush
    {
        private static readonly string[] s_libraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

        private static readonly delegate* unmanaged<void> s_flush = Find();

        private static delegate* unmanaged<void> Find()
        {
            foreach (var name in s_libraries)
                if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f)) return (delegate* unmanaged<void>)f;
            Log.Info($"No GL library with glFlush among {string.Join(", ", s_libraries)}: each frame goes to the GL whole, at the swap");
            return null;
        }

        /// <summary>Sends raylib's pending batch, then flushes.</summary>
        public static void Now()
        {
            Rlgl.DrawRenderBatchActive();
            if (s_flush != null) s_flush();
        }
    }
}
