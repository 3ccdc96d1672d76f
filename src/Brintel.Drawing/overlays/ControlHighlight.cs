using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// What the player's pointer and keyboard are on, drawn above the scene: a light rim inside the hovered
/// control's edge, and a ring around the keyboard's focus once Tab has moved it. The rim keeps off the
/// control's middle, where its caption lies, so a hover never lowers a caption's contrast; the ring is a
/// light band between two dark ones, so that it reads on light art and dark alike. Drawing only: neither
/// changes any object, so the press feedback's scales stay the controls' own.
/// </summary>
public static class ControlHighlight
{
    private static readonly SKPaint RimGlow = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = SKColors.White.WithAlpha(70), BlendMode = SKBlendMode.Screen };
    private static readonly SKPaint Rim = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = SKColors.White.WithAlpha(235) };
    private static readonly SKPaint RimEdge = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(0xB0101828) };
    private static readonly SKPaint RingOutline = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(0xF0101828) };
    private static readonly SKPaint Ring = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(0xFF9BE0FF) };

    /// <summary>Reference pixels between a control's edge and its ring, and the ring's light and dark bands.</summary>
    private const float RingGap = 5f, RingWidth = 4f, RingHalo = 2.5f;

    /// <summary>Reference pixels of the hover's rim, and of the glow it sheds inwards: the most a hover touches inside.</summary>
    public const float RimWidth = 2.5f, RimReach = 7f;

    public static void Draw(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout)
    {
        var (hovered, focused) = Marked(runtime);
        if (hovered != null) Mark(canvas, hovered, layout, ring: false);
        if (focused != null) Mark(canvas, focused, layout, ring: true);
    }

    /// <summary>The control with the rim and the one with the ring, where there are.</summary>
    public static (GameObject? Hovered, GameObject? Focused) Marked(GameRuntime runtime)
    {
        if (runtime.ActiveScene is not { } scene) return default;
        var input = runtime.Input;
        var hovered = input.Hovered is { } h && h.Scene == scene && KeyboardFocus.TakesKeys(h) && input.Keyboard.Uncovered(scene, h) ? h : null;
        var focused = input.Keyboard.RingShown ? input.Keyboard.Current(scene) : null;
        return (hovered, focused);
    }

    private static void Mark(SKCanvas canvas, GameObject control, ScreenLayout layout, bool ring)
    {
        var place = layout.Place(control);
        float w = place.Width, h = place.Height;
        if (w <= 0 || h <= 0) return;
        float radius = Radius(control, w, h, MathF.Abs(place.ScaleY), layout.Scale);
        canvas.Save();
        canvas.Translate(place.Center.X, place.Center.Y);
        if (place.Degrees != 0) canvas.RotateDegrees(place.Degrees);
        var rect = SKRect.Create(-w / 2, -h / 2, w, h);
        float k = layout.Scale;
        if (ring)
        {
            float gap = RingGap * k, width = MathF.Max(3, RingWidth * k);
            var outer = SKRect.Inflate(rect, gap, gap);
            RingOutline.StrokeWidth = width + 2 * MathF.Max(1.5f, RingHalo * k);
            canvas.DrawRoundRect(outer, radius + gap, radius + gap, RingOutline);
            Ring.StrokeWidth = width;
            canvas.DrawRoundRect(outer, radius + gap, radius + gap, Ring);
        }
        else
        {
            // Strokes centred inside the edge, from the outside in: a glow reaching RimReach, the light rim,
            // and a dark hairline along the very edge that sets the rim off light art.
            float reach = MathF.Max(3, RimReach * k), rim = MathF.Max(1.5f, RimWidth * k), edge = MathF.Max(1, k);
            Inset(canvas, rect, radius, reach, RimGlow);
            Inset(canvas, rect, radius, rim + edge, Rim);
            Inset(canvas, rect, radius, edge, RimEdge);
        }
        canvas.Restore();
    }

    // A stroke of the given width lying wholly inside the rounded rectangle, along its edge.
    private static void Inset(SKCanvas canvas, SKRect rect, float radius, float width, SKPaint paint)
    {
        width = MathF.Min(width, MathF.Min(rect.Width, rect.Height) / 2);
        paint.StrokeWidth = width;
        var inner = SKRect.Inflate(rect, -width / 2, -width / 2);
        float r = MathF.Max(0, radius - width / 2);
        canvas.DrawRoundRect(inner, r, r, paint);
    }

    // The control's own rounding where it has a panel; round for near-square art (icons, the coin); the
    // rounded ends of the button art otherwise.
    private static float Radius(GameObject control, float w, float h, float pixelsPerUnit, float scale)
    {
        float shorter = MathF.Min(w, h);
        if (control.GetComponent<Panel>() is { } panel)
            return Math.Clamp(panel.CornerRadius * pixelsPerUnit, 0, shorter / 2);
        if (control.GetComponent<InputField>() != null) return MathF.Min(shorter / 2, 12 * scale);
        return MathF.Max(w, h) < shorter * 1.3f ? shorter / 2 : shorter * 0.45f;
    }
}
