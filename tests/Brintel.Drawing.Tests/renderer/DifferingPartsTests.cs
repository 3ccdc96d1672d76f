/*
 * Compares pictures made by Picture, which differ in a known shape, and checks the rectangles
 * DifferingParts.Of reports for them. Of writes into an array the caller supplies and returns how
 * many entries it filled. A pixel-by-pixel comparison then serves as the reference: each differing
 * pixel must lie in some rectangle, and the total area must stay within a small multiple of their
 * number.
 */
using SkiaSharp;

namespace Brintel.Drawing.Tests;

/// <summary>Where two pictures of a turning square differ: all a frame needs to copy and send.</summary>
public class DifferingPartsTests
{
    /// <summary>
    /// None draws the same picture as passing null.
    /// </summary>
    public enum Difference { None, Ring, Middle, Corner }

    [Theory]
    [InlineData(SKColorType.Bgra8888, Difference.None)]
    [InlineData(SKColorType.Bgra8888, Difference.Ring)]
    [InlineData(SKColorType.Rgb565, Difference.Ring)]
    [InlineData(SKColorType.Bgra8888, Difference.Middle)]
    [InlineData(SKColorType.Bgra8888, Difference.Corner)]
    public void The_parts_hold_every_pixel_that_differs_and_little_else(SKColorType type, Difference difference)
    {
        const int side = 101;
        using var a = Picture(type, side, null);
        using var b = Picture(type, side, difference);
        // Only the first entries, as many as Of returns, hold results; the rest of the array is
        // cut off.
        var parts = new SKRectI[2 * DifferingParts.Bands];
        var found = parts.AsSpan(0, DifferingParts.Of(a, b, parts)).ToArray();

        using var pa = a.PeekPixels();
        using var pb = b.PeekPixels();
        int differing = 0;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
                if (pa.GetPixelColor(x, y) != pb.GetPixelColor(x, y))
                {
                    differing++;
                    Assert.True(found.Any(p => p.Contains(x, y)), $"{x},{y} differs and is in no part");
                }
        // Overlapping parts would count twice, so overlap also uses up the allowance.
        long area = found.Sum(p => (long)p.Width * p.Height);
        switch (difference)
        {
            case Difference.None:
                Assert.Empty(found);
                break;
            case Difference.Ring:
                // The ring from 30 to 40 pixels out: neither the middle nor the corners are sent.
                Assert.DoesNotContain(found, p => p.Contains(side / 2, side / 2) || p.Contains(2, 2) || p.Contains(side - 3, side - 3));
                // The ring covers about 2,200 pixels, so the limit is near 4,400. One rectangle
                // around the whole ring, some 80x80 = 6,400, would fail.
                Assert.True(area < 2 * differing, $"{area} pixels sent for {differing} that differ");
                break;
            case Difference.Middle or Difference.Corner:
                // A single pixel differs here, so at most 4 may be sent.
                Assert.True(area <= 4 * differing, $"{area} pixels sent for {differing} that differ");
                break;
        }
    }

    [Fact]
    public void Pictures_of_two_sizes_differ_everywhere()
    {
        using var a = Picture(SKColorType.Bgra8888, 40, null);
        using var b = Picture(SKColorType.Bgra8888, 41, null);
        var parts = new SKRectI[2 * DifferingParts.Bands];
        // Sizes that do not match give one part, as large as the first picture, which is the
        // smaller one here.
        Assert.Equal(1, DifferingParts.Of(a, b, parts));
        Assert.Equal(SKRectI.Create(0, 0, 40, 40), parts[0]);
    }

    private static SKImage Picture(SKColorType type, int side, Difference? difference)
    {
        // Rgb565 has no alpha channel, so its pictures are declared opaque.
        var info = new SKImageInfo(side, side, type, type == SKColorType.Rgb565 ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF203040));
        using var paint = new SKPaint { Color = new SKColor(0xFFE0A020), IsAntialias = true };
        c.DrawCircle(side / 2f, side / 2f, 20, paint);
        paint.Color = new SKColor(0xFF40C0F0);
        // Without antialiasing the added shape has hard edges, and the 1x1 rectangles below change
        // exactly one pixel.
        paint.IsAntialias = false;
        switch (difference)
        {
            case Difference.Ring:
                paint.Style = SKPaintStyle.Stroke;
                // A stroke 10 wide on a radius of 35 spans 30 to 40, clear of the circle of radius
                // 20.
                paint.StrokeWidth = 10;
                c.DrawCircle(side / 2f, side / 2f, 35, paint);
                break;
            case Difference.Middle:
                c.DrawRect(SKRect.Create(side / 2, side / 2, 1, 1), paint);
                break;
            case Difference.Corner:
                c.DrawRect(SKRect.Create(2, 3, 1, 1), paint);
                break;
        }
        // The image outlives the surface disposed here, and the caller must dispose it.
        return surface.Snapshot();
    }
}
