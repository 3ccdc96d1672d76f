using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// The frame in SDL's window surface: Skia draws straight into the surface's pixels, which stay as drawn
/// from frame to frame, and only the rectangles that changed are sent to the screen. No GL context is made
/// for it. A surface SDL made anew (the window's size in pixels changed) or one whose update failed is
/// noticed on the next <see cref="Fit"/>, which wraps the new one; its canvas is then a new one too, so the
/// renderer draws the whole frame into it. The surface is in pixels, on a high-density display too.
/// </summary>
public sealed unsafe class WindowFrame : IDisposable
{
    private readonly SDL_Window* window;
    private readonly Action<string> log;
    // The surface this frame wraps, held by a reference of its own so that one SDL makes anew never lands at
    // the same address: a changed pointer is a new surface.
    private SDL_Surface* held;
    private SKSurface? skia;
    private SurfacePixels pixels;
    private bool lost, lossLogged;

    public WindowFrame(SDL_Window* window, Action<string> log)
    {
        this.window = window;
        this.log = log;
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        Layout = new ScreenLayout(w, h);
    }

    public int PixelWidth { get; private set; }
    public int PixelHeight { get; private set; }

    /// <summary>The layout of the frame's size, made anew only when the size changes.</summary>
    public ScreenLayout Layout { get; private set; }

    /// <summary>The surface's pixel format, as SDL names it ("XRGB8888").</summary>
    public string Format { get; private set; } = "";

    /// <summary>Pixels sent to the screen so far, and in how many rectangles.</summary>
    public long PixelsPushed { get; private set; }
    public long RectanglesPushed { get; private set; }

    /// <summary>What the last <see cref="Push"/> sent: empty when it sent nothing.</summary>
    public SKRectI LastPushed { get; private set; }

    /// <summary>The part of <see cref="LastPushed"/> the last push left out: empty when it sent all of it.</summary>
    public SKRectI LastLeftOut { get; private set; }

    /// <summary>The kind of pixels Skia draws the frame in.</summary>
    public SKColorType ColorType => pixels.Info.ColorType;

    public SKCanvas Canvas => (skia ?? throw new InvalidOperationException("the window has no frame")).Canvas;

    /// <summary>
    /// Makes the frame wrap the window's surface as it is now. Returns false when there is none to draw
    /// into (logged once until one comes back); <paramref name="remade"/> says the frame was wrapped anew, so
    /// nothing of the last one is on it.
    /// </summary>
    public bool Fit(out bool remade)
    {
        remade = false;
        if (lost) Drop(destroy: true);
        var surface = SDL_GetWindowSurface(window);
        if (surface == held && skia != null) return true;
        Drop(destroy: false);
        if (surface == null || !Wrap(surface))
        {
            if (!lossLogged) log("The window has no surface to draw in: " + SDL_GetError());
            lossLogged = true;
            lost = true;
            return false;
        }
        lossLogged = false;
        remade = true;
        return true;
    }

    /// <summary>Sends the frame's pixels in <paramref name="changed"/> to the screen but for those in
    /// <paramref name="leftOut"/> (pixels that stayed as they were: the rest goes in up to four rectangles
    /// around them); false if the update failed (the surface is made anew on the next <see cref="Fit"/>).</summary>
    public bool Push(SKRectI changed, SKRectI leftOut = default)
    {
        changed.Intersect(new SKRectI(0, 0, PixelWidth, PixelHeight));
        if (!HasArea(changed)) changed = SKRectI.Empty;
        leftOut.Intersect(changed);
        LastPushed = changed;
        LastLeftOut = HasArea(leftOut) ? leftOut : SKRectI.Empty;
        if (changed.IsEmpty || skia == null) return true;
        var areas = stackalloc SDL_Rect[4];
        int count = 0;
        long sent = 0;
        if (!HasArea(leftOut)) Add(areas, ref count, ref sent, changed);
        else
        {
            Add(areas, ref count, ref sent, new SKRectI(changed.Left, changed.Top, changed.Right, leftOut.Top));
            Add(areas, ref count, ref sent, new SKRectI(changed.Left, leftOut.Top, leftOut.Left, leftOut.Bottom));
            Add(areas, ref count, ref sent, new SKRectI(leftOut.Right, leftOut.Top, changed.Right, leftOut.Bottom));
            Add(areas, ref count, ref sent, new SKRectI(changed.Left, leftOut.Bottom, changed.Right, changed.Bottom));
        }
        bool copied = true;
        for (int i = 0; i < count; i++) copied &= pixels.CopyOut(held, areas[i]);
        if (!copied || (count > 0 && !SDL_UpdateWindowSurfaceRects(window, areas, count)))
        {
            if (!lossLogged) log("The window's surface was lost: " + SDL_GetError());
            lossLogged = true;
            lost = true;
            LastPushed = LastLeftOut = SKRectI.Empty;
            return false;
        }
        PixelsPushed += sent;
        RectanglesPushed += count;
        return true;
    }

    private static void Add(SDL_Rect* areas, ref int count, ref long sent, SKRectI r)
    {
        if (!HasArea(r)) return;
        areas[count++] = new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height };
        sent += (long)r.Width * r.Height;
    }

    // SKRectI.IsEmpty holds only for the all-zero rectangle, not for one an intersection leaves without area.
    private static bool HasArea(SKRectI r) => r.Width > 0 && r.Height > 0;

    /// <summary>Sends the whole frame again (the screen lost what it showed: the window was exposed).</summary>
    public bool PushWhole() => Push(new SKRectI(0, 0, PixelWidth, PixelHeight));

    private bool Wrap(SDL_Surface* surface)
    {
        if (SurfacePixels.For(surface) is not { } drawn) return false;
        skia = SKSurface.Create(drawn.Info, drawn.Address, drawn.RowBytes);
        if (skia == null)
        {
            drawn.Dispose();
            return false;
        }
        pixels = drawn;
        surface->refcount++;
        held = surface;
        Format = (SDL_GetPixelFormatName(surface->format) ?? "?").Replace("SDL_PIXELFORMAT_", "", StringComparison.Ordinal);
        if (surface->w != Layout.WindowWidth || surface->h != Layout.WindowHeight) Layout = new ScreenLayout(surface->w, surface->h);
        PixelWidth = surface->w;
        PixelHeight = surface->h;
        return true;
    }

    // Lets go of the wrapped surface; destroying the window's own as well makes SDL build a new one.
    private void Drop(bool destroy)
    {
        if (destroy) SDL_DestroyWindowSurface(window);
        lost = false;
        skia?.Dispose();
        skia = null;
        pixels.Dispose();
        pixels = default;
        // Once the window has let go of it (made anew or destroyed), this reference is the last.
        if (held != null) SDL_DestroySurface(held);
        held = null;
    }

    /// <summary>Lets go of the surface; called after the window is destroyed, which gives up the window's hold.</summary>
    public void Dispose() => Drop(destroy: false);
}
