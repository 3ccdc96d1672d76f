/*
 * Checks SameCore.Of, which takes two images and gives a rectangle in which they agree. Picture
 * draws a base image, optionally with one known difference, and the test compares the plain one
 * with the altered one. Each kind of difference has its own bound on the rectangle's size, and a
 * pixel by pixel pass then confirms that nothing inside it differs.
 */
using Brintel.Desktop;
using SkiaSharp;

namespace Brintel.Tests.Window;

/// <summary>Where two pictures of a turning square agree about their middle: what a frame need not send.</summary>
public class SameCoreTests
{
    public enum Difference { None, Ring, Middle, Corner }

    [Theory]
    [InlineData(SKColorType.Bgra8888, Difference.None)]
    [InlineData(SKColorType.Bgra8888, Difference.Ring)]
    [InlineData(SKColorType.Rgb565, Difference.Ring)]
    [InlineData(SKColorType.Bgra8888, Difference.Middle)]
    [InlineData(SKColorType.Bgra8888, Difference.Corner)]
    public void The_core_holds_no_pixel_that_differs_and_reaches_to_where_they_do(SKColorType type, Difference difference)
    {
        // An odd side gives a true middle pixel, at 50, 50.
        const int side = 101;
        using var a = Picture(type, side, null);
        using var b = Picture(type, side, difference);
        var core = SameCore.Of(a, b);

        switch (difference)
        {
            case Difference.None:
                Assert.Equal(SKRectI.Create(0, 0, side, side), core);
                break;
            case Difference.Middle:
                Assert.True(core.IsEmpty, $"{core}");
                break;
            case Difference.Ring:
                // The ring from 30 to 40 pixels out: the core lies inside it and is about as large as fits.
                Assert.True(core.Contains(side / 2, side / 2));
                // The largest square inside a circle of radius 30 has sides of about 42 pixels; 38
                // leaves room for the ring's soft edge.
                Assert.True(core.Width * core.Height >= 38 * 38, $"{core} is small");
                break;
            case Difference.Corner:
                // One pixel at a corner: the core leaves out its row or its column, and no more.
                Assert.False(core.Contains(2, 3));
                // The changed pixel is at column 2, row 3. Dropping columns 0 to 2 leaves 98 * 101
                // pixels, dropping rows 0 to 3 leaves 101 * 97, which is exactly the bound.
                Assert.True(core.Width * core.Height >= side * (side - 4), $"{core} is small");
                break;
        }
        // Not one pixel in the core differs.
        using var pa = a.PeekPixels();
        using var pb = b.PeekPixels();
        // Right and Bottom are exclusive, and an empty core runs no checks.
        for (int y = core.Top; y < core.Bottom; y++)
            for (int x = core.Left; x < core.Right; x++)
                Assert.Equal(pa.GetPixelColor(x, y), pb.GetPixelColor(x, y));
    }

    [Fact]
    public void Pictures_of_two_sizes_have_no_core()
    {
        using var a = Picture(SKColorType.Bgra8888, 40, null);
        using var b = Picture(SKColorType.Bgra8888, 41, null);
        Assert.True(SameCore.Of(a, b).IsEmpty);
    }

    /// <summary>
    /// A null difference and None draw the same picture, as neither matches a case below. The
    /// caller owns the image, which stays valid after the surface is disposed.
    /// </summary>
    private static SKImage Picture(SKColorType type, int side, Difference? difference)
    {
        // Rgb565 has no alpha channel, so it is declared opaque.
        var info = new SKImageInfo(side, side, type, type == SKColorType.Rgb565 ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF203040));
        using var paint = new SKPaint { Color = new SKColor(0xFFE0A020), IsAntialias = true };
        c.DrawCircle(side / 2f, side / 2f, 20, paint);
        paint.Color = new SKColor(0xFF40C0F0);
        switch (difference)
        {
            case Difference.Ring:
                paint.Style = SKPaintStyle.Stroke;
                // A stroke is centred on its circle, so width 10 at radius 35 covers 30 to 40.
                paint.StrokeWidth = 10;
                c.DrawCircle(side / 2f, side / 2f, 35, paint);
                break;
            case Difference.Middle:
                c.DrawPoint(side / 2, side / 2, paint);
                break;
            case Difference.Corner:
                // Smoothing is off so that the one pixel takes the full colour and its neighbours
                // stay untouched.
                paint.IsAntialias = false;
                c.DrawRect(SKRect.Create(2, 3, 1, 1), paint);
                break;
        }
        return surface.Snapshot();
    }
}
