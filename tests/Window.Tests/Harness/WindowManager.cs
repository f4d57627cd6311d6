using System.Runtime.InteropServices;

namespace Zorbel.WindowTests;

/// <summary>
/// What a window manager does when the window's close button is clicked: it sends the window a
/// WM_DELETE_WINDOW client message (Xvfb runs no window manager, so the test sends it itself).
/// </summary>
public static unsafe partial class WindowManager
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nint XOpenDisplay(string name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")] private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, void* ev);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);

    const int ClientMessage = 33;

    [StructLayout(LayoutKind.Sequential)]
    struct XClientMessageEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public nint display;
        public nint window;
        public nint message_type;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    /// <summary>Asks the window to close, as the close button of a window manager does.</summary>
    public static void Close(string displayName, string windowId)
    {
        nint d = XOpenDisplay(displayName);
        if (d == 0) throw new InvalidOperationException($"cannot open display {displayName}");
        try
        {
            var ev = new XClientMessageEvent
            {
                type = ClientMessage,
                display = d,
                window = (nint)long.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture),
                message_type = XInternAtom(d, "WM_PROTOCOLS", 0),
                format = 32,
                l0 = XInternAtom(d, "WM_DELETE_WINDOW", 0),
            };
            // The event union is 24 longs; send a full-sized buffer.
            var buffer = stackalloc nint[24];
            *(XClientMessageEvent*)buffer = ev;
            _ = XSendEvent(d, ev.window, 0, 0, buffer);
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }
}
