using SkiaSharp;

namespace Brintel.Bench.Bare;

/// <summary>What the bare window shows: a gradient the size of the window, and a square whose colour steps each frame.</summary>
internal sealed class Picture(int height) : IDisposable
{
    private readonly SKPaint background = new()
    {
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height),
            [new SKColor(0xFF1B3A5C), new SKColor(0xFF0E1420)], SKShaderTileMode.Clamp),
    };

    public void DrawWhole(SKCanvas canvas, int width, int height) => canvas.DrawRect(0, 0, width, height, background);

    /// <summary>
    /// Fills <paramref name="square"/> with the colour of frame <paramref name="frame"/>: every pixel of it new, for
    /// the least drawing (a turned picture would measure Skia, not the way to the screen).
    /// </summary>
    public static void Step(SKCanvas canvas, SKRectI square, long frame)
    {
        canvas.Save();
        canvas.ClipRect(square);
        canvas.DrawColor(new SKColor(0xFF, (byte)(frame * 4), 0x40), SKBlendMode.Src);
        canvas.Restore();
    }

    public void Dispose() => background.Dispose();
}
