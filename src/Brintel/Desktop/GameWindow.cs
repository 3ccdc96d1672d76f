using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// The SDL window and how a frame reaches it: Skia draws into a pixel buffer the size of the window, the
/// buffer is uploaded to a streaming texture (BGRA on both sides) and presented. The buffer has the
/// window's real pixel size, on a high-density display too, so that art is painted at the size it is seen.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    public const string Title = "Brintel " + AppVersion.Number;
    public const int DefaultWidth = (int)Brintel.Engine.ReferenceScreen.Width;
    public const int DefaultHeight = (int)Brintel.Engine.ReferenceScreen.Height;

    private SDL_Texture* texture;
    private void* pixels;
    private SKSurface? surface;
    private int width, height;

    private GameWindow(SDL_Window* window, SDL_Renderer* renderer)
    {
        Window = window;
        Renderer = renderer;
    }

    public SDL_Window* Window { get; }
    public SDL_Renderer* Renderer { get; }

    public int PixelWidth => width;
    public int PixelHeight => height;

    /// <summary>Opens the window hidden, where and as large as it was kept (or at the default size).</summary>
    /// <param name="vsync">Whether presenting waits for the display's refresh.</param>
    public static GameWindow Open(WindowPlacement? kept = null, bool vsync = true)
    {
        var window = SDL_CreateWindow(Title, kept?.Width ?? DefaultWidth, kept?.Height ?? DefaultHeight,
            SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        if (window == null) throw NoWindowException.CreateFailed("window", SDL_GetError());
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            SDL_DestroyWindow(window);
            throw NoWindowException.CreateFailed("renderer for the window", SDL_GetError());
        }
        SDL_SetRenderVSync(renderer, vsync ? 1 : 0);
        SDL_SetWindowMinimumSize(window, 180, 320);
        var gw = new GameWindow(window, renderer);
        if (kept != null)
        {
            // A place on no display any more (a monitor unplugged) is left to the system.
            if (OnSomeDisplay(kept)) SDL_SetWindowPosition(window, kept.X, kept.Y);
            if (kept.Fullscreen) gw.SetFullscreen(true);
        }
        gw.windowed = gw.CurrentRect();
        gw.Fit();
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

    /// <summary>Minimised, unmapped or fully covered: nothing drawn would be seen.</summary>
    public bool Unseen => (SDL_GetWindowFlags(Window) & (SDL_WindowFlags.SDL_WINDOW_MINIMIZED | SDL_WindowFlags.SDL_WINDOW_HIDDEN | SDL_WindowFlags.SDL_WINDOW_OCCLUDED)) != 0;

    public string RendererName => SDL_GetRendererName(Renderer) ?? "?";

    /// <summary>Makes the pixel buffer and texture match the window's size in pixels; true if they changed.</summary>
    public bool Fit()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(Window, &w, &h);
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height && surface != null) return false;
        FreeFrame();
        texture = SDL_CreateTexture(Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
        if (texture == null) throw new InvalidOperationException("no texture for the frame: " + SDL_GetError());
        pixels = NativeMemory.AllocZeroed((nuint)w * (nuint)h * 4);
        // SDL's ARGB8888 is packed in a 32-bit word: in memory on a little-endian machine that is B, G, R, A,
        // which is Skia's BGRA8888.
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
        surface = SKSurface.Create(info, (IntPtr)pixels, w * 4) ?? throw new InvalidOperationException("no drawing surface for the frame");
        width = w;
        height = h;
        return true;
    }

    public SKCanvas Canvas => (surface ?? throw new InvalidOperationException("the window has no frame")).Canvas;

    public ScreenLayout Layout() => new(width, height);

    /// <summary>Shows the whole frame.</summary>
    public void Present() => Present(new SKRectI(0, 0, width, height));

    /// <summary>Shows the frame, of which only the pixels in <paramref name="changed"/> are new (none when it is empty).</summary>
    public void Present(SKRectI changed)
    {
        changed.Intersect(new SKRectI(0, 0, width, height));
        if (!changed.IsEmpty)
        {
            surface!.Canvas.Flush();
            var area = new SDL_Rect { x = changed.Left, y = changed.Top, w = changed.Width, h = changed.Height };
            byte* first = (byte*)pixels + ((long)changed.Top * width + changed.Left) * 4;
            SDL_UpdateTexture(texture, &area, (IntPtr)first, width * 4);
        }
        // The frame covers the whole window (stretched while a resize is under way), so nothing is cleared first.
        SDL_RenderTexture(Renderer, texture, null, null);
        SDL_RenderPresent(Renderer);
    }

    private void FreeFrame()
    {
        surface?.Dispose();
        surface = null;
        if (texture != null) SDL_DestroyTexture(texture);
        texture = null;
        if (pixels != null) NativeMemory.Free(pixels);
        pixels = null;
    }

    public void Dispose()
    {
        FreeFrame();
        SDL_DestroyRenderer(Renderer);
        SDL_DestroyWindow(Window);
    }
}
