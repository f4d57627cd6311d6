using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Zorbel.Engine;

/// <summary>
/// The pointer straight from SDL's event queue, so that no press or release is lost between two
/// frames (polling the mouse once a frame misses a click that is pressed and released in between).
/// The mouse's left button and the first finger on a touch screen are one pointer: a finger that
/// goes down while the mouse is held (or the other way round) is ignored, and so are SDL's
/// stand-ins (mouse events made from touches, touches made from the mouse), which would count a
/// touch twice. Events are kept in a fixed ring, oldest first, and handed to the world's pointer
/// once per frame in the order they came.
/// </summary>
internal sealed class SdlPointerEvents
{
    // SDL 2 event types and the fields read from SDL_Event (a 56-byte union).
    internal const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    internal const uint FingerDown = 0x700, FingerUp = 0x701, FingerMotion = 0x702;
    internal const uint TouchMouseId = 0xFFFFFFFF;   // SDL_TOUCH_MOUSEID: a mouse event made from a touch
    internal const long MouseTouchId = -1;           // SDL_MOUSE_TOUCHID: a touch made from the mouse
    internal const int EventSize = 56;
    internal const uint KeyDown = 0x300;
    internal const uint ScancodeF11 = 68;

    enum Kind : byte { Move, Down, Up }
    enum Source : byte { Mouse, Finger }

    readonly struct Item
    {
        public readonly Kind kind; public readonly Source source; public readonly long finger; public readonly float x, y;
        public Item(Kind kind, Source source, long finger, float x, float y) { this.kind = kind; this.source = source; this.finger = finger; this.x = x; this.y = y; }
    }

    const int Capacity = 256;
    readonly Item[] _ring = new Item[Capacity];
    int _head, _count;
    readonly object _lock = new();

    int _f11;

    /// <summary>Presses of F11 (not counting key repeats) since the last call.</summary>
    public int TakeF11Presses()
    {
        lock (_lock) { int n = _f11; _f11 = 0; return n; }
    }

    // Who holds the pointer: none, the mouse, or one finger.
    bool _mouseHeld, _fingerHeld;
    long _finger;

    /// <summary>Reads one SDL event (its bytes) and keeps it if it concerns the pointer.</summary>
    public void Feed(ReadOnlySpan<byte> e)
    {
        if (e.Length < EventSize) return;
        uint type = MemoryMarshal.Read<uint>(e);
        switch (type)
        {
            case KeyDown:
                // The full-screen key, counted here too so that a quick tap of it is not lost either.
                if (MemoryMarshal.Read<uint>(e[16..]) == ScancodeF11 && e[13] == 0) lock (_lock) _f11++;
                return;
            case MouseMotion:
            case MouseButtonDown:
            case MouseButtonUp:
            {
                uint which = MemoryMarshal.Read<uint>(e[12..]);
                if (which == TouchMouseId) return;
                int x = MemoryMarshal.Read<int>(e[20..]), y = MemoryMarshal.Read<int>(e[24..]);
                if (type == MouseMotion) { Add(new Item(Kind.Move, Source.Mouse, 0, x, y)); return; }
                if (e[16] != 1) return;   // the left button only
                Add(new Item(type == MouseButtonDown ? Kind.Down : Kind.Up, Source.Mouse, 0, x, y));
                return;
            }
            case FingerDown:
            case FingerUp:
            case FingerMotion:
            {
                long touch = MemoryMarshal.Read<long>(e[8..]);
                if (touch == MouseTouchId) return;
                long finger = MemoryMarshal.Read<long>(e[16..]);
                float x = MemoryMarshal.Read<float>(e[24..]), y = MemoryMarshal.Read<float>(e[28..]);
                var kind = type == FingerDown ? Kind.Down : type == FingerUp ? Kind.Up : Kind.Move;
                Add(new Item(kind, Source.Finger, finger, x, y));
                return;
            }
        }
    }

    void Add(in Item item)
    {
        lock (_lock)
        {
            if (_count == Capacity)
            {
                // Full (the game has not run a frame for a long time): the oldest movement goes first.
                if (item.kind == Kind.Move) return;
                _head = (_head + 1) % Capacity;
                _count--;
            }
            _ring[(_head + _count) % Capacity] = item;
            _count++;
        }
    }

    /// <summary>
    /// Hands the kept events to the pointer in order. Mouse positions are window pixels from the
    /// top left, fingers fractions of the window; the pointer takes pixels from the bottom left.
    /// </summary>
    public void Deliver(PointerInput pointer, int windowWidth, int windowHeight)
    {
        lock (_lock)
        {
            for (; _count > 0; _count--, _head = (_head + 1) % Capacity)
            {
                var e = _ring[_head];
                var at = e.source == Source.Mouse
                    ? new Vector2(e.x, windowHeight - e.y)
                    : new Vector2(e.x * windowWidth, (1f - e.y) * windowHeight);
                if (e.source == Source.Mouse)
                {
                    if (_fingerHeld) continue;
                    switch (e.kind)
                    {
                        case Kind.Move: pointer.MoveTo(at); break;
                        case Kind.Down: _mouseHeld = true; pointer.Press(at); break;
                        case Kind.Up: if (_mouseHeld) { _mouseHeld = false; pointer.Release(at); } break;
                    }
                }
                else
                {
                    if (_mouseHeld) continue;
                    if (_fingerHeld && e.finger != _finger) continue;   // a second finger
                    switch (e.kind)
                    {
                        case Kind.Move: if (_fingerHeld) pointer.MoveTo(at); break;
                        case Kind.Down: if (!_fingerHeld) { _fingerHeld = true; _finger = e.finger; pointer.Press(at); } break;
                        case Kind.Up: if (_fingerHeld) { _fingerHeld = false; pointer.Release(at); } break;
                    }
                }
            }
        }
    }
}

/// <summary>
/// Calls into the SDL 2 library that MonoGame loaded (the very same one, found through MonoGame's
/// own handle), for what MonoGame does not offer: an event watch and the display's usable area.
/// Every call fails quietly where the library or a function is missing.
/// </summary>
internal static unsafe class Sdl2
{
    static readonly IntPtr _lib = FindLibrary();
    static SdlPointerEvents? _events;

    static IntPtr FindLibrary()
    {
        try
        {
            var t = Kept.MonoGameType("Sdl");
            var f = t?.GetField("NativeLibrary", BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            return f?.GetValue(null) is IntPtr p ? p : IntPtr.Zero;
        }
        catch (Exception) { return IntPtr.Zero; }
    }

    /// <summary>True when MonoGame's handle of the SDL library was found (else every call here does nothing).</summary>
    internal static bool libraryFound => _lib != IntPtr.Zero;

    internal static IntPtr Export(string name) =>
        _lib != IntPtr.Zero && NativeLibrary.TryGetExport(_lib, name, out var p) ? p : IntPtr.Zero;

    /// <summary>Starts watching SDL's events for the pointer; false if that cannot be done here.</summary>
    public static bool WatchPointer(SdlPointerEvents events)
    {
        var add = Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero) return false;
        _events = events;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)add)(&Watch, IntPtr.Zero);
        return true;
    }

    [UnmanagedCallersOnly]
    static int Watch(IntPtr userdata, IntPtr sdlEvent)
    {
        try { _events?.Feed(new ReadOnlySpan<byte>((void*)sdlEvent, SdlPointerEvents.EventSize)); }
        catch (Exception) { }
        return 1;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Rect { public int x, y, w, h; }

    /// <summary>The usable area of a display (without task bars and docks), or null.</summary>
    public static (int x, int y, int w, int h)? UsableBounds(int display)
    {
        var f = Export("SDL_GetDisplayUsableBounds");
        if (f == IntPtr.Zero) return null;
        Rect r;
        if (((delegate* unmanaged<int, Rect*, int>)f)(display, &r) != 0 || r.w <= 0 || r.h <= 0) return null;
        return (r.x, r.y, r.w, r.h);
    }

    /// <summary>The whole area of a display, or null.</summary>
    public static (int x, int y, int w, int h)? DisplayBounds(int display)
    {
        var f = Export("SDL_GetDisplayBounds");
        if (f == IntPtr.Zero) return null;
        Rect r;
        if (((delegate* unmanaged<int, Rect*, int>)f)(display, &r) != 0 || r.w <= 0 || r.h <= 0) return null;
        return (r.x, r.y, r.w, r.h);
    }

    /// <summary>The display a window is on (0 if unknown).</summary>
    public static int DisplayOf(IntPtr window)
    {
        var f = Export("SDL_GetWindowDisplayIndex");
        if (f == IntPtr.Zero || window == IntPtr.Zero) return 0;
        int i = ((delegate* unmanaged<IntPtr, int>)f)(window);
        return i < 0 ? 0 : i;
    }

    /// <summary>The window manager's frame around a window (top, left, bottom, right), zero where there is none.</summary>
    public static (int top, int left, int bottom, int right) Borders(IntPtr window)
    {
        var f = Export("SDL_GetWindowBordersSize");
        if (f == IntPtr.Zero || window == IntPtr.Zero) return (0, 0, 0, 0);
        int t = 0, l = 0, b = 0, r = 0;
        if (((delegate* unmanaged<IntPtr, int*, int*, int*, int*, int>)f)(window, &t, &l, &b, &r) != 0) return (0, 0, 0, 0);
        return (Math.Max(0, t), Math.Max(0, l), Math.Max(0, b), Math.Max(0, r));
    }

    /// <summary>Gives the window its icon from straight-alpha RGBA pixels (rows from the top); false if it cannot be set here.</summary>
    public static bool SetWindowIcon(IntPtr window, byte[] rgba, int w, int h)
    {
        var create = Export("SDL_CreateRGBSurfaceFrom");
        var set = Export("SDL_SetWindowIcon");
        var free = Export("SDL_FreeSurface");
        if (create == IntPtr.Zero || set == IntPtr.Zero || free == IntPtr.Zero || window == IntPtr.Zero || rgba.Length < w * h * 4) return false;
        fixed (byte* px = rgba)
        {
            // The bytes R, G, B, A in memory, as masks of a little-endian 32-bit pixel.
            uint r = BitConverter.IsLittleEndian ? 0x000000FFu : 0xFF000000u, g = BitConverter.IsLittleEndian ? 0x0000FF00u : 0x00FF0000u;
            uint b = BitConverter.IsLittleEndian ? 0x00FF0000u : 0x0000FF00u, a = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
            var surface = ((delegate* unmanaged<void*, int, int, int, int, uint, uint, uint, uint, IntPtr>)create)(px, w, h, 32, w * 4, r, g, b, a);
            if (surface == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, IntPtr, void>)set)(window, surface);
            ((delegate* unmanaged<IntPtr, void>)free)(surface);
        }
        return true;
    }

    public static void SetWindowPosition(IntPtr window, int x, int y)
    {
        var f = Export("SDL_SetWindowPosition");
        if (f != IntPtr.Zero && window != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int, int, void>)f)(window, x, y);
    }
}
