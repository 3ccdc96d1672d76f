using System.Numerics;
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Turned art: a picture resampled at an angle is kept as an image of its own, so that art that spins by a
/// fixed step (reaching only a few angles) is resampled once per angle and copied pixel for pixel after that.
/// The kept picture is the very one a direct resampled draw gives at the same angle, size and sub-pixel place.
/// </summary>
public sealed partial class ArtBook
{
    private const long MaxTurnedBytes = 24L << 20;
    // A turned picture not drawn for this many frames is let go (the loading cover's spinner, once it lifts).
    private const int TurnedIdleFrames = 120;
    private static readonly SKSamplingOptions Resampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions PixelForPixel = new(SKFilterMode.Nearest, SKMipmapMode.None);

    // Angle in hundredths of a degree, size in sixteenths of a pixel.
    private readonly record struct TurnKey(SKImage Source, int Angle, int Width, int Height);

    private sealed class TurnedEntry(SKImage image, int originX, int originY, bool ownsImage = true)
    {
        public SKImage Image { get; } = image;
        // False when the picture is the painted one itself, which the book lets go of on its own.
        public bool OwnsImage { get; } = ownsImage;
        public int OriginX { get; } = originX;
        public int OriginY { get; } = originY;
        public long LastUse;
        public long LastFrame;
        public long Bytes => OwnsImage ? (long)Image.Width * Image.Height * 4 : 0;

        public void Release()
        {
            if (OwnsImage) Image.Dispose();
        }
    }

    // Art that looks the same turned by a part of a turn (in hundredths of a degree) is kept at the angles of
    // one part: the spinner turned by 100 degrees is the spinner turned by 10.
    private static readonly Dictionary<string, int> TurnsAlikeEvery = new(StringComparer.Ordinal)
    {
        [Art.Spinner] = 36000 / SpinnerSymmetry,
    };

    private readonly Dictionary<TurnKey, TurnedEntry> turned = new();
    private long frame;
    private readonly Dictionary<SKImage, float> reach = new(ReferenceEqualityComparer.Instance);
    private readonly List<TurnKey> dropped = new();
    private long turnedBytes;

    /// <summary>Turned pictures held (one per angle and size): how tests see a spinner settle into a few.</summary>
    public int TurnedImages => turned.Count;

    /// <summary>A turned picture to copy pixel for pixel: its top-left corner in window pixels, and whether it
    /// is drawn upside down (turned half a turn more than the image holds).</summary>
    public readonly record struct TurnedPicture(SKImage Image, SKPointI TopLeft, bool UpsideDown)
    {
        public SKRectI Bounds => SKRectI.Create(TopLeft.X, TopLeft.Y, Image.Width, Image.Height);

        /// <summary>Copies the picture onto the canvas, whose matrix is the identity.</summary>
        public void Draw(SKCanvas canvas, SKPaint? paint)
        {
            if (!UpsideDown)
            {
                canvas.DrawImage(Image, TopLeft.X, TopLeft.Y, PixelForPixel, paint);
                return;
            }
            // Pixel for pixel still: every pixel lands on one of the image's own, mirrored in both directions.
            canvas.Save();
            canvas.Translate(TopLeft.X + Image.Width, TopLeft.Y + Image.Height);
            canvas.Scale(-1, -1);
            canvas.DrawImage(Image, 0, 0, PixelForPixel, paint);
            canvas.Restore();
        }
    }

    /// <summary>
    /// The named art at <paramref name="width"/> by <paramref name="height"/> pixels, turned clockwise by
    /// <paramref name="degrees"/> about <paramref name="center"/> (window pixels), as a picture to copy.
    /// A picture turned half a turn is its pixels in reverse order, so an angle past 180 degrees is drawn
    /// from the picture for the angle half a turn less, upside down: art that spins through both halves of
    /// the turn keeps about half the pictures.
    /// </summary>
    public TurnedPicture GetTurned(string art, float width, float height, float degrees, Vector2 center)
    {
        var source = Get(art, width, height);
        // The centre is taken to the nearest pixel corner (half a pixel at most, on art that turns), so that
        // one picture serves every place and its mirror image serves the other half of the turn.
        int x = (int)MathF.Round(center.X), y = (int)MathF.Round(center.Y);
        int angle = Angle(degrees);
        if (TurnsAlikeEvery.TryGetValue(art, out int part)) angle %= part;
        // Quarter turns are left out: Skia draws a picture turned by them on a path of its own, which mirrored
        // pictures do not match.
        bool upsideDown = angle > 18000 && angle % 9000 != 0;
        if (upsideDown) angle -= 18000;
        var key = new TurnKey(source, angle, Sixteenths(width), Sixteenths(height));
        if (!turned.TryGetValue(key, out var entry))
        {
            entry = Turn(key);
            entry.LastUse = ++useClock;
            turned[key] = entry;
            turnedBytes += entry.Bytes;
            TrimTurned();
        }
        entry.LastUse = useClock;
        entry.LastFrame = frame;
        // Mirrored, the picture's centre lies one pixel further down and right in it.
        int shift = upsideDown ? -1 : 0;
        return new TurnedPicture(entry.Image, new SKPointI(x - entry.OriginX + shift, y - entry.OriginY + shift), upsideDown);
    }

    /// <summary>Resamples a picture straight onto a canvas: scaled to width by height, turned clockwise about a centre.</summary>
    public static void DrawTurned(SKCanvas canvas, SKImage source, float width, float height, float degrees, Vector2 center, SKPaint? paint = null)
    {
        canvas.Save();
        canvas.Translate(center.X, center.Y);
        canvas.RotateDegrees(degrees);
        canvas.DrawImage(source, SKRect.Create(-width / 2, -height / 2, width, height), Resampling, paint);
        canvas.Restore();
    }

    private TurnedEntry Turn(TurnKey key)
    {
        float degrees = key.Angle / 100f, w = key.Width / 16f, h = key.Height / 16f;
        // Not turned at all, a picture painted at its size with even sides, centred on a pixel corner, lands
        // pixel for pixel: it is its own turned picture.
        var source = key.Source;
        if (key.Angle == 0 && key.Width == source.Width * 16 && key.Height == source.Height * 16 && source.Width % 2 == 0 && source.Height % 2 == 0)
            return new TurnedEntry(source, source.Width / 2, source.Height / 2, ownsImage: false);
        double r = degrees * Math.PI / 180;
        float cos = MathF.Abs((float)Math.Cos(r)), sin = MathF.Abs((float)Math.Sin(r));
        // Half the extent of the turned rectangle, or less where the picture's pixels reach less far.
        float limit = Reach(key.Source) * MathF.Max(w / key.Source.Width, h / key.Source.Height);
        float ex = MathF.Min((w * cos + h * sin) / 2, limit), ey = MathF.Min((w * sin + h * cos) / 2, limit);
        int ox = (int)MathF.Ceiling(ex) + 1, oy = (int)MathF.Ceiling(ey) + 1;
        var info = new SKImageInfo(Math.Min(2 * ox + 1, MaxSide), Math.Min(2 * oy + 1, MaxSide), SKColorType.Bgra8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        surface.Canvas.Clear(SKColors.Transparent);
        DrawTurned(surface.Canvas, key.Source, w, h, degrees, new Vector2(ox, oy));
        surface.Canvas.Flush();
        return new TurnedEntry(surface.Snapshot(), ox, oy);
    }

    // How far from its centre a picture has pixels that show, in its own pixels.
    private unsafe float Reach(SKImage source)
    {
        if (reach.TryGetValue(source, out var known)) return known;
        float cx = source.Width / 2f, cy = source.Height / 2f, far2 = 0;
        using var pixels = source.PeekPixels();
        if (pixels == null) far2 = cx * cx + cy * cy;
        else
        {
            byte* row = (byte*)pixels.GetPixels();
            for (int y = 0; y < pixels.Height; y++, row += pixels.RowBytes)
            {
                uint* p = (uint*)row;
                float dy = MathF.Max(MathF.Abs(y - cy), MathF.Abs(y + 1 - cy));
                for (int x = 0; x < pixels.Width; x++)
                {
                    if (p[x] >> 24 == 0) continue;
                    float dx = MathF.Max(MathF.Abs(x - cx), MathF.Abs(x + 1 - cx));
                    far2 = MathF.Max(far2, dx * dx + dy * dy);
                }
            }
        }
        return reach[source] = MathF.Sqrt(far2) + 1;
    }

    /// <summary>Called once a frame: lets go of pictures, turned or not, that have not been drawn for a while.</summary>
    public void EndFrame()
    {
        TakeAhead();
        frame++;
        if (frame % TurnedIdleFrames != 0) return;
        foreach (var (k, e) in turned)
            if (frame - e.LastFrame > TurnedIdleFrames) dropped.Add(k);
        foreach (var k in dropped) Forget(k);
        dropped.Clear();
        DropIdle();
    }

    private static int Angle(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        int a = (int)MathF.Round(d * 100);
        return a >= 36000 ? 0 : a;
    }

    private static int Sixteenths(float v) => float.IsFinite(v) ? (int)MathF.Round(Math.Clamp(v, 0, MaxSide) * 16) : 0;

    private void TrimTurned()
    {
        while (turnedBytes > MaxTurnedBytes && turned.Count > 1)
        {
            TurnKey? oldest = null;
            long oldestUse = long.MaxValue;
            foreach (var (k, e) in turned)
                if (e.LastUse < oldestUse)
                {
                    oldest = k;
                    oldestUse = e.LastUse;
                }
            if (oldest is not { } key) return;
            Forget(key);
        }
    }

    private void Forget(TurnKey key)
    {
        var e = turned[key];
        turned.Remove(key);
        turnedBytes -= e.Bytes;
        e.Release();
    }

    // A painted picture that leaves the book takes its turned pictures with it.
    private void ForgetTurnsOf(SKImage source)
    {
        reach.Remove(source);
        foreach (var k in turned.Keys)
            if (k.Source == source) dropped.Add(k);
        foreach (var k in dropped) Forget(k);
        dropped.Clear();
    }

    private void DisposeTurned()
    {
        foreach (var e in turned.Values) e.Release();
        turned.Clear();
        reach.Clear();
        turnedBytes = 0;
    }
}
