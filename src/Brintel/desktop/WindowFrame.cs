using Brintel.Drawing;
using Brintel.Engine;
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
    // The surface's canvas, taken once: SkiaSharp looks its wrapper up anew on each ask.
    private SKCanvas? canvas;
    private SurfacePixels pixels;
    private bool lost, lossLogged;

    public WindowFrame(SDL_Window* window, ReferenceScreen screen, Action<string> log)
    {
        this.window = window;
        this.log = log;
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        Layout = new ScreenLayout(screen, w, h);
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

    /// <summary>The pixels and rectangles the last <see cref="Push"/> sent (fewer than all of <see cref="LastPushed"/>
    /// where it sent parts of it).</summary>
    public long LastPixels { get; private set; }
    public int LastRectangles { get; private set; }

    /// <summary>The kind of pixels Skia draws the frame in.</summary>
    public SKColorType ColorType => pixels.Info.ColorType;

    public SKCanvas Canvas => canvas ?? throw new InvalidOperationException("the window has no frame");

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

    /// <summary>The most rectangles one push sends.</summary>
    public const int MaxParts = 16;

    /// <summary>Sends the frame's pixels in <paramref name="changed"/> to the screen: only those in
    /// <paramref name="parts"/> where there are some (pixels outside them stayed as they were), all of it where
    /// there are none or too many. False if the update failed (the surface is made anew on the next
    /// <see cref="Fit"/>).</summary>
    public bool Push(SKRectI changed, ReadOnlySpan<SKRectI> parts = default)
    {
        changed.Intersect(new SKRectI(0, 0, PixelWidth, PixelHeight));
        if (!HasArea(changed)) changed = SKRectI.Empty;
        (LastPushed, LastPixels, LastRectangles) = (changed, 0, 0);
        if (changed.IsEmpty || skia == null) return true;
        var whole = changed;
        scoped var send = parts.IsEmpty || parts.Length > MaxParts ? new ReadOnlySpan<SKRectI>(in whole) : parts;
        var areas = stackalloc SDL_Rect[MaxParts];
        int count = 0;
        long sent = 0;
        bool copied = true;
        foreach (var part in send)
        {
            var r = part;
            r.Intersect(changed);
            if (!HasArea(r)) continue;
            areas[count] = new SDL_Rect { x = r.Left, y = r.Top, w = r.Width, h = r.Height };
            copied &= pixels.CopyOut(held, areas[count++]);
            sent += (long)r.Width * r.Height;
        }
        if (!copied || (count > 0 && !SDL_UpdateWindowSurfaceRects(window, areas, count)))
        {
            if (!lossLogged) log("The window's surface was lost: " + SDL_GetError());
            lossLogged = true;
            lost = true;
            LastPushed = SKRectI.Empty;
            return false;
        }
        (LastPixels, LastRectangles) = (sent, count);
        PixelsPushed += sent;
        RectanglesPushed += count;
        return true;
    }

    // SKRectI.IsEmpty holds only for the all-zero rectangle, not for one an intersection leaves without area.
    private static bool HasArea(SKRectI r) => r.Width > 0 && r.Height > 0;

    /// <summary>Sends the whole frame again (the screen lost what it showed: the window was exposed).</summary>
    public bool PushWhole() => Push(new SKRectI(0, 0, PixelWidth, PixelHeight));

    private bool Wrap(SDL_Surface* surface)
    {
        if (SurfacePixels.For(surface) is not { } drawn) return false;
        skia = SKSurface.Create(drawn.Info, drawn.Address, drawn.RowBytes);
        canvas = skia?.Canvas;
        if (skia == null)
        {
            drawn.Dispose();
            return false;
        }
        pixels = drawn;
        surface->refcount++;
        held = surface;
        Format = (SDL_GetPixelFormatName(surface->format) ?? "?").Replace("SDL_PIXELFORMAT_", "", StringComparison.Ordinal);
        if (surface->w != Layout.WindowWidth || surface->h != Layout.WindowHeight) Layout = Layout.Resized(surface->w, surface->h);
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
        canvas = null;
        pixels.Dispose();
        pixels = default;
        // Once the window has let go of it (made anew or destroyed), this reference is the last.
        if (held != null) SDL_DestroySurface(held);
        held = null;
    }

    /// <summary>Lets go of the surface; called after the window is destroyed, which gives up the window's hold.</summary>
    public void Dispose() => Drop(destroy: false);
}
