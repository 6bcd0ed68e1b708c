using System.Runtime.InteropServices;

namespace Mirrowisp.Game.Tests.Smoke;

/// <summary>
/// What a desktop does to a window, for a display without a window manager: take the focus away, minimise it
/// (the state a window manager would set) and ask it to close (the close button's message).
/// </summary>
internal sealed class X11Desktop : IDisposable
{
    private readonly nint display;

    public X11Desktop(string name)
    {
        display = XOpenDisplay(name);
        if (display == 0) throw new InvalidOperationException($"cannot open the X display {name}");
    }

    // Xlib reports a failed request through its error handler, not through what these calls return, so their
    // results are dropped; XSync waits until the server has handled the request.

    /// <summary>Gives the keyboard to the root window: the game's window loses the focus.</summary>
    public void TakeFocusAway()
    {
        _ = XSetInputFocus(display, XDefaultRootWindow(display), RevertToPointerRoot, CurrentTime);
        _ = XSync(display, false);
    }

    public void Focus(ulong window)
    {
        _ = XSetInputFocus(display, (nint)window, RevertToPointerRoot, CurrentTime);
        _ = XSync(display, false);
    }

    /// <summary>Marks the window iconic (minimised), as a window manager does through WM_STATE.</summary>
    public void Minimise(ulong window) => SetWmState(window, IconicState);

    public void Restore(ulong window) => SetWmState(window, NormalState);

    private void SetWmState(ulong window, long state)
    {
        nint atom = XInternAtom(display, "WM_STATE", false);
        long[] data = { state, 0 };
        _ = XChangeProperty(display, (nint)window, atom, atom, 32, PropModeReplace, data, 2);
        _ = XSync(display, false);
    }

    /// <summary>Sends WM_DELETE_WINDOW, what the close button of a window manager sends.</summary>
    public void Close(ulong window)
    {
        var ev = new XClientMessageEvent
        {
            type = ClientMessage,
            window = (nint)window,
            message_type = XInternAtom(display, "WM_PROTOCOLS", false),
            format = 32,
            l0 = XInternAtom(display, "WM_DELETE_WINDOW", false),
            l1 = CurrentTime,
        };
        // The one result that means something: zero when the event could not be made into a request.
        if (XSendEvent(display, (nint)window, false, 0, ref ev) == 0) throw new InvalidOperationException("the close message could not be sent");
        _ = XSync(display, false);
    }

    /// <summary>The colour of one pixel of a window (red, green, blue), read back from the server.</summary>
    public (byte r, byte g, byte b) Pixel(ulong window, int x, int y)
    {
        nint image = XGetImage(display, (nint)window, x, y, 1, 1, ~0UL, ZPixmap);
        if (image == 0) throw new InvalidOperationException($"the pixel ({x}, {y}) of window {window} cannot be read");
        try
        {
            // XImage: data at 16, bits_per_pixel at 48 (64-bit layout); a 24- or 32-bit ZPixmap holds blue, green, red.
            nint data = Marshal.ReadIntPtr(image, 16);
            int bits = Marshal.ReadInt32(image, 48);
            if (bits != 32 && bits != 24) throw new InvalidOperationException($"{bits} bits per pixel");
            return (Marshal.ReadByte(data, 2), Marshal.ReadByte(data, 1), Marshal.ReadByte(data, 0));
        }
        finally
        {
            _ = XFree(Marshal.ReadIntPtr(image, 16));
            _ = XFree(image);
        }
    }

    public void Dispose() => _ = XCloseDisplay(display);

    private const int ClientMessage = 33, PropModeReplace = 0, RevertToPointerRoot = 1, ZPixmap = 2;
    private const long CurrentTime = 0, NormalState = 1, IconicState = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public nint serial;
        public int send_event;
        public nint display;
        public nint window;
        public nint message_type;
        public int format;
        public long l0, l1, l2, l3, l4;
        // XEvent is a union of 24 longs; the client message is shorter.
        public long pad0, pad1, pad2, pad3, pad4, pad5, pad6, pad7, pad8, pad9, pad10, pad11;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(nint display, nint window, int revertTo, long time);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, bool discard);
    [DllImport("libX11.so.6")] private static extern nint XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(nint display, nint window, nint property, nint type, int format, int mode, long[] data, int elements);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, nint window, bool propagate, long mask, ref XClientMessageEvent ev);
}
