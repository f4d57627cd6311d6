using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// Hands the commands drawn so far to the graphics driver without showing them. A frame that is
/// drawn but not shown (the first part of a scene's first frame) is otherwise only queued: a
/// software renderer draws it at the next present, in the next frame, together with the rest, and
/// the split saves nothing. Looked up through SDL's GL loader; does nothing where it is missing.
/// </summary>
internal static unsafe class GlFlush
{
    static delegate* unmanaged<void> _flush;
    static bool _looked;

    /// <summary>With the window's GL context current: starts drawing what has been drawn so far.</summary>
    internal static void Now()
    {
        if (!_looked)
        {
            _looked = true;
            var getProc = (delegate* unmanaged<IntPtr, IntPtr>)Sdl2.Export("SDL_GL_GetProcAddress");
            if (getProc != null)
            {
                var name = Marshal.StringToHGlobalAnsi("glFlush");
                try { _flush = (delegate* unmanaged<void>)getProc(name); }
                finally { Marshal.FreeHGlobal(name); }
            }
        }
        if (_flush != null) _flush();
    }
}
