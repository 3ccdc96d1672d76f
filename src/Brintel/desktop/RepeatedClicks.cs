using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// One click of the hand is one click on X11. SDL takes mouse buttons from XInput2 for every device: the
/// physical (slave) device's event and the master pointer's copy of the same event. While both arrive
/// interleaved, SDL's button state drops the copy; but under a window manager that grabs the button to
/// focus on click (openbox), the master's events are held by the grab and replayed after the physical
/// device's press and release were already delivered, so a zero-length click arrives as two whole
/// clicks. Here, before SDL sees an X event (<see cref="X11Window"/>'s hook), the master's copy of a button event SDL has already taken
/// from the physical device (same kind, button and source device) is dropped. A copy replayed after a grab
/// may carry a later server time than the device's event (a press held by the grab is stamped as late as the
/// release that followed it), so a copy stands for the oldest such event taken at most
/// <see cref="CopyLag"/> before it. Each taken event stands for one copy, so two real clicks are still
/// two, and a copy that SDL had not taken (the window was not focused, so SDL ignored the device's own event)
/// still goes through.
/// </summary>
internal static unsafe class RepeatedClicks
{
    private const int XI_ButtonPress = 4, XI_ButtonRelease = 5;

    // The device events SDL took and whose master copies are still to come, newest over oldest.
    private static readonly Taken[] taken = new Taken[16];
    private static int next;
    private static int xinputOpcode = -1;
    private static SDL_Window* window;

    /// <summary>How much later than the device's event its master copy may be stamped, in milliseconds.</summary>
    public const uint CopyLag = 20;

    internal readonly record struct Taken(int Type, int Button, int Source, ulong Time);

    /// <summary>Filters the window's button events from now on, where the display has XInput2.</summary>
    public static void Filter(SDL_Window* gameWindow, IntPtr display)
    {
        if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0) return;
        xinputOpcode = opcode;
        window = gameWindow;
    }

    public static void Stop() => window = null;

    /// <summary>Whether a generic event is the master pointer's copy of a button event SDL already took.</summary>
    public static bool Repeats(IntPtr xevent)
    {
        var cookie = (XGenericEventCookie*)xevent;
        var head = cookie->Event;
        if (window == null || head.Extension != xinputOpcode || cookie->Data == null) return false;
        if (head.EvType != XI_ButtonPress && head.EvType != XI_ButtonRelease) return false;
        var e = (XIDeviceEvent*)cookie->Data;
        var key = new Taken(head.EvType, e->Detail, e->SourceId, e->Time.Value);
        if (e->DeviceId == e->SourceId)
        {
            // SDL takes a device's own button events only while the window has the mouse and the keyboard.
            if (SDL_GetMouseFocus() == window && SDL_GetKeyboardFocus() == window)
            {
                taken[next] = key;
                next = (next + 1) % taken.Length;
            }
            return false;
        }
        int copied = -1;
        for (int i = 0; i < taken.Length; i++)
            if (IsCopy(key, taken[i]) && (copied < 0 || Lag(taken[i], key) > Lag(taken[copied], key))) copied = i;
        if (copied < 0) return false;
        taken[copied] = default;
        return true;
    }

    /// <summary>Whether a master event can be the copy of a device event SDL took: the same kind, button and
    /// source device, stamped at the same time or at most <see cref="CopyLag"/> later.</summary>
    internal static bool IsCopy(Taken copy, Taken device) =>
        device.Type != 0 && copy.Type == device.Type && copy.Button == device.Button && copy.Source == device.Source
        && Lag(device, copy) <= CopyLag;

    // Server times are 32-bit milliseconds that wrap: the difference is taken in the same width.
    private static uint Lag(Taken device, Taken copy) => unchecked((uint)copy.Time - (uint)device.Time);

    // The leading fields of Xlib's XGenericEventCookie and XInput2's XIDeviceEvent, which begin alike
    // (C long is CLong/CULong).
    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEvent
    {
        public int Type;
        public CULong Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public XGenericEvent Event;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIDeviceEvent
    {
        public XGenericEvent Event;
        public CULong Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);
}
