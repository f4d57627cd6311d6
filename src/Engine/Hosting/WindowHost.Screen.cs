using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Zorbel.Engine;

// The window's size, full screen, and the pointer from SDL's events.
public sealed partial class WindowHost
{
    /// <summary>The largest window the game opens with; smaller where the display's usable area is smaller.</summary>
    public static (int width, int height) maxWindowSize { get; set; } = (1280, 720);

    (int w, int h) _windowed = (1280, 720);
    Point _windowedAt;
    int _shownFrames;
    (int top, int left, int bottom, int right) _fittedBorders = (-1, -1, -1, -1);
    bool _fullScreen, _fullScreenByWindowManager;
    SdlPointerEvents? _sdlPointer;

    /// <summary>True while the game fills the display (F11).</summary>
    public bool isFullScreen => _fullScreen;

    /// <summary>The largest 16:9 size within (w, h) and <see cref="maxWindowSize"/>.</summary>
    internal static (int w, int h) Fit16x9(int w, int h)
    {
        w = Math.Min(w, maxWindowSize.width);
        h = Math.Min(h, maxWindowSize.height);
        int fw = w, fh = (int)(w * 9L / 16);
        if (fh > h) { fh = h; fw = (int)(h * 16L / 9); }
        return (Math.Max(fw, 16), Math.Max(fh, 9));
    }

    /// <summary>Before the window shows: the largest 16:9 size in the display's usable area.</summary>
    void ChooseWindowSize()
    {
        var usable = Sdl2.UsableBounds(Sdl2.DisplayOf(Window.Handle));
        var (w, h) = usable is { } u ? Fit16x9(u.w, u.h) : Fit16x9(maxWindowSize.width, maxWindowSize.height);
        _windowed = (w, h);
        _graphics.PreferredBackBufferWidth = w;
        _graphics.PreferredBackBufferHeight = h;
    }

    /// <summary>
    /// While the window is new: a window manager's frame becomes known some frames after the
    /// window shows. The window with its frame must fit the usable area too; it is then set in the
    /// middle of that area.
    /// </summary>
    void FitShownWindow()
    {
        if (_fullScreen || _shownFrames > 120) return;
        _shownFrames++;
        var handle = Window.Handle;
        var borders = Sdl2.Borders(handle);
        if (borders == _fittedBorders) return;
        _fittedBorders = borders;
        var usable = Sdl2.UsableBounds(Sdl2.DisplayOf(handle));
        if (usable is not { } u) return;
        var (top, left, bottom, right) = borders;
        var (w, h) = Fit16x9(u.w - left - right, u.h - top - bottom);
        if (w != _windowed.w || h != _windowed.h || Window.ClientBounds.Width != w || Window.ClientBounds.Height != h)
        {
            _windowed = (w, h);
            _graphics.PreferredBackBufferWidth = w;
            _graphics.PreferredBackBufferHeight = h;
            _graphics.ApplyChanges();
        }
        Window.Position = new Point(u.x + left + (u.w - left - right - w) / 2, u.y + top + (u.h - top - bottom - h) / 2);
    }

    /// <summary>F11: in a window, full screen; in full screen, what the game says (it may ask first), else back to the window.</summary>
    void FullScreenKey()
    {
        if (!_fullScreen || !Application.PressFullScreenKey()) ToggleFullScreen();
    }

    /// <summary>
    /// F11: the game fills the display at the display's own resolution (no mode switch), and F11
    /// again brings the window back as it was. Where a window manager frames the window it is
    /// asked for a full screen; without one the window itself loses its frame and covers the display.
    /// </summary>
    void ToggleFullScreen()
    {
        var handle = Window.Handle;
        if (!_fullScreen)
        {
            var b = Window.ClientBounds;
            if (b.Width > 0 && b.Height > 0) _windowed = (b.Width, b.Height);
            _windowedAt = Window.Position;
            var display = Sdl2.DisplayBounds(Sdl2.DisplayOf(handle));
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            var (dx, dy, dw, dh) = display ?? (0, 0, mode.Width, mode.Height);
            _fullScreenByWindowManager = Sdl2.Borders(handle) != (0, 0, 0, 0);
            _graphics.PreferredBackBufferWidth = dw;
            _graphics.PreferredBackBufferHeight = dh;
            if (_fullScreenByWindowManager)
            {
                _graphics.HardwareModeSwitch = false;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
            else
            {
                Window.IsBorderless = true;
                _graphics.ApplyChanges();
                Window.Position = new Point(dx, dy);
            }
            _fullScreen = true;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowed.w;
            _graphics.PreferredBackBufferHeight = _windowed.h;
            if (_fullScreenByWindowManager) _graphics.IsFullScreen = false;
            else Window.IsBorderless = false;
            _graphics.ApplyChanges();
            Window.Position = _windowedAt;
            _fullScreen = false;
        }
    }

    /// <summary>Presses and releases from SDL's event queue, so that none is lost between frames.</summary>
    void WatchPointer()
    {
        var events = new SdlPointerEvents();
        if (Sdl2.WatchPointer(events)) _sdlPointer = events;
    }
}
