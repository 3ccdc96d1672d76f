using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Drawing;

// Small marks of the screens: the "in use" badge of a wallpaper, the open section tab, and the icons that
// tell coins, dollars and a pending payment apart.
public sealed partial class ArtBook
{
    private static void AddScreens(Dictionary<string, Painter> map)
    {
        map[Art.BadgeInUse] = InUseBadge;
        map[Art.ButtonTab] = (c, w, h) => PillButton(c, w, h, 0xFF5E6C8C, 0xFF3A4563, 0xFF222A40);
        map[Art.IconDollar] = (c, w, h) => Icon(c, w, h, DollarGlyph);
        map[Art.IconPending] = (c, w, h) => Icon(c, w, h, PendingGlyph);
    }

    // A mint pill with the check's round badge at its left end; the caption lies to the right of it.
    private static void InUseBadge(SKCanvas c, float w, float h)
    {
        float inset = MathF.Max(1, h * 0.04f);
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        float r = rect.Height / 2;
        using (var body = Fill(Vertical(rect, 0x5534C77B, 0x3322A046)))
            c.DrawRoundRect(rect, r, r, body);
        using (var edge = Stroke(0xCC6CF2B0, MathF.Max(1, h * 0.05f)))
            c.DrawRoundRect(rect, r, r, edge);
        c.Save();
        c.Translate(inset, inset);
        Icon(c, rect.Height, rect.Height, CheckGlyph);
        c.Restore();
    }

    private static void DollarGlyph(SKCanvas c)
    {
        Badge(c, 0xFF8EEA8A, 0xFF1D8A3A);
        using var paint = Stroke(0xFFFFFFFF, 8);
        using var s = new SKPath();
        s.MoveTo(64, 34);
        s.CubicTo(58, 26, 36, 26, 36, 39);
        s.CubicTo(36, 52, 64, 47, 64, 61);
        s.CubicTo(64, 74, 40, 74, 35, 65);
        c.DrawPath(s, paint);
        c.DrawLine(50, 20, 50, 80, paint);
    }

    private static void PendingGlyph(SKCanvas c)
    {
        Badge(c, 0xFF9AD8FF, 0xFF2F80ED);
        using var hands = Stroke(0xFFFFFFFF, 8);
        using var ring = Stroke(0xFFFFFFFF, 6);
        c.DrawCircle(50, 50, 27, ring);
        c.DrawLine(50, 50, 50, 33, hands);
        c.DrawLine(50, 50, 63, 57, hands);
    }
}
