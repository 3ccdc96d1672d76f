using Brintel.Drawing;
using Brintel.Engine;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// The SDL window: where and how large it is, fullscreen or not, whether it is seen and has the focus, and
/// its frame (<see cref="WindowFrame"/>), drawn in its window surface at the window's real pixel size, on a
/// high-density display too, so that art is painted at the size it is seen.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    public const string Title = "Brintel " + AppVersion.Number;

    /// <summary>The window on a first start: one window pixel for each pixel of the game's reference screen.</summary>
    public static (int Width, int Height) DefaultSize(ReferenceScreen screen) => ScreenLayout.ReferenceSize(screen);

    /// <summary>
    /// The smallest window: two thirds of the reference screen, where the smallest caption (12 reference
    /// pixels) is still 8 pixels tall and reads.
    /// </summary>
    public static (int Width, int Height) MinimumSize(ReferenceScreen screen)
    {
        var (width, height) = DefaultSize(screen);
        return (width * 2 / 3, height * 2 / 3);
    }

    /// <summary>The frames a second drawn where the display does not tell its refresh rate.</summary>
    public const double FallbackRefreshRate = 60;

    /// <summary>How the frame reaches the screen, as the log names it.</summary>
    public const string PathName = "window surface";

    private GameWindow(SDL_Window* window, ReferenceScreen screen, Action<string> log)
    {
        Window = window;
        Frame = new WindowFrame(window, screen, log);
    }

    public SDL_Window* Window { get; }

    public WindowFrame Frame { get; }

    /// <summary>Opens the window hidden, where and as large as it was kept (or at the default size).</summary>
    /// <param name="screen">The game's reference screen, which the window's sizes follow.</param>
    /// <param name="log">Where the frame reports a surface it cannot draw in.</param>
    public static GameWindow Open(WindowPlacement? kept, ReferenceScreen screen, Action<string> log)
    {
        var (defaultWidth, defaultHeight) = DefaultSize(screen);
        var smallest = MinimumSize(screen);
        // The window surface in the system's own framebuffer (on X11 shared memory the server reads), not a
        // texture SDL would draw through a renderer of its own: a software GL costs tens of points of CPU.
        SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (kept != null) kept = FitToDisplay(kept, smallest);
        var window = SDL_CreateWindow(Title, kept?.Width ?? defaultWidth, kept?.Height ?? defaultHeight,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null) throw NoWindowException.CreateFailed("window", SDL_GetError());
        SDL_SetWindowMinimumSize(window, smallest.Width, smallest.Height);
        var gw = new GameWindow(window, screen, log);
        if (kept != null)
        {
            // A place on no display any more (a monitor unplugged) is left to the system.
            if (OnSomeDisplay(kept)) SDL_SetWindowPosition(window, kept.X, kept.Y);
            if (kept.Fullscreen) gw.SetFullscreen(true);
        }
        gw.windowed = gw.CurrentRect();
        return gw;
    }

    private bool fullscreen;
    private (int X, int Y, int W, int H) windowed;

    /// <summary>Borderless fullscreen at the desktop's resolution (the screen letterboxes as in a window), or back.</summary>
    public void ToggleFullscreen()
    {
        // A resize and the toggle can arrive in one batch of events: note the windowed size before it is left.
        if (!fullscreen) NotePlacement();
        SetFullscreen(!fullscreen);
    }

    private void SetFullscreen(bool on)
    {
        fullscreen = on;
        SDL_SetWindowFullscreenMode(Window, null);
        SDL_SetWindowFullscreen(Window, on);
    }

    /// <summary>Notes the window's place and size while it is windowed, the ones to come back to.</summary>
    public void NotePlacement()
    {
        if (!fullscreen && (SDL_GetWindowFlags(Window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) == 0) windowed = CurrentRect();
    }

    /// <summary>What the next start opens with: the windowed place and size, and whether it was fullscreen.</summary>
    public WindowPlacement Placement => new(windowed.X, windowed.Y, windowed.W, windowed.H, fullscreen);

    private (int X, int Y, int W, int H) CurrentRect()
    {
        int x, y, w, h;
        SDL_GetWindowPosition(Window, &x, &y);
        SDL_GetWindowSize(Window, &w, &h);
        return (x, y, w, h);
    }

    // Fitted to the usable area of the display the kept place lies on (the primary one for a place on none): a
    // window the screen cannot hold (a file from a larger monitor) is more than the system may be able to make.
    private static WindowPlacement FitToDisplay(WindowPlacement kept, (int Width, int Height) smallest)
    {
        var place = new SDL_Rect { x = kept.X, y = kept.Y, w = kept.Width, h = kept.Height };
        var display = SDL_GetDisplayForRect(&place);
        if (display == 0) display = SDL_GetPrimaryDisplay();
        SDL_Rect area;
        if (display == 0 || !SDL_GetDisplayUsableBounds(display, &area)) return kept;
        var fitted = kept.FitTo(area.x, area.y, area.w, area.h, smallest);
        // A place on no display keeps its size fitted but not its place: OnSomeDisplay leaves it to the system.
        return OnSomeDisplay(kept) ? fitted : fitted with { X = kept.X, Y = kept.Y };
    }

    private static bool OnSomeDisplay(WindowPlacement p)
    {
        using var displays = SDL_GetDisplays();
        if (displays == null) return false;
        for (int i = 0; i < displays.Count; i++)
        {
            SDL_Rect r;
            if (!SDL_GetDisplayBounds(displays[i], &r)) continue;
            if (p.X < r.x + r.w && p.X + p.Width > r.x && p.Y < r.y + r.h && p.Y + p.Height > r.y) return true;
        }
        return false;
    }

    /// <summary>The window's icon, handed to SDL with straight alpha as SDL wants it; an icon that fails is no error.</summary>
    public void SetIcon(SKImage picture)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        var pixelsOfIcon = new byte[info.BytesSize];
        fixed (byte* p = pixelsOfIcon)
        {
            if (!picture.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0)) return;
            var surface = SDL_CreateSurfaceFrom(info.Width, info.Height, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, (IntPtr)p, info.RowBytes);
            if (surface == null) return;
            SDL_SetWindowIcon(Window, surface);
            SDL_DestroySurface(surface);
        }
    }

    public void Show() => SDL_ShowWindow(Window);

    /// <summary>In front of other windows, out of the taskbar if minimised; the window manager may still say no.</summary>
    public void BringToFront()
    {
        // Only a minimised window is restored: a maximised one stays maximised.
        if ((SDL_GetWindowFlags(Window) & SDL_WindowFlags.SDL_WINDOW_MINIMIZED) != 0) SDL_RestoreWindow(Window);
        SDL_RaiseWindow(Window);
    }

    /// <summary>Minimised, unmapped or fully covered: nothing drawn would be seen.</summary>
    public bool Unseen => X11Window.Covered
        || (SDL_GetWindowFlags(Window) & (SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_OCCLUDED)) != 0;

    /// <summary>Whether the window has the keyboard focus.</summary>
    public bool Focused => (SDL_GetWindowFlags(Window) & SDL_WindowFlags.SDL_WINDOW_INPUT_FOCUS) != 0;

    /// <summary>The refresh rate of the display the window is on, or <see cref="FallbackRefreshRate"/> where it says none.</summary>
    public double RefreshRate
    {
        get
        {
            var mode = SDL_GetCurrentDisplayMode(SDL_GetDisplayForWindow(Window));
            return mode != null && mode->refresh_rate > 0 ? mode->refresh_rate : FallbackRefreshRate;
        }
    }

    public void Dispose()
    {
        // The window lets go of its surface first; the frame's own hold on it is then the last.
        SDL_DestroyWindow(Window);
        Frame.Dispose();
    }
}
