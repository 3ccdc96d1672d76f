using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// An X protocol error is a line in the log, not the end of the program. Xlib's own handler prints the
/// error and exits with status 1, skipping the program's way out (the store flushed, the session record
/// finished). SDL reaches a window that is already gone in one known case: when the window closes, SDL
/// withdraws it and handles the events still queued, and a ConfigureNotify among them makes it query the
/// window's parent and translate coordinates through it; that parent is the window manager's frame,
/// which the manager destroys as it lets the window go, so the translation can fail with BadWindow.
/// A window destroyed under the program (by another client: SDL hears nothing of it) shows as errors on
/// the window itself; the loop then ends the game as a close does. A lost connection to the X server is
/// still fatal (Xlib's I/O error handler), as it must be.
/// </summary>
internal static unsafe class X11Errors
{
    private static Action<string>? log;
    private static delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> previous;
    private static bool installed;
    private static ulong watched;
    private static volatile bool windowLost;

    private const byte BadWindow = 3, BadDrawable = 9;

    /// <summary>Set once an error said that the game's window no longer exists.</summary>
    public static bool WindowLost => windowLost;

    /// <summary>Logs X errors from now on; nothing where SDL does not run on X11.</summary>
    public static void Survive(Action<string> logLine)
    {
        if (installed || SDL_GetCurrentVideoDriver() != "x11") return;
        log = logLine;
        previous = XSetErrorHandler(&Handle);
        installed = true;
    }

    /// <summary>Errors on this window from now on mean that it is gone.</summary>
    public static void Watch(SDL_Window* window)
    {
        if (installed) watched = (ulong)SDL_GetNumberProperty(SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
    }

    /// <summary>Gives Xlib its previous handler back, once SDL has closed the display.</summary>
    public static void Restore()
    {
        if (!installed) return;
        XSetErrorHandler(previous);
        installed = false;
        log = null;
        watched = 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Handle(IntPtr display, XErrorEvent* e)
    {
        if (watched != 0 && e->ResourceId.Value == watched && e->ErrorCode is BadWindow or BadDrawable) windowLost = true;
        try
        {
            log?.Invoke($"X error {e->ErrorCode} on request {e->RequestCode}.{e->MinorCode} for resource 0x{e->ResourceId.Value:x}: ignored");
        }
        catch (Exception)
        {
            // Nothing may escape into Xlib.
        }
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public CULong ResourceId;
        public CULong Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport("libX11.so.6")]
    private static extern delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, XErrorEvent*, int> handler);
}
