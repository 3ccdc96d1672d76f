using Brintel.Desktop;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Tests.Desktop;

/// <summary>SDL's video in this process, on its offscreen driver: windows with real window surfaces and no display.</summary>
public sealed class OffscreenVideo : IDisposable
{
    public OffscreenVideo()
    {
        SDL_SetHint(SDL_HINT_VIDEO_DRIVER, "offscreen");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO)) throw new InvalidOperationException("SDL's offscreen video did not start: " + SDL_GetError());
    }

    public void Dispose() => SDL_Quit();
}

/// <summary>
/// The window's frame in SDL's window surface: what it sends and counts, and a surface made anew (a new size
/// in pixels, an update that failed) noticed and wrapped again, so the next frame is drawn whole.
/// </summary>
public sealed unsafe class WindowFrameTests : IClassFixture<OffscreenVideo>
{
    private readonly List<string> log = new();

    [Fact]
    public void Sends_and_counts_only_the_changed_rectangle_inside_the_window_and_nothing_for_an_empty_one()
    {
        using var window = GameWindow.Open(null, Game.BrintelGame.Screen, log.Add);
        var frame = window.Frame;
        Assert.True(frame.Fit(out bool remade));
        Assert.True(remade);
        Assert.Equal(GameWindow.DefaultSize(Game.BrintelGame.Screen), (frame.PixelWidth, frame.PixelHeight));
        Assert.Same(frame.Layout, frame.Layout);

        Assert.True(frame.Push(SKRectI.Create(10, 20, 30, 40)));
        // Reaching past the window's edge: only the part inside goes out.
        Assert.True(frame.Push(SKRectI.Create(530, 950, 30, 30)));
        Assert.Equal(SKRectI.Create(530, 950, 10, 10), frame.LastPushed);
        Assert.True(frame.Push(SKRectI.Empty));
        Assert.True(frame.LastPushed.IsEmpty);

        Assert.Equal(30 * 40 + 10 * 10, frame.PixelsPushed);
        Assert.Equal(2, frame.RectanglesPushed);

        // Parts of the rectangle: only what they hold inside it goes, each part on its own.
        Assert.True(frame.Push(SKRectI.Create(100, 100, 100, 100), [SKRectI.Create(100, 100, 100, 20), SKRectI.Create(180, 150, 50, 10), SKRectI.Create(0, 0, 5, 5)]));
        Assert.Equal((SKRectI.Create(100, 100, 100, 100), 100 * 20 + 20 * 10, 2), (frame.LastPushed, frame.LastPixels, frame.LastRectangles));
        // Parts that hold nothing of it: nothing goes.
        Assert.True(frame.Push(SKRectI.Create(100, 100, 10, 10), [SKRectI.Create(0, 0, 5, 5)]));
        Assert.Equal((0, 0), (frame.LastPixels, frame.LastRectangles));
        Assert.Equal(30 * 40 + 10 * 10 + 100 * 20 + 20 * 10, frame.PixelsPushed);
        Assert.Equal(2 + 2, frame.RectanglesPushed);
        Assert.True(frame.Fit(out remade));
        Assert.False(remade);
        Assert.Empty(log);
    }

    [Fact]
    public void A_failed_update_and_a_new_size_each_give_a_new_surface_and_a_new_canvas()
    {
        using var window = GameWindow.Open(null, Game.BrintelGame.Screen, log.Add);
        var frame = window.Frame;
        Assert.True(frame.Fit(out _));
        var canvas = frame.Canvas;

        // The surface taken from under the frame: the update fails, is logged, and the next fit makes another.
        SDL_DestroyWindowSurface(window.Window);
        Assert.False(frame.Push(SKRectI.Create(0, 0, 8, 8)));
        Assert.Equal(0, frame.PixelsPushed);
        Assert.Contains(log, l => l.StartsWith("The window's surface was lost", StringComparison.Ordinal));
        Assert.True(frame.Fit(out bool remade));
        Assert.True(remade);
        Assert.NotSame(canvas, frame.Canvas);
        Assert.True(frame.Push(SKRectI.Create(0, 0, 8, 8)));

        // A new size in pixels: SDL drops its surface, and the frame wraps the new one at the new size.
        canvas = frame.Canvas;
        var layout = frame.Layout;
        Assert.True(SDL_SetWindowSize(window.Window, 400, 700));
        SDL_PumpEvents();
        Assert.True(frame.Fit(out remade));
        Assert.True(remade);
        Assert.Equal((400, 700), (frame.PixelWidth, frame.PixelHeight));
        Assert.Equal((400, 700), (frame.Layout.WindowWidth, frame.Layout.WindowHeight));
        Assert.NotSame(layout, frame.Layout);
        Assert.NotSame(canvas, frame.Canvas);
        frame.Canvas.Clear(SKColors.Red);
        Assert.True(frame.PushWhole());
        Assert.Equal(64 + 400 * 700, frame.PixelsPushed);
        Assert.Single(log);
    }

    [Theory]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888, SKColorType.Bgra8888, SKAlphaType.Opaque)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SKColorType.Bgra8888, SKAlphaType.Premul)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888, SKColorType.Rgba8888, SKAlphaType.Opaque)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SKColorType.Rgba8888, SKAlphaType.Premul)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_RGB565, SKColorType.Rgb565, SKAlphaType.Opaque)]
    // In memory A, B, G, R and X, R, G, B: no Skia type has them.
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_RGBA8888, null, null)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_BGRX8888, null, null)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_XRGB2101010, null, null)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_RGB24, null, null)]
    [InlineData(SDL_PixelFormat.SDL_PIXELFORMAT_BGR565, null, null)]
    public void Skia_draws_straight_into_the_formats_whose_bytes_it_knows(SDL_PixelFormat format, SKColorType? type, SKAlphaType? alpha)
    {
        var direct = SurfacePixels.Direct(format);
        Assert.Equal(type, direct?.Type);
        Assert.Equal(alpha, direct?.Alpha);
    }
}
