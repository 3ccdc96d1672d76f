using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing.Tests;

/// <summary>A renderer that keeps its art and text between frames, drawing into one bitmap of the reference size
/// (of 8 bits a channel, or of the pixels given).</summary>
internal sealed class Offscreen : IDisposable
{
    private readonly Fonts fonts = new();
    private readonly SKCanvas canvas;
    private readonly SKColorType colorType;

    public Offscreen(SKColorType colorType = SKColorType.Bgra8888)
    {
        this.colorType = colorType;
        Bitmap = new SKBitmap(new SKImageInfo(540, 960, colorType, colorType == SKColorType.Rgb565 ? SKAlphaType.Opaque : SKAlphaType.Premul));
        Renderer = new Renderer(fonts, Art);
        canvas = new SKCanvas(Bitmap);
    }

    public ScreenLayout Layout { get; } = new(Game.BrintelGame.Screen, 540, 960);
    public ArtBook Art { get; } = new();
    public Renderer Renderer { get; }
    public SKBitmap Bitmap { get; }

    public void Draw(GameRuntime runtime) => Renderer.Draw(canvas, runtime, Layout);

    public SKRectI DrawChanges(GameRuntime runtime) => Renderer.DrawChanges(canvas, runtime, Layout, colorType);

    public void Dispose()
    {
        canvas.Dispose();
        Bitmap.Dispose();
        Renderer.Dispose();
        Art.Dispose();
        fonts.Dispose();
    }
}
