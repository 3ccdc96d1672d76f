using System.Runtime.InteropServices;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Asks a window to close the way a window manager's close button does: a WM_DELETE_WINDOW client message.
/// (xdotool's windowclose destroys the window under the program instead, which no player can do.)
/// </summary>
internal static class WindowManagerClose
{
    private const int ClientMessage = 33;

    public static void Send(string display, ulong window) => Send(display, window, clickFirst: false);

    /// <summary>
    /// A click of the first button where the pointer is, then the close request, sent together: the program
    /// finds them back to back in its event queue.
    /// </summary>
    public static void ClickThenClose(string display, ulong window) => Send(display, window, clickFirst: true);

    private static void Send(string display, ulong window, bool clickFirst)
    {
        IntPtr dpy = XOpenDisplay(display);
        if (dpy == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to the X display {display}");
        try
        {
            if (clickFirst && (XTestFakeButtonEvent(dpy, 1, 1, 0) == 0 || XTestFakeButtonEvent(dpy, 1, 0, 0) == 0))
                throw new InvalidOperationException("the click could not be sent");
            var e = new XClientMessageEvent
            {
                Type = ClientMessage,
                Window = window,
                MessageType = XInternAtom(dpy, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (long)XInternAtom(dpy, "WM_DELETE_WINDOW", 0),
                Data1 = 0, // CurrentTime
            };
            if (XSendEvent(dpy, window, 0, 0, ref e) == 0) throw new InvalidOperationException("the close request could not be sent");
            XFlush(dpy);
        }
        finally
        {
            XCloseDisplay(dpy);
        }
    }

    // XClientMessageEvent as laid out on a 64-bit system, padded to the size of the XEvent union (24 longs).
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string display);

    [DllImport("libX11.so.6")]
    private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, ref XClientMessageEvent e);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
