/*
 * Bundles fonts, art, renderer, canvas and bitmap so that a test can draw many frames with the
 * same caches and read the pixels from Bitmap.
 */
using Brintel.Desktop;
using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Tests.Window;

/// <summary>A renderer that keeps its art and text between frames, drawing into one bitmap of the reference size.</summary>
internal sealed class Offscreen : IDisposable
{
    private readonly Fonts fonts = new();
    private readonly SKCanvas canvas;

    public Offscreen()
    {
        // Property initialisers run before the constructor body, so Art and Bitmap already exist
        // here.
        Renderer = new Renderer(fonts, Art);
        canvas = new SKCanvas(Bitmap);
    }

    public ScreenLayout Layout { get; } = new(Game.BrintelGame.Screen, 540, 960);
    public ArtBook Art { get; } = new();
    public Renderer Renderer { get; }
    public SKBitmap Bitmap { get; } = new(new SKImageInfo(540, 960, SKColorType.Bgra8888, SKAlphaType.Premul));

    public void Draw(GameRuntime runtime) => Renderer.Draw(canvas, runtime, Layout);

    public SKRectI DrawChanges(GameRuntime runtime) => Renderer.DrawChanges(canvas, runtime, Layout);

    public void Dispose()
    {
        // Users go before what they use: the canvas before its bitmap, the renderer before its art
        // and fonts.
        canvas.Dispose();
        Bitmap.Dispose();
        Renderer.Dispose();
        Art.Dispose();
        fonts.Dispose();
    }
}
