using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// The game's pictures, painted from Skia primitives by name and kept as images: a picture is painted once
/// for a size in pixels and blitted from then on (a full-screen gradient costs milliseconds a frame, a
/// blit a fraction of one). A size a little smaller than one already painted reuses that image, so art
/// that grows and shrinks (a pulsing coin) settles into a handful of images. Unknown names draw as a
/// neutral rounded rectangle.
/// </summary>
public sealed partial class ArtBook : IDisposable
{
    /// <summary>How much larger a painted image may be than the size asked for and still be used for it.</summary>
    private const float ReuseSlack = 1.04f;
    /// <summary>The longest side, in pixels, of a picture the book paints.</summary>
    public const int MaxSide = 4096;
    private const long MaxCachedBytes = 96L << 20;
    // A picture not drawn for this many frames (20 s at 60 a second) is let go: the loading cover's art once
    // it has lifted, art that only a kept group's picture shows now. Drawn again, it is painted again.
    private const int ArtIdleFrames = 1200;

    private delegate void Painter(SKCanvas canvas, float width, float height);

    private static readonly Dictionary<string, Painter> Painters = CreatePainters();

    private readonly Dictionary<string, List<Entry>> cache = new(StringComparer.Ordinal);
    private long cachedBytes;
    private long useClock;

    private sealed class Entry(SKImage image)
    {
        public SKImage Image { get; } = image;
        public long LastUse;
        public long LastFrame;
        public long Bytes => Image.Info.BytesSize64;
    }

    private static Dictionary<string, Painter> CreatePainters()
    {
        var map = new Dictionary<string, Painter>(StringComparer.Ordinal);
        AddBackgrounds(map);
        AddCoinAndCards(map);
        AddIconsAndButtons(map);
        AddScreens(map);
        return map;
    }

    /// <summary>Every art name the book paints itself (anything else is the neutral fallback).</summary>
    public static IReadOnlyCollection<string> Names => Painters.Keys;

    /// <summary>Painted pictures held, every size of every name: how tests see art let go or reused.</summary>
    public int CachedImages
    {
        get
        {
            int count = 0;
            foreach (var list in cache.Values) count += list.Count;
            return count;
        }
    }

    /// <summary>The named art as an image of about <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public SKImage Get(string art, float width, float height)
    {
        int w = Side(width), h = Side(height);
        useClock++;
        if (!cache.TryGetValue(art, out var list)) cache[art] = list = new List<Entry>();
        var best = Find(list, w, h) ?? TakeAhead(art, w, h);
        if (best == null)
        {
            best = new Entry(Paint(art, w, h));
            list.Add(best);
            cachedBytes += best.Bytes;
            Trim();
        }
        best.LastUse = useClock;
        best.LastFrame = frame;
        return best.Image;
    }

    /// <summary>The image of the named art for this size if one is held already; asking paints nothing.</summary>
    public SKImage? Held(string art, float width, float height) =>
        cache.TryGetValue(art, out var list) ? Find(list, Side(width), Side(height))?.Image : null;

    // The smallest held image at least this large and not much larger.
    private static Entry? Find(List<Entry> list, int w, int h)
    {
        Entry? best = null;
        foreach (var e in list)
        {
            int ew = e.Image.Width, eh = e.Image.Height;
            if (ew < w || eh < h || ew > w * ReuseSlack + 1 || eh > h * ReuseSlack + 1) continue;
            if (best == null || (long)ew * eh < (long)best.Image.Width * best.Image.Height) best = e;
        }
        return best;
    }

    /// <summary>Paints the named art into a new image of exactly this many pixels.</summary>
    public static SKImage Paint(string art, int width, int height)
    {
        var info = new SKImageInfo(Math.Clamp(width, 1, MaxSide), Math.Clamp(height, 1, MaxSide), SKColorType.Bgra8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        Draw(canvas, art, info.Width, info.Height);
        canvas.Flush();
        // A picture with no see-through pixel is marked opaque, so that it is copied rather than blended.
        using var pixels = surface.PeekPixels();
        if (pixels != null && AllOpaque(pixels))
            return SKImage.FromPixelCopy(pixels.Info.WithAlphaType(SKAlphaType.Opaque), pixels.GetPixels(), pixels.RowBytes)
                   ?? surface.Snapshot();
        return surface.Snapshot();
    }

    private static unsafe bool AllOpaque(SKPixmap pixels)
    {
        byte* row = (byte*)pixels.GetPixels();
        for (int y = 0; y < pixels.Height; y++, row += pixels.RowBytes)
        {
            uint* p = (uint*)row;
            for (int x = 0; x < pixels.Width; x++)
                if (p[x] >> 24 != 0xFF) return false; // BGRA in memory: alpha is the high byte of the word
        }
        return true;
    }

    /// <summary>Paints the named art straight onto a canvas, into the rectangle (0, 0, width, height).</summary>
    public static void Draw(SKCanvas canvas, string art, float width, float height)
    {
        if (width <= 0 || height <= 0) return;
        canvas.Save();
        if (Painters.TryGetValue(art, out var painter)) painter(canvas, width, height);
        else Unknown(canvas, width, height);
        canvas.Restore();
    }

    private static int Side(float v) => float.IsFinite(v) ? Math.Clamp((int)MathF.Ceiling(v - 0.01f), 1, MaxSide) : 1;

    // Called from EndFrame: lets go of the pictures that have not been drawn for a while.
    private void DropIdle()
    {
        foreach (var (_, list) in cache)
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var e = list[i];
                if (frame - e.LastFrame <= ArtIdleFrames) continue;
                list.RemoveAt(i);
                Drop(e);
            }
    }

    private void Drop(Entry e)
    {
        cachedBytes -= e.Bytes;
        ForgetTurnsOf(e.Image);
        e.Image.Dispose();
    }

    // The least recently used images go first once the book holds too much.
    private void Trim()
    {
        while (cachedBytes > MaxCachedBytes)
        {
            Entry? oldest = null;
            List<Entry>? owner = null;
            foreach (var list in cache.Values)
                foreach (var e in list)
                    if (e.LastUse < useClock && (oldest == null || e.LastUse < oldest.LastUse))
                    {
                        oldest = e;
                        owner = list;
                    }
            if (oldest == null || owner == null) return;
            owner.Remove(oldest);
            Drop(oldest);
        }
    }

    public void Dispose()
    {
        // A picture still being painted joins the book first, and goes with it.
        FinishAhead();
        foreach (var list in cache.Values)
            foreach (var e in list)
                e.Image.Dispose();
        cache.Clear();
        cachedBytes = 0;
        DisposeTurned();
    }

    private static void Unknown(SKCanvas c, float w, float h)
    {
        float r = MathF.Min(w, h) * 0.18f;
        var rect = new SKRect(1, 1, w - 1, h - 1);
        using var fill = new SKPaint { IsAntialias = true, Shader = Vertical(rect, 0xFF8A94A6, 0xFF5F6B7D) };
        c.DrawRoundRect(rect, r, r, fill);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = MathF.Max(1, MathF.Min(w, h) * 0.03f), Color = new SKColor(0xFFC5CCD8) };
        c.DrawRoundRect(rect, r, r, edge);
    }

    // ---- Helpers shared by the painters ----

    private static SKColor C(uint argb) => new(argb);

    private static SKColor[] Colors(uint[] argb)
    {
        var colors = new SKColor[argb.Length];
        for (int i = 0; i < argb.Length; i++) colors[i] = C(argb[i]);
        return colors;
    }

    private static SKColor WithAlpha(uint argb, float alpha) => new SKColor(argb).WithAlpha((byte)Math.Clamp(alpha * 255f, 0, 255));

    private static SKShader Vertical(SKRect r, params uint[] colors) => Vertical(r.Top, r.Bottom, colors);

    private static SKShader Vertical(float top, float bottom, params uint[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), Colors(colors), null, SKShaderTileMode.Clamp);

    private static SKShader VerticalAt(float top, float bottom, uint[] colors, float[] stops) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), Colors(colors), stops, SKShaderTileMode.Clamp);

    private static SKShader Linear(SKPoint from, SKPoint to, params uint[] colors) =>
        SKShader.CreateLinearGradient(from, to, Colors(colors), null, SKShaderTileMode.Clamp);

    private static SKShader Radial(float cx, float cy, float radius, params uint[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), MathF.Max(radius, 0.01f), Colors(colors), null, SKShaderTileMode.Clamp);

    private static SKShader RadialAt(float cx, float cy, float radius, uint[] colors, float[] stops) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), MathF.Max(radius, 0.01f), Colors(colors), stops, SKShaderTileMode.Clamp);

    private static SKPaint Fill(uint argb) => new() { IsAntialias = true, Color = C(argb) };

    private static SKPaint Fill(SKShader shader) => new() { IsAntialias = true, Shader = shader };

    private static SKPaint Stroke(uint argb, float width) =>
        new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, Color = C(argb), StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    /// <summary>A soft shadow of a shape: the shape blurred, dark and a little offset.</summary>
    private static SKPaint Shadow(float blur, uint argb = 0x66000000) =>
        new() { IsAntialias = true, Color = C(argb), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(blur, 0.1f)) };

    /// <summary>Sets the canvas up to paint in a 100 by 100 design square stretched over the picture.</summary>
    private static void Design(SKCanvas c, float w, float h, float designW = 100, float designH = 100) => c.Scale(w / designW, h / designH);
}
