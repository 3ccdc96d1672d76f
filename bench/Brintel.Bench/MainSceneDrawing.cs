using BenchmarkDotNet.Attributes;
using Brintel.Drawing;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Bench;

/// <summary>
/// One Skia frame of the main scene at the reference size: drawn whole with its art already painted and
/// cached; drawn as the window draws a settled frame, as changes (the spinner's turn alone); and the first
/// frame, which paints the art.
/// </summary>
[MemoryDiagnoser]
public class MainSceneDrawing
{
    private GameRuntime runtime = null!;
    private Fonts fonts = null!;
    private ArtBook art = null!;
    private Renderer renderer = null!;
    private SKBitmap bitmap = null!;
    private SKCanvas canvas = null!;
    private readonly ScreenLayout layout = new(BrintelGame.Screen, 540, 960);

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        // A returning player with nothing waiting: the main screen with nothing over it.
        prefs.SetInt(PrefKeys.IsFirst, 1);
        prefs.SetInt(DailyRewards.LastClaimKey, 9999_12_31);
        runtime = new HeadlessHost(prefs)
            .Start(BrintelGame.Description(new GameSettings { SiteAddress = "http://127.0.0.1:9", SearchAddress = "http://127.0.0.1:9" }))
            .Runtime;
        for (int i = 0; i < 300; i++) runtime.Frame(1f / 60f); // past the loading cover
        fonts = new Fonts();
        art = new ArtBook();
        renderer = new Renderer(fonts, art);
        bitmap = new SKBitmap(new SKImageInfo(layout.WindowWidth, layout.WindowHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        canvas = new SKCanvas(bitmap);
        renderer.Draw(canvas, runtime, layout);
    }

    [Benchmark(Description = "main scene, cached art")]
    public void CachedFrame()
    {
        renderer.Draw(canvas, runtime, layout);
        canvas.Flush();
    }

    [Benchmark(Description = "main scene, a settled frame's changes")]
    public void ChangedFrame()
    {
        runtime.Frame(1f / 60f);
        renderer.DrawChanges(canvas, runtime, layout);
        canvas.Flush();
    }

    [Benchmark(Description = "main scene, art painted anew")]
    public void FirstFrame()
    {
        using var fresh = new ArtBook();
        using var r = new Renderer(fonts, fresh);
        r.Draw(canvas, runtime, layout);
        canvas.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        canvas.Dispose();
        bitmap.Dispose();
        renderer.Dispose();
        art.Dispose();
        fonts.Dispose();
    }
}
