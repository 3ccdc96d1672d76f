using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Bench.Bare;

/// <summary>
/// The window-surface yardstick, the least this platform does to show a changing spinner: Skia draws into
/// SDL's window surface, and each frame only a 200x200 square is filled anew and pushed to the screen
/// (SDL_UpdateWindowSurfaceRects). No renderer and no GL: the surface is the platform's own (on X11 shared
/// memory put to the server), never one SDL backs with a texture.
/// </summary>
internal sealed unsafe class SurfaceFrames : IFrames
{
    public const int Side = 200;

    private readonly SDL_Window* window;
    private readonly Picture picture;
    private SKSurface? surface;
    private SKRectI square;

    public SurfaceFrames(SDL_Window* window, Picture picture)
    {
        this.window = window;
        this.picture = picture;
        Fit();
    }

    public static void ChooseSurface() => SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");

    public string Name => "window surface";

    public void Next(long frame)
    {
        Picture.Step(surface!.Canvas, square, frame);
        var area = new SDL_Rect { x = square.Left, y = square.Top, w = square.Width, h = square.Height };
        SDL_UpdateWindowSurfaceRects(window, &area, 1);
    }

    public void Whole() => SDL_UpdateWindowSurface(window);

    /// <summary>A new size makes a new surface (the old one is gone): wrapped and drawn whole.</summary>
    public void Resized()
    {
        Fit();
        Whole();
    }

    private void Fit()
    {
        surface?.Dispose();
        var s = SDL_GetWindowSurface(window);
        if (s == null) throw new InvalidOperationException("no window surface: " + SDL_GetError());
        // XRGB8888 and ARGB8888 are B, G, R, X/A in memory on a little-endian machine: Skia's BGRA8888.
        if (s->format is not (SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888))
            throw new InvalidOperationException($"the window surface is {s->format}, not 32-bit BGRA");
        surface = SKSurface.Create(new SKImageInfo(s->w, s->h, SKColorType.Bgra8888, SKAlphaType.Opaque), s->pixels, s->pitch)
                  ?? throw new InvalidOperationException("the window surface cannot be drawn on");
        picture.DrawWhole(surface.Canvas, s->w, s->h);
        int side = Math.Min(Side, Math.Min(s->w, s->h));
        square = SKRectI.Create((s->w - side) / 2, (s->h - side) / 2, side, side);
    }

    public void Dispose() => surface?.Dispose();
}
