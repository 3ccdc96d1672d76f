using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>
/// What the player's pointer and keyboard are on, drawn above the scene: a light wash over the hovered
/// control, and a ring around the keyboard's focus once Tab has moved it. Drawing only: neither changes
/// any object, so the press feedback's scales stay the controls' own.
/// </summary>
public static class ControlHighlight
{
    private static readonly SKPaint Wash = new() { IsAntialias = true, Color = SKColors.White.WithAlpha(46), BlendMode = SKBlendMode.Screen };
    private static readonly SKPaint RingOutline = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(0xE0101828) };
    private static readonly SKPaint Ring = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = new SKColor(0xFF7DD3FC) };

    /// <summary>Reference pixels between a control's edge and its ring.</summary>
    private const float RingGap = 4f, RingWidth = 3f;

    public static void Draw(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout)
    {
        var (hovered, focused) = Marked(runtime);
        if (hovered != null) Mark(canvas, hovered, layout, ring: false);
        if (focused != null) Mark(canvas, focused, layout, ring: true);
    }

    /// <summary>The control with the wash and the one with the ring, where there are.</summary>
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
        if (ring)
        {
            float gap = RingGap * layout.Scale, width = MathF.Max(2, RingWidth * layout.Scale);
            var outer = SKRect.Inflate(rect, gap, gap);
            RingOutline.StrokeWidth = width + 2 * MathF.Max(1, layout.Scale);
            canvas.DrawRoundRect(outer, radius + gap, radius + gap, RingOutline);
            Ring.StrokeWidth = width;
            canvas.DrawRoundRect(outer, radius + gap, radius + gap, Ring);
        }
        else
        {
            canvas.DrawRoundRect(rect, radius, radius, Wash);
        }
        canvas.Restore();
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
