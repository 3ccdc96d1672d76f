using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// What the host asks of X11 beyond SDL, through one hook that sees each X event before SDL does: the
/// repeated copies of a click are dropped (<see cref="RepeatedClicks"/>), and whether the window is fully
/// covered by other windows is noted, which SDL does not track on X11 (it reports only a minimised or
/// unmapped window as occluded). Under a compositing window manager no window counts as covered. Nothing
/// of this runs where SDL is not on X11.
/// </summary>
internal static unsafe class X11Window
{
    private const int GenericEvent = 35, VisibilityNotify = 15;
    private const int VisibilityFullyObscured = 2;
    private const int VisibilityChangeMask = 1 << 16;

    private static ulong watched;
    private static bool covered;

    /// <summary>Set while other windows cover the whole window.</summary>
    public static bool Covered => covered;

    public static void Attach(SDL_Window* window)
    {
        if (SDL_GetCurrentVideoDriver() != "x11") return;
        var props = SDL_GetWindowProperties(window);
        var display = SDL_GetPointerProperty(props, SDL_PROP_WINDOW_X11_DISPLAY_POINTER, IntPtr.Zero);
        var xwindow = (ulong)SDL_GetNumberProperty(props, SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0);
        if (display == IntPtr.Zero || xwindow == 0) return;
        RepeatedClicks.Filter(window, display);
        // SDL selects the events it handles; the window's visibility is asked for beside them.
        XWindowAttributes attributes;
        if (XGetWindowAttributes(display, new CULong((nuint)xwindow), &attributes) != 0)
            XSelectInput(display, new CULong((nuint)xwindow), new CLong(attributes.YourEventMask.Value | VisibilityChangeMask));
        watched = xwindow;
        SDL_SetX11EventHook(&Hook, IntPtr.Zero);
    }

    /// <summary>Stops looking at the window's events, before it goes.</summary>
    public static void Detach()
    {
        if (watched == 0) return;
        SDL_SetX11EventHook(null, IntPtr.Zero);
        RepeatedClicks.Stop();
        watched = 0;
        covered = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static SDLBool Hook(IntPtr userdata, IntPtr xevent)
    {
        int type = *(int*)xevent;
        if (type == GenericEvent) return !RepeatedClicks.Repeats(xevent);
        if (type == VisibilityNotify)
        {
            var e = (XVisibilityEvent*)xevent;
            if (e->Window.Value == watched) covered = e->State == VisibilityFullyObscured;
        }
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XVisibilityEvent
    {
        public int Type;
        public CULong Serial;
        public int SendEvent;
        public IntPtr Display;
        public CULong Window;
        public int State;
    }

    // Xlib's XWindowAttributes, whole: the call fills all of it.
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X, Y, Width, Height, BorderWidth, Depth;
        public IntPtr Visual;
        public CULong Root;
        public int Class, BitGravity, WinGravity, BackingStore;
        public CULong BackingPlanes, BackingPixel;
        public int SaveUnder;
        public CULong Colormap;
        public int MapInstalled, MapState;
        public CLong AllEventMasks, YourEventMask, DoNotPropagateMask;
        public int OverrideRedirect;
        public IntPtr Screen;
    }

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(IntPtr display, CULong window, XWindowAttributes* attributes);

    [DllImport("libX11.so.6")]
    private static extern int XSelectInput(IntPtr display, CULong window, CLong mask);
}
