/*
 * Paints one frame of a scene and keeps only paints, sized fonts and art from one frame to the
 * next. Draw lays down the background and sends each root through DrawTree, which hands every
 * shown object to DrawObject; that places the canvas on the object and calls the methods for
 * panel, picture, label and field in turn. The control highlight and the save banner go on last,
 * above the scene. Panels and pictures are drawn in the object's own units under a scaled canvas,
 * text in window pixels with a scaled font. TextLayout supplies a label's lines. The methods share
 * paints and the font cache without a lock, so one renderer must not draw on two threads at once.
 */
using System.Numerics;
using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>
/// Draws a scene onto a Skia canvas the size of the window: world trees, then canvas trees, each depth
/// first in scene order, only what is shown in effect. Per object: its panel, its image, its label, its
/// input field; a disabled button draws itself and its children at half strength. Outside the reference
/// screen lie plain bars.
/// </summary>
public sealed class Renderer : IDisposable
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions PixelForPixel = new(SKFilterMode.Nearest, SKMipmapMode.None);
    private const int MaxFonts = 64;

    private readonly Fonts fonts;
    private readonly ArtBook art;
    /// <summary>
    /// The paints are shared and keep their last settings, so a method sets the colour, and for
    /// strokes the width, before it draws.
    /// </summary>
    private readonly SKPaint fill = new() { IsAntialias = true };
    private readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private readonly SKPaint image = new();
    private readonly SKPaint text = new() { IsAntialias = true };
    /// <summary>
    /// Only the alpha matters here: 128 of 255 puts a finished layer back at about half strength.
    /// </summary>
    private readonly SKPaint dim = new() { Color = SKColors.White.WithAlpha(128) };
    /// <summary>
    /// Keyed by the exact scaled size, so 24 and 24.01 are two entries. The fonts in it belong to
    /// the renderer, which disposes them.
    /// </summary>
    private readonly Dictionary<(bool Bold, float Size), SKFont> fontCache = new();
    private readonly SaveBanner saveBanner = new();

    /// <summary>
    /// The fonts and the art stay the caller's: Dispose leaves them alone, and they must outlive
    /// the renderer.
    /// </summary>
    public Renderer(Fonts fonts, ArtBook art)
    {
        this.fonts = fonts;
        this.art = art;
    }

    public ArtBook Art => art;

    /// <summary>The colour of the bars around the reference screen.</summary>
    public SKColor BarColor { get; set; } = SKColors.Black;

    /// <summary>What shows where the scene draws nothing.</summary>
    public SKColor ScreenColor { get; set; } = new(0xFF0E1420);

    /// <summary>One frame drawn off screen into a new bitmap of the window's size, with art of its own.</summary>
    public static SKBitmap Snapshot(GameRuntime runtime, ScreenLayout layout)
    {
        using var fonts = new Fonts();
        using var art = new ArtBook();
        using var renderer = new Renderer(fonts, art);
        // Not in a using, because it is the result: the caller owns the bitmap and disposes it.
        // The other objects go in reverse order on return, the renderer with its cached fonts
        // before the typefaces.
        var bitmap = new SKBitmap(new SKImageInfo(layout.WindowWidth, layout.WindowHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        renderer.Draw(canvas, runtime, layout);
        canvas.Flush();
        return bitmap;
    }

    public void Draw(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout)
    {
        canvas.ResetMatrix();
        // Cleared before the clip is set, so the colour also reaches the bars outside the
        // reference screen.
        canvas.Clear(BarColor);
        canvas.Save();
        var screen = SKRect.Create(layout.ScreenLeft, layout.ScreenTop, layout.ScreenWidth, layout.ScreenHeight);
        canvas.ClipRect(screen);
        fill.Shader = null;
        fill.Color = ScreenColor;
        canvas.DrawRect(screen, fill);
        if (runtime.ActiveScene is { } scene)
        {
            var frame = new FrameContext(runtime, layout);
            // One pass over the roots for each space, in the order DrawnSpaces gives, so a later
            // space covers an earlier one whatever the order of the roots. Only the root's space
            // is looked at; children follow their root.
            foreach (var space in ScreenLayout.DrawnSpaces)
                foreach (var root in scene.Roots.ToArray())
                    if (root.Space == space) DrawTree(canvas, root, frame);
            ControlHighlight.Draw(canvas, runtime, layout);
        }
        // Drawn before the Restore, so the banner too is clipped to the reference screen.
        saveBanner.Draw(canvas, runtime.Prefs.SaveProblem, layout, fonts);
        canvas.Restore();
    }

    private readonly record struct FrameContext(GameRuntime Runtime, ScreenLayout Layout);

    private void DrawTree(SKCanvas canvas, GameObject obj, in FrameContext frame)
    {
        // Returning here leaves out the whole subtree, not just this object.
        if (!obj.ActiveInHierarchy) return;
        // The button and its children are drawn into a layer that is faded once as a whole, so
        // overlapping parts don't show through one another. A disabled button inside another fades
        // twice, to about a quarter. The Restore after the children is what puts the layer on the
        // canvas.
        bool dimmed = obj.GetComponent<Button>() is { Interactable: false };
        if (dimmed) canvas.SaveLayer(dim);
        DrawObject(canvas, obj, frame);
        foreach (var child in obj.Children.ToArray()) DrawTree(canvas, child, frame);
        if (dimmed) canvas.Restore();
    }

    private void DrawObject(SKCanvas canvas, GameObject obj, in FrameContext frame)
    {
        var panel = obj.GetComponent<Panel>();
        var picture = obj.GetComponent<Image>();
        var label = obj.GetComponent<Label>();
        var field = obj.GetComponent<InputField>();
        if (panel == null && picture == null && label == null && field == null) return;

        var place = frame.Layout.Place(obj);
        // A zero scale shows nothing, and the text part below divides by the vertical scale.
        if (place.ScaleX == 0 || place.ScaleY == 0) return;
        // Centred on zero, because the canvas origin is moved to the object's centre; turning and
        // mirroring then happen about that centre.
        var rect = SKRect.Create(-obj.Size.X / 2, -obj.Size.Y / 2, obj.Size.X, obj.Size.Y);

        canvas.Save();
        canvas.Translate(place.Center.X, place.Center.Y);
        if (place.Degrees != 0) canvas.RotateDegrees(place.Degrees);
        canvas.Scale(place.ScaleX, place.ScaleY);

        if (panel != null) DrawPanel(canvas, panel, rect);
        if (picture != null && rect.Width > 0 && rect.Height > 0) DrawImage(canvas, picture, rect, place);
        canvas.Restore();

        // Text is laid out in window pixels so that it stays sharp and measures the same at any scale.
        if (label != null || field != null)
        {
            // The vertical scale goes into the font size and the text rectangle, and only what is
            // left over stays on the canvas. With scales 3 and 2 and a size of 100 by 40, k is 2,
            // the rectangle 200 by 80 and the canvas scale 1.5 by 1, so the text area covers 300
            // by 80 pixels. Taking the absolute value keeps the font size positive; a mirrored
            // object keeps its sign in the canvas scale.
            float k = MathF.Abs(place.ScaleY);
            canvas.Save();
            canvas.Translate(place.Center.X, place.Center.Y);
            if (place.Degrees != 0) canvas.RotateDegrees(place.Degrees);
            canvas.Scale(MathF.Sign(place.ScaleX) * MathF.Abs(place.ScaleX) / k, MathF.Sign(place.ScaleY));
            var textRect = SKRect.Create(-obj.Size.X * k / 2, -obj.Size.Y * k / 2, obj.Size.X * k, obj.Size.Y * k);
            if (label != null) DrawLabel(canvas, label, textRect, k);
            if (field != null) DrawField(canvas, field, textRect, k, frame.Runtime);
            canvas.Restore();
        }
    }

    private void DrawPanel(SKCanvas canvas, Panel panel, SKRect rect)
    {
        // At most half the shorter side, where the ends become half circles.
        float radius = Math.Clamp(panel.CornerRadius, 0, MathF.Min(rect.Width, rect.Height) / 2);
        if (panel.Color >> 24 != 0)
        {
            fill.Shader = null;
            fill.Color = new SKColor(panel.Color);
            canvas.DrawRoundRect(rect, radius, radius, fill);
        }
        if (panel.BorderWidth > 0 && panel.BorderColor >> 24 != 0)
        {
            float bw = panel.BorderWidth;
            // A stroke lies half on each side of its path, so the path moves in by half the width
            // to keep the border inside the panel. With radius 12 and width 2 it moves in by 1 and
            // its radius is 11, which puts the outer edge back at 12.
            var inner = SKRect.Inflate(rect, -bw / 2, -bw / 2);
            stroke.StrokeWidth = bw;
            stroke.Color = new SKColor(panel.BorderColor);
            float r = MathF.Max(0, radius - bw / 2);
            canvas.DrawRoundRect(inner, r, r, stroke);
        }
    }

    private void DrawImage(SKCanvas canvas, Image picture, SKRect rect, in ObjectPlacement place)
    {
        var img = art.Get(picture.Art, place.Width, place.Height);
        // Modulate multiplies the picture's colours by the tint; opaque white would change
        // nothing, so it needs no filter.
        using var tint = picture.Tint == 0xFFFFFFFF ? null : SKColorFilter.CreateBlendMode(new SKColor(picture.Tint), SKBlendMode.Modulate);
        image.ColorFilter = tint;
        // Copying is only for an upright, unmirrored picture whose image is less than a pixel
        // larger than its place: an image 41 wide for a place of 40.3 passes, one of 48 is
        // resampled into the rectangle.
        if (place.Degrees == 0 && place.ScaleX > 0 && place.ScaleY > 0 && img.Width - place.Width < 1 && img.Height - place.Height < 1)
        {
            // Painted at this very size: copied pixel for pixel at a whole-pixel position, several times
            // faster than resampling it to a fraction of a pixel.
            canvas.Save();
            // Switches from the object's units to window pixels; the clip stays in force, and
            // Restore brings the object's matrix back. A centre at 60.3 with an image 40 wide
            // gives 40.3, rounded to 40.
            canvas.ResetMatrix();
            canvas.DrawImage(img, MathF.Round(place.Center.X - img.Width / 2f), MathF.Round(place.Center.Y - img.Height / 2f), PixelForPixel, image);
            canvas.Restore();
        }
        else
        {
            canvas.DrawImage(img, rect, Sampling, image);
        }
        // The paint outlives the tint, which is disposed on return, so it must not hold on to it.
        image.ColorFilter = null;
    }

    /// <summary>
    /// Returns a font the cache owns: callers don't dispose it, and must not use it after another
    /// call to Font, which may empty the cache.
    /// </summary>
    private SKFont Font(bool bold, float size)
    {
        if (fontCache.TryGetValue((bold, size), out var font)) return font;
        // A full cache is emptied at once rather than by age; the sizes still in use are made
        // again as they are asked for.
        if (fontCache.Count >= MaxFonts)
        {
            foreach (var f in fontCache.Values) f.Dispose();
            fontCache.Clear();
        }
        return fontCache[(bold, size)] = fonts.Create(bold, size);
    }

    private void DrawLabel(SKCanvas canvas, Label label, SKRect rect, float k)
    {
        if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0) return;
        bool error = label.Style == LabelStyle.Error;
        var font = Font(label.Bold || error, label.FontSize * k);
        // Without wrapping, or without a width to wrap to, only the line breaks in the text count.
        var lines = label.Wrap && rect.Width > 0 ? TextLayout.Wrap(label.Text, rect.Width, font) : TextLayout.Lines(label.Text);
        font.GetFontMetrics(out var m);
        float spacing = font.Spacing;
        // Skia's ascent is negative, measured up from the baseline. With ascent -20, descent 5 and
        // spacing 28, two lines make a block of 28 + 25 = 53; around a middle of 0 the first
        // baseline is at -26.5 + 20 = -6.5 and the block ends at 26.5.
        float block = (lines.Count - 1) * spacing + (m.Descent - m.Ascent);
        float y = rect.MidY - block / 2 - m.Ascent;
        var align = label.Align switch { TextAlign.Left => SKTextAlign.Left, TextAlign.Right => SKTextAlign.Right, _ => SKTextAlign.Center };
        float x = label.Align switch { TextAlign.Left => rect.Left, TextAlign.Right => rect.Right, _ => rect.MidX };
        var color = error ? ErrorText : new SKColor(label.Color);
        // Drawn ahead of the lines so that it lies under them; y + m.Ascent is the top of the
        // block.
        if (error) DrawErrorBackdrop(canvas, lines, font, rect, y + m.Ascent, block, label.Emphasis);

        // Light text gets a soft shadow so that it reads on any wallpaper.
        bool shadow = color.Alpha > 0 && Luminance(color) > 0.6f;
        foreach (var line in lines)
        {
            if (shadow)
            {
                text.Color = new SKColor(0, 0, 0, (byte)(color.Alpha * 0.45f));
                canvas.DrawText(line, x, y + MathF.Max(1, font.Size * 0.06f), align, font, text);
            }
            text.Color = color;
            canvas.DrawText(line, x, y, align, font, text);
            y += spacing;
        }
    }

    private void DrawField(SKCanvas canvas, InputField field, SKRect rect, float k, GameRuntime runtime)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        bool focused = runtime.Input.Focused == field;
        float radius = MathF.Min(rect.Height / 2, 12 * k);
        fill.Shader = null;
        fill.Color = field.Interactable ? new SKColor(0xF2F7F9FC) : new SKColor(0xCCD5DAE2);
        canvas.DrawRoundRect(rect, radius, radius, fill);
        stroke.StrokeWidth = (focused ? 2.5f : 1.5f) * k;
        stroke.Color = focused ? new SKColor(0xFF3B82F6) : new SKColor(0xFF9AA7BA);
        var edge = SKRect.Inflate(rect, -stroke.StrokeWidth / 2, -stroke.StrokeWidth / 2);
        canvas.DrawRoundRect(edge, radius, radius, stroke);

        var font = Font(false, field.FontSize * k);
        font.GetFontMetrics(out var m);
        float pad = MathF.Min(12 * k, rect.Width * 0.1f);
        // Puts the middle between ascent and descent on the middle of the field: with -20 and 5
        // the baseline is 7.5 below it.
        float baseline = rect.MidY - (m.Ascent + m.Descent) / 2;
        string shown = field.DisplayText;
        bool placeholder = shown.Length == 0;
        string drawn = placeholder ? field.Placeholder : shown;
        float room = rect.Width - pad * 2;
        // A long entry scrolls so that the caret stays in view (at the end, the entry's end shows).
        float caretAt = placeholder ? 0 : font.MeasureText(shown.AsSpan(0, field.DisplayIndex(field.Caret)));
        // Worked out from the caret each frame, with no scroll position kept. With room for 200
        // and the caret at 260 the text starts 60 further left, which puts the caret at the right
        // end of the room; up to 200 nothing moves.
        float x = rect.Left + pad - MathF.Max(0, caretAt - room);

        canvas.Save();
        canvas.ClipRoundRect(new SKRoundRect(SKRect.Inflate(rect, -1, -1), radius, radius), antialias: true);
        // Turns a position in the entry into an x on the canvas, by way of its position in the
        // displayed text, held to that text's length.
        float At(int index) => x + font.MeasureText(shown.AsSpan(0, Math.Min(shown.Length, field.DisplayIndex(index))));
        if (focused && !placeholder && field.Selection.Length > 0)
        {
            fill.Color = new SKColor(0x663B82F6);
            float a = At(field.Selection.Start), b = At(field.Selection.Start + field.Selection.Length);
            canvas.DrawRect(SKRect.Create(a, baseline + m.Ascent, b - a, m.Descent - m.Ascent), fill);
        }
        text.Color = placeholder ? new SKColor(0xFF8A94A6) : new SKColor(0xFF1A202C);
        if (drawn.Length > 0) canvas.DrawText(drawn, x, baseline, SKTextAlign.Left, font, text);
        // By the game's clock the caret shows for the first 0.55 of each second. In an empty field
        // it stands at the start of the placeholder.
        if (focused && runtime.Clock.Time % 1.0 < 0.55)
        {
            float cx = x + caretAt + (placeholder ? 0 : 1.5f * k);
            stroke.StrokeWidth = MathF.Max(1, 2 * k);
            stroke.Color = new SKColor(0xFF2563EB);
            canvas.DrawLine(cx, baseline + m.Ascent * 0.9f, cx, baseline + m.Descent * 0.6f, stroke);
        }
        canvas.Restore();
    }

    private static readonly SKColor ErrorText = new(0xFFFF9A9A);

    // An error stands on a red band that glows brighter while its emphasis lasts.
    private void DrawErrorBackdrop(SKCanvas canvas, List<string> lines, SKFont font, SKRect rect, float top, float height, float emphasis)
    {
        float width = 0;
        foreach (var line in lines) width = MathF.Max(width, font.MeasureText(line));
        float pad = font.Size * 0.6f;
        float left = rect.MidX - width / 2 - pad, right = rect.MidX + width / 2 + pad;
        // Keeps the band within half a pad of the label's sides; a label without width gets a band
        // as wide as its longest line needs.
        if (rect.Width > 0) (left, right) = (MathF.Max(left, rect.Left - pad / 2), MathF.Min(right, rect.Right + pad / 2));
        var band = new SKRect(left, top - pad * 0.35f, right, top + height + pad * 0.35f);
        // The clamp keeps both alphas inside a byte: the band runs from 110 to 220, the outline
        // from 90 to 255. The outline also grows to twice its width at full emphasis.
        float e = Math.Clamp(emphasis, 0, 1);
        fill.Shader = null;
        fill.Color = new SKColor(0x8A, 0x12, 0x1C, (byte)(110 + 110 * e));
        canvas.DrawRoundRect(band, band.Height / 2, band.Height / 2, fill);
        stroke.StrokeWidth = MathF.Max(1, font.Size * 0.08f);
        stroke.Color = new SKColor(0xFF, 0x5A, 0x5A, (byte)(90 + 165 * e));
        stroke.StrokeWidth *= 1 + e;
        canvas.DrawRoundRect(band, band.Height / 2, band.Height / 2, stroke);
    }

    /// <summary>
    /// Weighted brightness from 0 for black to 1 for white, ignoring alpha. ErrorText comes to
    /// about 0.72, over DrawLabel's limit of 0.6, so error lines get the shadow too.
    /// </summary>
    private static float Luminance(SKColor c) => (0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f;

    public void Dispose()
    {
        foreach (var f in fontCache.Values) f.Dispose();
        fontCache.Clear();
        fill.Dispose();
        stroke.Dispose();
        image.Dispose();
        text.Dispose();
        dim.Dispose();
        saveBanner.Dispose();
    }
}

/// <summary>Breaking label text into lines.</summary>
public static class TextLayout
{
    /// <summary>
    /// A break at the end of the text yields a last, empty line, which counts towards a label's
    /// height.
    /// </summary>
    public static List<string> Lines(string text) => text.Replace("\r\n", "\n").Split('\n').ToList();

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="width"/>: at spaces where it can, inside a word
    /// only when the word alone is too wide. Line breaks in the text are kept.
    /// </summary>
    public static List<string> Wrap(string text, float width, SKFont font)
    {
        // If four letters fit, "to extraordinary" becomes "to", "extr", "aord", "inar" and "y";
        // the "y" stays open, so a following word may join it.
        var result = new List<string>();
        foreach (var paragraph in Lines(text))
        {
            // Two spaces in a row yield an empty word, which adds its space back to the line;
            // spaces at the start of a line are dropped.
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (font.MeasureText(candidate) <= width || candidate.Length == 0)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) result.Add(line);
                line = word;
                // A word wider than the line is cut where it must be.
                while (line.Length > 1 && font.MeasureText(line) > width)
                {
                    // At least one character is taken each time, so the loop always moves on even
                    // when the width holds none.
                    int fit = Math.Max(1, (int)font.BreakText(line, width));
                    // Keeps a surrogate pair together by cutting before it: a fit of 3 that ends
                    // on a high surrogate becomes 2.
                    if (fit < line.Length && char.IsHighSurrogate(line[fit - 1])) fit = Math.Max(1, fit - 1);
                    // The two measurements can disagree by a rounding; if all of it is said to
                    // fit, the rest stays as the current line.
                    if (fit >= line.Length) break;
                    result.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            // Added even when empty, so a blank line in the text keeps its height.
            result.Add(line);
        }
        return result;
    }
}
