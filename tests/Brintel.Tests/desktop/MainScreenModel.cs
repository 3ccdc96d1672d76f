using System.Numerics;
using Brintel.Drawing;
using Brintel.Drawing.Tests;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The main scene built headless for a returning player, laid out for the test display: where its objects
/// lie in the window, and what the window must show right after start and once the coin takes taps (any
/// cover over it at start has lifted). Both pictures come from the program's own renderer.
/// </summary>
public sealed class MainScreenModel : IDisposable
{
    /// <summary>How long a Back key on the main screen counts towards the quit dialog, in the game's seconds.</summary>
    public const double BackKeyCount = 1;

    private readonly GameRuntime runtime;
    private readonly ScreenLayout layout = new(Game.BrintelGame.Screen, VirtualDisplay.Width, VirtualDisplay.Height);

    public MainScreenModel()
    {
        var prefs = new MemoryPreferenceStore();
        TestGame.ReturningPlayer(prefs);
        runtime = new GameRuntime(prefs);
        runtime.Start(TestGame.Description());
        var coin = Object("coin");
        runtime.Frame(1f / 60f);
        AtStart = Render();
        for (int i = 0; i < 60 * 30 && layout.HitTest(runtime.ActiveScene, Point("coin")) != coin; i++) runtime.Frame(1f / 60f);
        if (layout.HitTest(runtime.ActiveScene, Point("coin")) is var over && over != coin)
            throw new InvalidOperationException($"the coin never takes the pointer in the headless main scene: {over?.Path ?? "nothing"} lies over it");
        Ready = Render();
        BrintelGame.ResetProcessState();
    }

    public SKBitmap AtStart { get; }
    public SKBitmap Ready { get; }

    /// <summary>An object by name, or by a path of names below a named object ("DialogQuit/card/quit"), shown or not.</summary>
    public GameObject Object(string path)
    {
        var names = path.Split('/');
        var obj = runtime.ActiveScene!.AllObjects().FirstOrDefault(o => o.Name == names[0])
            ?? throw new InvalidOperationException($"the main scene has no object named '{names[0]}'");
        foreach (var n in names.Skip(1))
            obj = obj.Children.FirstOrDefault(c => c.Name == n) ?? throw new InvalidOperationException($"'{obj.Path}' has no child '{n}'");
        return obj;
    }

    /// <summary>
    /// How many presses of Tab, from no focus, reach the object: its place in the keyboard's order of the
    /// main screen, or of a panel (shown for the count as its menu entry shows it).
    /// </summary>
    public int TabsTo(string path, string? panel = null)
    {
        var open = panel == null ? null : Object(panel);
        open?.SetActive(true);
        try
        {
            var order = runtime.Input.Keyboard.Order(runtime.ActiveScene!);
            int at = order.IndexOf(Object(path));
            if (at < 0) throw new InvalidOperationException($"Tab never reaches '{path}': {string.Join(", ", order.Select(o => o.Name))}");
            return at + 1;
        }
        finally
        {
            open?.SetActive(false);
        }
    }

    /// <summary>Where an object lies in window pixels.</summary>
    public ObjectPlacement Place(string path) => layout.Place(Object(path));

    /// <summary>The centre of an object in window pixels.</summary>
    public Vector2 Point(string path) => layout.Place(Object(path)).Center;

    /// <summary>An object's rectangle in window pixels (unturned), in the test display's window or in <paramref name="window"/>.</summary>
    public SKRectI Rect(string path, ScreenLayout? window = null)
    {
        var p = (window ?? layout).Place(Object(path));
        return SKRectI.Round(SKRect.Create(p.Center.X - p.Width / 2, p.Center.Y - p.Height / 2, p.Width, p.Height));
    }

    /// <summary>
    /// Whether a screenshot shows the ready screen rather than the one at start: compared where the two
    /// differ, it is closer to the ready one. True at once when nothing covers the screen at start.
    /// </summary>
    public bool LooksReady(SKBitmap shot) => Nearer(shot, Ready, AtStart, out _, out _);

    /// <summary>
    /// Whether a screenshot is no farther from <paramref name="expected"/> than from <paramref name="other"/>,
    /// compared on a grid where the two differ clearly; <paramref name="differing"/> of <paramref name="all"/>
    /// grid points do.
    /// </summary>
    public static bool Nearer(SKBitmap shot, SKBitmap expected, SKBitmap other, out int differing, out int all)
    {
        long toExpected = 0, toOther = 0;
        differing = all = 0;
        for (int y = 0; y < expected.Height; y += 4)
            for (int x = 0; x < expected.Width; x += 4)
            {
                all++;
                var (e, o) = (expected.GetPixel(x, y), other.GetPixel(x, y));
                if (Distance(e, o) < 60) continue;
                differing++;
                var p = shot.GetPixel(x, y);
                toExpected += Distance(p, e);
                toOther += Distance(p, o);
            }
        return toExpected <= toOther;
    }

    /// <summary>The share of pixels (on a grid) in which a screenshot matches the ready screen within a small tolerance.</summary>
    public double Likeness(SKBitmap shot)
    {
        int same = 0, all = 0;
        for (int y = 0; y < Ready.Height; y += 3)
            for (int x = 0; x < Ready.Width; x += 3)
            {
                all++;
                if (Distance(shot.GetPixel(x, y), Ready.GetPixel(x, y)) <= 30) same++;
            }
        return same / (double)all;
    }

    private static int Distance(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    /// <summary>The ready screen drawn by one renderer at one window size after another, as a window that changes
    /// size draws it (art painted for a size is reused for one a little smaller).</summary>
    public Resizing DrawnInTurn() => new(runtime);

    public sealed class Resizing(GameRuntime runtime) : IDisposable
    {
        private readonly Fonts fonts = new();
        private readonly ArtBook art = new();
        private Renderer? renderer;

        /// <summary>The ready screen in a window of this size; nothing runs a frame, so the screen stays as it is.</summary>
        public SKBitmap At(ScreenLayout window)
        {
            renderer ??= new Renderer(fonts, art);
            var bitmap = new SKBitmap(new SKImageInfo(window.WindowWidth, window.WindowHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(bitmap);
            renderer.Draw(canvas, runtime, window);
            return bitmap;
        }

        public void Dispose()
        {
            renderer?.Dispose();
            art.Dispose();
            fonts.Dispose();
        }
    }

    private SKBitmap Render() => Renderer.Snapshot(runtime, layout);

    public void Dispose()
    {
        AtStart.Dispose();
        Ready.Dispose();
    }
}
