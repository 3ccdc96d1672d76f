using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>
/// Readies the drawing code while the game's scene is still being built on another thread: a small scene of its
/// own with one of everything a frame draws (a panel, a picture, a turned picture, a label, a field), drawn off
/// screen with fonts and art of its own. The first real frame then finds the code compiled and Skia started.
/// </summary>
internal static class DrawingWarmUp
{
    public static void Run()
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("warm-up", scene =>
        {
            var root = scene.Add(new GameObject("root") { Space = Space.Canvas, Size = new Vector2(120, 120) });
            var panel = root.AddComponent<Panel>();
            (panel.Color, panel.CornerRadius, panel.BorderWidth, panel.BorderColor) = (0x80102030, 12, 2, 0xFFFFFFFF);
            root.AddComponent<Label>().Text = "0.0001 DOGE";
            var picture = new GameObject("picture") { Size = new Vector2(40, 40) };
            picture.AddComponent<Image>().Art = "coin";
            root.AddChild(picture);
            var turned = new GameObject("turned") { Size = new Vector2(40, 40), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1) };
            turned.AddComponent<Image>().Art = "coin";
            root.AddChild(turned);
            var field = new GameObject("field") { Size = new Vector2(100, 30) };
            field.AddComponent<InputField>().Placeholder = "amount";
            root.AddChild(field);
        });
        runtime.LoadScene("warm-up");
        using var fonts = new Fonts();
        using var art = new ArtBook();
        using var renderer = new Renderer(fonts, art);
        using var bitmap = new SKBitmap(new SKImageInfo(120, 120, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        var layout = new ScreenLayout(120, 120);
        for (int i = 0; i < 3; i++) renderer.Draw(canvas, runtime, layout);
    }
}
