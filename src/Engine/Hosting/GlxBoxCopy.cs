using System.Reflection;
using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// Shows a frame by copying only the boxes drawn again from the window's back buffer to the window
/// (GLX_MESA_copy_sub_buffer) instead of swapping. The back buffer is then never swapped, so it
/// keeps the last frame, and a frame that differs in a few boxes costs those boxes' copies, not a
/// copy of the whole window. Used on X11 (GLX) with Mesa's software renderer only, where a swap
/// is itself a copy to the window without waiting for the display: a box copied there shows
/// nothing a swap would not. With a GPU a swap waits for the display and a copy does not (it could
/// tear), and a copy of the whole window costs it little; without the extension, on Wayland (EGL)
/// or with ZORBEL_COPY_BOXES=0 frames are swapped as before.
/// MonoGame's present still runs every frame (it also frees the textures released since the last);
/// only the swap it ends with is replaced: with boxes planned for this present they are copied,
/// otherwise the buffers are swapped as before and the back buffer no longer counts as the last frame.
/// Where the window loses its pixels (shown again, exposed, restored, resized) the next present
/// copies the whole window.
/// </summary>
internal sealed unsafe class GlxBoxCopy : IBoxPresenter
{
    const int GlxScreen = 0x800C; // GLX_SCREEN
    const uint GlRenderer = 0x1F01;
    const int ZPixmap = 2;
    const uint SdlWindowEventType = 0x200;
    const int MaxBoxes = 16;

    static delegate* unmanaged<IntPtr> _display;
    static delegate* unmanaged<nuint> _drawable;
    static delegate* unmanaged<IntPtr, nuint, int, int, int, int, void> _copy;
    static delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, nuint, int, IntPtr> _getImage;
    static delegate* unmanaged<IntPtr, int> _destroyImage;
    static delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr> _setErrorHandler;
    static int _xErrors;
    static delegate* unmanaged<IntPtr, void> _swap;
    static delegate* unmanaged<IntPtr> _currentWindow;
    static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> _readPixels;
    const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    /// <summary>The boxes the next present copies, x, y (from the bottom, as GL counts), width, height each.</summary>
    static readonly int[] _rects = new int[MaxBoxes * 4];
    static int _count, _width, _height;
    static bool _planned, _backLost = true;
    static volatile bool _windowLost;

    static GlxBoxCopy? _started;

    GlxBoxCopy() { }

    /// <summary>The window lost (some of) its pixels since the last present: the next one copies all of it (false where boxes are not copied).</summary>
    internal static bool lostPixels => _windowLost;

    bool IBoxPresenter.windowLost => _windowLost;

    /// <summary>Presents copied whole, and presents that copied boxes (tests and benchmarks read them).</summary>
    internal static long wholeCopies, boxCopies;

    /// <summary>
    /// With the window's GL context current: starts showing frames by copies of boxes where that
    /// can be done here; null (frames are swapped as before) anywhere else. Every step that
    /// cannot be done here fails quietly.
    /// </summary>
    /// <summary>The field MonoGame's present calls the swap through (SDL_GL_SwapWindow), or null
    /// in a MonoGame without it: then frames are presented whole, as plain MonoGame does.</summary>
    internal static readonly FieldInfo? SwapWindowField = Kept.MonoGameType("Sdl+GL")?.GetField("SwapWindow", BindingFlags.Public | BindingFlags.Static) is { } f
        && typeof(Delegate).IsAssignableFrom(f.FieldType) ? f : null;

    internal static GlxBoxCopy? TryStart()
    {
        if (_started != null) return _started;
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("ZORBEL_COPY_BOXES") == "0") return null;
        try { return Start() ? _started = new GlxBoxCopy() : null; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
                                      or MemberAccessException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    static bool Start()
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return false;
        IntPtr Get(string name) => NativeLibrary.TryGetExport(gl, name, out var p) ? p : IntPtr.Zero;
        IntPtr display = Get("glXGetCurrentDisplay"), drawable = Get("glXGetCurrentDrawable"), context = Get("glXGetCurrentContext"),
            query = Get("glXQueryContext"), extensions = Get("glXQueryExtensionsString"), proc = Get("glXGetProcAddressARB"),
            getString = Get("glGetString"), readPixels = Get("glReadPixels");
        if (display == 0 || drawable == 0 || context == 0 || query == 0 || extensions == 0 || proc == 0 || getString == 0) return false;
        // A GLX context of this window must be current (SDL made one with EGL, or none at all: no GLX here).
        var dpy = ((delegate* unmanaged<IntPtr>)display)();
        var ctx = ((delegate* unmanaged<IntPtr>)context)();
        if (dpy == 0 || ctx == 0 || ((delegate* unmanaged<nuint>)drawable)() == 0) return false;
        int screen = 0;
        if (((delegate* unmanaged<IntPtr, IntPtr, int, int*, int>)query)(dpy, ctx, GlxScreen, &screen) != 0) return false;
        var names = Marshal.PtrToStringAnsi(((delegate* unmanaged<IntPtr, int, IntPtr>)extensions)(dpy, screen)) ?? "";
        if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer")) return false;
        var renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged<uint, IntPtr>)getString)(GlRenderer)) ?? "";
        if (!renderer.StartsWith("llvmpipe", StringComparison.Ordinal) && !renderer.StartsWith("softpipe", StringComparison.Ordinal)) return false;
        IntPtr copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8) copy = ((delegate* unmanaged<byte*, IntPtr>)proc)(name);
        var swap = Sdl2.Export("SDL_GL_SwapWindow");
        var addWatch = Sdl2.Export("SDL_AddEventWatch");
        var currentWindow = Sdl2.Export("SDL_GL_GetCurrentWindow");
        if (copy == 0 || swap == 0 || addWatch == 0 || currentWindow == 0) return false;
        // MonoGame's present ends with a call through this field: it calls Present below from now on.
        var field = SwapWindowField;
        var present = typeof(GlxBoxCopy).GetMethod(nameof(Present), BindingFlags.NonPublic | BindingFlags.Static);
        if (field == null || present == null || !typeof(Delegate).IsAssignableFrom(field.FieldType)) return false;
        var hook = Delegate.CreateDelegate(field.FieldType, present, throwOnBindFailure: false);
        if (hook == null) return false;
        _display = (delegate* unmanaged<IntPtr>)display;
        _drawable = (delegate* unmanaged<nuint>)drawable;
        _copy = (delegate* unmanaged<IntPtr, nuint, int, int, int, int, void>)copy;
        // Reading the window back (the kept frame's check) is optional.
        if (NativeLibrary.TryLoad("libX11.so.6", out var x11)
            && NativeLibrary.TryGetExport(x11, "XGetImage", out var getImage) && NativeLibrary.TryGetExport(x11, "XDestroyImage", out var destroyImage)
            && NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler))
        {
            _setErrorHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr>)setErrorHandler;
            _getImage = (delegate* unmanaged<IntPtr, nuint, int, int, uint, uint, nuint, int, IntPtr>)getImage;
            _destroyImage = (delegate* unmanaged<IntPtr, int>)destroyImage;
        }
        _swap = (delegate* unmanaged<IntPtr, void>)swap;
        _currentWindow = (delegate* unmanaged<IntPtr>)currentWindow;
        _readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)readPixels;
        field.SetValue(null, hook);
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)addWatch)(&WatchWindow, IntPtr.Zero);
        _backLost = true;
        return true;
    }

    /// <summary>True once after the buffers were swapped (and at the start): the back buffer may not hold the last frame.</summary>
    public bool TakeBackLost()
    {
        bool lost = _backLost;
        _backLost = false;
        return lost;
    }

    /// <summary>
    /// After the window changed size: the software renderer looks at the window's size again only
    /// when the buffers are swapped, so they are swapped once, before the frame is drawn at the
    /// new size (the window shows the last frame once more). The back buffer then has the
    /// window's size, and undefined pixels.
    /// </summary>
    public void WindowResized()
    {
        var window = _currentWindow();
        if (window != 0) _swap(window);
    }

    /// <summary>The next present copies these boxes (window pixels from the top left) of a back buffer of the given size.</summary>
    public void PlanBoxes(List<PixelBox> boxes, int width, int height)
    {
        if (boxes.Count == 0 || boxes.Count > MaxBoxes) { PlanWhole(width, height); return; }
        _count = 0; _width = width; _height = height;
        long sum = 0;
        PixelBox all = default;
        foreach (var box in boxes)
        {
            var c = new PixelBox(Math.Clamp(box.left, 0, width), Math.Clamp(box.top, 0, height), Math.Clamp(box.right, 0, width), Math.Clamp(box.bottom, 0, height));
            if (c.empty) continue;
            Add(c);
            sum += c.area;
            all = _count == 1 ? c : all.Union(c);
        }
        // Boxes near each other go in one copy (one request to the display, shown at once) when
        // that copies at most twice their pixels.
        if (_count > 1 && all.area <= 2 * sum) { _count = 0; Add(all); }
        _planned = true;
    }

    static void Add(PixelBox c)
    {
        int i = _count++ * 4;
        _rects[i] = c.left; _rects[i + 1] = _height - c.bottom; _rects[i + 2] = c.right - c.left; _rects[i + 3] = c.bottom - c.top;
    }

    /// <summary>The next present copies the whole back buffer.</summary>
    public void PlanWhole(int width, int height)
    {
        _count = -1; _width = width; _height = height;
        _planned = true;
    }

    /// <summary>
    /// Reads a box of the back buffer with glReadPixels straight into <paramref name="into"/> and
    /// turns its rows the right way up in place (GL counts rows from the bottom). MonoGame's own
    /// read-back allocates a row for that at every call.
    /// </summary>
    public bool ReadBack(PixelBox box, int height, uint[] into)
    {
        int w = box.right - box.left, h = box.bottom - box.top;
        if (_readPixels == null || w <= 0 || h <= 0 || box.left < 0 || box.top < 0 || box.bottom > height || into.Length < w * h) return false;
        fixed (uint* p = into)
        {
            _readPixels(box.left, height - box.bottom, w, h, GlRgba, GlUnsignedByte, p);
            for (int top = 0, bottom = h - 1; top < bottom; top++, bottom--)
            {
                uint* a = p + (long)top * w, b = p + (long)bottom * w;
                for (int x = 0; x < w; x++) (a[x], b[x]) = (b[x], a[x]);
            }
        }
        return true;
    }

    /// <summary>
    /// Reads what the window shows (from the X server) into <paramref name="into"/>, rows from the
    /// top, as R, G, B, A bytes (A 255); false where that cannot be done here.
    /// </summary>
    public bool ReadShown(uint[] into, int width, int height)
    {
        if (_getImage == null || into.Length < width * height) return false;
        var dpy = _display();
        var drawable = dpy != 0 ? _drawable() : 0;
        if (drawable == 0) return false;
        // A window not on the screen just now (hidden, moved off it) cannot be read: the display
        // answers with an error, which would end the program with the default handler.
        _xErrors = 0;
        var before = _setErrorHandler(&CountXError);
        var image = _getImage(dpy, drawable, 0, 0, (uint)width, (uint)height, ~(nuint)0, ZPixmap);
        _setErrorHandler((delegate* unmanaged<IntPtr, IntPtr, int>)before);
        if (image == 0 || _xErrors > 0)
        {
            if (image != 0) _destroyImage(image);
            return false;
        }
        try
        {
            // XImage: width, height (0, 4); data (16); bytes_per_line (44); bits_per_pixel (48); red, green, blue masks (56, 64, 72).
            var p = (byte*)image;
            int w = *(int*)p, h = *(int*)(p + 4), stride = *(int*)(p + 44), bits = *(int*)(p + 48);
            var data = *(byte**)(p + 16);
            if (w != width || h != height || bits != 32 || data == null
                || *(nuint*)(p + 56) != 0xFF0000 || *(nuint*)(p + 64) != 0xFF00 || *(nuint*)(p + 72) != 0xFF) return false;
            for (int y = 0; y < h; y++)
            {
                var row = (uint*)(data + (long)y * stride);
                for (int x = 0; x < w; x++)
                {
                    uint v = row[x];
                    into[y * w + x] = ((v >> 16) & 0xFF) | (v & 0xFF00) | ((v & 0xFF) << 16) | 0xFF000000u;
                }
            }
            return true;
        }
        finally { _destroyImage(image); }
    }

    /// <summary>In place of SDL_GL_SwapWindow, at the end of MonoGame's present.</summary>
    static void Present(IntPtr window)
    {
        var dpy = _planned ? _display() : IntPtr.Zero;
        var drawable = dpy != 0 ? _drawable() : 0;
        if (drawable == 0)
        {
            _planned = false;
            _swap(window);
            _backLost = true;
            return;
        }
        _planned = false;
        if (_count < 0 || _windowLost)
        {
            _windowLost = false;
            _copy(dpy, drawable, 0, 0, _width, _height);
            wholeCopies++;
            return;
        }
        for (int i = 0; i < _count; i++)
            _copy(dpy, drawable, _rects[i * 4], _rects[i * 4 + 1], _rects[i * 4 + 2], _rects[i * 4 + 3]);
        boxCopies++;
    }

    /// <summary>SDL's window events: shown, hidden, exposed, resized, size changed, minimised, maximised, restored leave the window to be copied whole.</summary>
    [UnmanagedCallersOnly]
    static int WatchWindow(IntPtr userdata, IntPtr sdlEvent)
    {
        var e = (byte*)sdlEvent;
        if (*(uint*)e == SdlWindowEventType && e[12] is >= 1 and <= 3 or >= 5 and <= 9) _windowLost = true;
        return 1;
    }

    [UnmanagedCallersOnly]
    static int CountXError(IntPtr display, IntPtr error)
    {
        _xErrors++;
        return 0;
    }
}
