using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Draws a scene onto a Skia canvas the size of the window: world trees, then canvas trees, each depth
/// first in scene order, only what is shown in effect. Per object: its panel, its image, its label, its
/// input field; a disabled button draws itself and its children at half strength. Outside the reference
/// screen lie plain bars.
/// </summary>
public sealed partial class Renderer : IDisposable
{
    private static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.None);
    private static readonly SKSamplingOptions PixelForPixel = new(SKFilterMode.Nearest, SKMipmapMode.None);

    private readonly ArtBook art;
    private readonly TextBlocks texts;
    private readonly SKPaint fill = new() { IsAntialias = true };
    private readonly SKPaint stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke };
    private readonly SKPaint image = new();
    private readonly SKPaint copy = new() { BlendMode = SKBlendMode.Src };
    private readonly SKPaint text = new() { IsAntialias = true };
    private readonly SKPaint outline = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round };
    private readonly SKPaint dim = new() { Color = SKColors.White.WithAlpha(128) };
    private readonly SKRoundRect fieldClip = new();
    private readonly List<(float Left, float Right)> selection = new();
    private readonly Dictionary<uint, SKColorFilter> tints = new();
    private readonly SaveBanner saveBanner = new();

    /// <summary>The note over the screen when no browser could open a link; the host shows and closes it.</summary>
    public LinkNote LinkNote { get; } = new();

    public Renderer(Fonts fonts, ArtBook art)
    {
        this.art = art;
        texts = new TextBlocks(fonts);
    }

    /// <summary>The laid-out texts the renderer keeps between frames.</summary>
    public TextBlocks Texts => texts;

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
        var bitmap = new SKBitmap(new SKImageInfo(layout.WindowWidth, layout.WindowHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        renderer.Draw(canvas, runtime, layout);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>
    /// Draws the frame: the bars, the screen's colour unless an opaque cover fills the screen, then the scene's
    /// trees from the cover on. Overlays of the host draw after the scene, inside the screen's clip.
    /// </summary>
    public void Draw(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout)
    {
        // Whatever the canvas held is gone, so the next frame drawn as changes is drawn whole.
        changesCanvas = null;
        Survey(runtime, layout, null);
        DrawFrame(canvas, runtime, layout);
        EndFrame();
    }

    // Draws the frame the survey summed up.
    private void DrawFrame(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout)
    {
        canvas.ResetMatrix();
        var screen = SKRect.Create(layout.ScreenLeft, layout.ScreenTop, layout.ScreenWidth, layout.ScreenHeight);
        DrawBars(canvas, layout, screen);
        canvas.Save();
        canvas.ClipRect(screen);
        var scene = runtime.ActiveScene;
        drawIndex = 0;
        groupCursor = 0;
        if (coverIndex < 0) canvas.Clear(ScreenColor);
        if (scene != null)
        {
            var frame = new FrameContext(runtime, layout);
            var roots = scene.Roots;
            foreach (var space in ScreenLayout.DrawnSpaces)
                for (int i = 0; i < roots.Count; i++)
                    if (roots[i].Space == space) DrawTree(canvas, roots[i], frame);
            ControlHighlight.Draw(canvas, runtime, layout);
        }
        saveBanner.Draw(canvas, runtime.Prefs.SaveProblem, layout, texts.Fonts);
        LinkNote.Draw(canvas, layout, texts);
        canvas.Restore();
    }

    // Once a frame drawn: lets go of what no frame drew for a while.
    private void EndFrame()
    {
        texts.EndFrame();
        art.EndFrame();
        EndLayerFrame();
        EndSquareFrame();
        warmLeft = WarmPerFrame;
    }

    // The bars left and right of (or above and below) the screen, each filled once.
    private void DrawBars(SKCanvas canvas, ScreenLayout layout, SKRect screen)
    {
        fill.Shader = null;
        fill.Color = BarColor;
        fill.IsAntialias = false;
        if (screen.Left > 0) canvas.DrawRect(SKRect.Create(0, 0, MathF.Ceiling(screen.Left), layout.WindowHeight), fill);
        if (screen.Right < layout.WindowWidth) canvas.DrawRect(new SKRect(MathF.Floor(screen.Right), 0, layout.WindowWidth, layout.WindowHeight), fill);
        if (screen.Top > 0) canvas.DrawRect(SKRect.Create(0, 0, layout.WindowWidth, MathF.Ceiling(screen.Top)), fill);
        if (screen.Bottom < layout.WindowHeight) canvas.DrawRect(new SKRect(0, MathF.Floor(screen.Bottom), layout.WindowWidth, layout.WindowHeight), fill);
        fill.IsAntialias = true;
    }

    private readonly record struct FrameContext(GameRuntime Runtime, ScreenLayout Layout);

    private void DrawTree(SKCanvas canvas, GameObject obj, in FrameContext frame, bool asLayer = false)
    {
        if (!obj.ActiveInHierarchy) return;
        if (drawIndex < coverIndex)
        {
            // Under the cover; its children are looked at one by one, as the cover may be among them.
            drawIndex++;
            Warm(obj, frame.Layout);
            var hidden = obj.Children;
            for (int i = 0; i < hidden.Count; i++) DrawTree(canvas, hidden[i], frame, asLayer: obj.Parent == null);
            return;
        }
        if (asLayer && DrawLayer(canvas, obj, frame)) return;
        drawIndex++;
        bool dimmed = obj.GetComponent<Button>() is { Interactable: false };
        if (dimmed) canvas.SaveLayer(dim);
        DrawObject(canvas, obj, frame);
        // Drawing changes nothing in the tree, so its own list is walked as it is. A root's children are groups.
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++) DrawTree(canvas, children[i], frame, asLayer: obj.Parent == null);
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
        if (place.ScaleX == 0 || place.ScaleY == 0) return;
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
            var inner = SKRect.Inflate(rect, -bw / 2, -bw / 2);
            stroke.StrokeWidth = bw;
            stroke.Color = new SKColor(panel.BorderColor);
            float r = MathF.Max(0, radius - bw / 2);
            canvas.DrawRoundRect(inner, r, r, stroke);
        }
    }

    private void DrawImage(SKCanvas canvas, Image picture, SKRect rect, in ObjectPlacement place)
    {
        image.ColorFilter = picture.Tint == 0xFFFFFFFF ? null : Tint(picture.Tint);
        bool upright = place.ScaleX > 0 && place.ScaleY > 0;
        if (upright && place.Degrees != 0)
        {
            // Turned art is resampled once per angle and copied from then on.
            var turned = art.GetTurned(picture.Art, place.Width, place.Height, place.Degrees, place.Center);
            canvas.Save();
            canvas.ResetMatrix();
            turned.Draw(canvas, image);
            canvas.Restore();
        }
        else
        {
            var img = art.Get(picture.Art, place.Width, place.Height);
            if (upright && img.Width - place.Width < 1 && img.Height - place.Height < 1)
            {
                // Painted at this very size: copied pixel for pixel at a whole-pixel position, several times
                // faster than resampling it to a fraction of a pixel; an opaque picture without blending.
                var paint = image.ColorFilter == null && img.AlphaType == SKAlphaType.Opaque ? copy : image;
                canvas.Save();
                canvas.ResetMatrix();
                canvas.DrawImage(img, MathF.Round(place.Center.X - img.Width / 2f), MathF.Round(place.Center.Y - img.Height / 2f), PixelForPixel, paint);
                canvas.Restore();
            }
            else
            {
                canvas.DrawImage(img, rect, Sampling, image);
            }
        }
        image.ColorFilter = null;
    }

    private SKColorFilter Tint(uint argb)
    {
        if (!tints.TryGetValue(argb, out var filter))
            tints[argb] = filter = SKColorFilter.CreateBlendMode(new SKColor(argb), SKBlendMode.Modulate);
        return filter;
    }

    private void DrawLabel(SKCanvas canvas, Label label, SKRect rect, float k)
    {
        if (string.IsNullOrEmpty(label.Text) || label.FontSize <= 0) return;
        bool error = label.Style == LabelStyle.Error;
        bool bold = label.Bold || error;
        float size = label.FontSize * k;
        // Text stays inside its box: what does not fit on its line, or in the lines the box holds, is cut out of the middle.
        var block = rect.Width > 0
            ? texts.Fitted(label, label.Text, bold, size, rect.Width, label.Wrap ? LinesIn(rect.Height, bold, size) : 0)
            : texts.Get(label, label.Text, bold, size, 0);
        var m = block.Metrics;
        float spacing = block.Spacing;
        float height = (block.Lines.Length - 1) * spacing + (m.Descent - m.Ascent);
        float y = rect.MidY - height / 2 - m.Ascent;
        var color = error ? ErrorText : new SKColor(label.Color);
        if (error) DrawErrorBackdrop(canvas, block, size, rect, y + m.Ascent, height, label.Emphasis);

        // Light text gets a soft shadow so that it reads on any wallpaper; outlined text a dark edge all
        // round instead, which reads on the gold coin too.
        bool outlined = label.Style == LabelStyle.Outlined;
        bool shadow = !outlined && color.Alpha > 0 && Luminance(color) > 0.6f;
        var shadowColor = new SKColor(0, 0, 0, (byte)(color.Alpha * 0.45f));
        float drop = MathF.Max(1, size * 0.06f);
        outline.Color = OutlineColor.WithAlpha((byte)(color.Alpha * 0.9f));
        outline.StrokeWidth = MathF.Max(1.5f, size * 0.16f);
        foreach (var line in block.Lines)
        {
            float x = label.Align switch
            {
                TextAlign.Left => rect.Left,
                TextAlign.Right => rect.Right - line.Width,
                _ => rect.MidX - line.Width / 2,
            };
            if (shadow)
            {
                text.Color = shadowColor;
                DrawLine(canvas, line.Shaded, x, y + drop);
            }
            if (outlined) DrawLine(canvas, line.Shaded, x, y, outline);
            text.Color = color;
            DrawLine(canvas, line.Runs, x, y);
            y += spacing;
        }
    }

    private static readonly SKColor OutlineColor = new(0xFF2A1A06);

    /// <summary>How many lines of text a box this tall holds: always one, and a line more once most of it fits.</summary>
    public int LinesIn(float height, bool bold, float size)
    {
        var font = texts.Font(bold, size);
        font.GetFontMetrics(out var m);
        float spacing = font.Spacing;
        return spacing <= 0 ? 1 : 1 + Math.Max(0, (int)MathF.Floor((height - (m.Descent - m.Ascent)) / spacing + 0.15f));
    }

    private void DrawLine(SKCanvas canvas, SKTextBlob[] runs, float x, float y, SKPaint? paint = null)
    {
        foreach (var run in runs) canvas.DrawText(run, x, y, paint ?? text);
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

        string shown = field.DisplayText;
        bool placeholder = shown.Length == 0;
        string drawn = placeholder ? field.Placeholder : shown;
        float size = field.FontSize * k;
        var block = texts.Get(field, drawn, false, size, 0);
        var m = block.Metrics;
        float pad = MathF.Min(12 * k, rect.Width * 0.1f);
        float baseline = rect.MidY - (m.Ascent + m.Descent) / 2;
        float room = rect.Width - pad * 2;
        // A long entry scrolls so that the caret stays in view (at the end, the entry's end shows).
        var line = block.Lines[0];
        float caretAt = placeholder ? 0 : texts.CaretX(line, shown, field.DisplayIndex(field.Caret), false, size);
        float x = rect.Left + pad - MathF.Max(0, caretAt - room);

        canvas.Save();
        fieldClip.SetRect(SKRect.Inflate(rect, -1, -1), radius, radius);
        canvas.ClipRoundRect(fieldClip, antialias: true);
        if (focused && !placeholder && field.Selection.Length > 0)
        {
            fill.Color = new SKColor(0x663B82F6);
            int from = field.DisplayIndex(field.Selection.Start), to = Math.Min(shown.Length, field.DisplayIndex(field.Selection.Start + field.Selection.Length));
            // Across a change of direction the selected characters lie in more than one stretch.
            texts.Spans(line, shown, from, to, false, size, selection);
            foreach (var (a, b) in selection) canvas.DrawRect(SKRect.Create(x + a, baseline + m.Ascent, b - a, m.Descent - m.Ascent), fill);
        }
        text.Color = placeholder ? new SKColor(0xFF8A94A6) : new SKColor(0xFF1A202C);
        if (drawn.Length > 0) DrawLine(canvas, line.Runs, x, baseline);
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
    private void DrawErrorBackdrop(SKCanvas canvas, TextBlock block, float fontSize, SKRect rect, float top, float height, float emphasis)
    {
        float width = 0;
        foreach (var line in block.Lines) width = MathF.Max(width, line.Width);
        float pad = fontSize * 0.6f;
        float left = rect.MidX - width / 2 - pad, right = rect.MidX + width / 2 + pad;
        if (rect.Width > 0) (left, right) = (MathF.Max(left, rect.Left - pad / 2), MathF.Min(right, rect.Right + pad / 2));
        var band = new SKRect(left, top - pad * 0.35f, right, top + height + pad * 0.35f);
        float e = Math.Clamp(emphasis, 0, 1);
        fill.Shader = null;
        fill.Color = new SKColor(0x8A, 0x12, 0x1C, (byte)(110 + 110 * e));
        canvas.DrawRoundRect(band, band.Height / 2, band.Height / 2, fill);
        stroke.StrokeWidth = MathF.Max(1, fontSize * 0.08f);
        stroke.Color = new SKColor(0xFF, 0x5A, 0x5A, (byte)(90 + 165 * e));
        stroke.StrokeWidth *= 1 + e;
        canvas.DrawRoundRect(band, band.Height / 2, band.Height / 2, stroke);
    }

    private static float Luminance(SKColor c) => (0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f;

    public void Dispose()
    {
        DisposeLayers();
        ForgetSquares();
        DisposePairs();
        texts.Dispose();
        foreach (var f in tints.Values) f.Dispose();
        tints.Clear();
        fieldClip.Dispose();
        fill.Dispose();
        stroke.Dispose();
        image.Dispose();
        copy.Dispose();
        text.Dispose();
        outline.Dispose();
        dim.Dispose();
        saveBanner.Dispose();
        LinkNote.Dispose();
    }
}
