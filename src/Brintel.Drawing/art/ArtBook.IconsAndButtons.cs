/*
 * Fills part of the painter map that CreatePainters builds, so that ArtBook.Draw can find an icon,
 * button or panel by its art name. Icon entries pass through Icon, which scales the canvas to the
 * design square before calling a glyph method, so glyph coordinates are design units. PillButton
 * and GlassPanel work in the picture's own pixels instead, deriving thicknesses from its size. No
 * state is kept between calls: painters draw in back-to-front order with paints they dispose
 * themselves, and Draw's Save and Restore undo the matrix changes that Icon leaves behind.
 */
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Drawing;

// Icons (glyphs in a 100 by 100 design square with a soft shadow), pill buttons and the glass panel.
public sealed partial class ArtBook
{
    /// <summary>
    /// Runs while the static Painters field is being initialised. The indexer overwrites, so a name
    /// registered twice keeps the painter added last.
    /// </summary>
    private static void AddIconsAndButtons(Dictionary<string, Painter> map)
    {
        map[Art.IconShop] = (c, w, h) => Icon(c, w, h, ShopGlyph);
        map[Art.IconExchange] = (c, w, h) => Icon(c, w, h, ExchangeGlyph);
        map[Art.IconSettings] = (c, w, h) => Icon(c, w, h, SettingsGlyph);
        map[Art.IconMusic] = (c, w, h) => Icon(c, w, h, MusicGlyph);
        map[Art.IconMuted] = (c, w, h) => Icon(c, w, h, MutedGlyph);
        map[Art.IconClose] = (c, w, h) => Icon(c, w, h, CloseGlyph);
        map[Art.IconCheck] = (c, w, h) => Icon(c, w, h, CheckGlyph);
        map[Art.IconGift] = (c, w, h) => Icon(c, w, h, GiftGlyph);
        map[Art.IconUser] = (c, w, h) => Icon(c, w, h, UserGlyph);
        // The colours are ARGB in the order light, mid, dark: the top of the body, its main tone,
        // and the base that shows beneath it.
        map[Art.ButtonGold] = (c, w, h) => PillButton(c, w, h, 0xFFFFE27A, 0xFFF5A623, 0xFFB86E00);
        map[Art.ButtonBlue] = (c, w, h) => PillButton(c, w, h, 0xFF7CC4FF, 0xFF2F80ED, 0xFF1B4F9C);
        map[Art.ButtonRed] = (c, w, h) => PillButton(c, w, h, 0xFFFF8A80, 0xFFE53935, 0xFF9C1B1B);
        map[Art.ButtonGreen] = (c, w, h) => PillButton(c, w, h, 0xFF8EEA8A, 0xFF34B24A, 0xFF1D7A30);
        map[Art.ButtonDark] = (c, w, h) => PillButton(c, w, h, 0xFF5A6478, 0xFF333A4A, 0xFF161A24);
        map[Art.PanelGlass] = GlassPanel;
    }

    // An icon keeps its square shape centred in whatever rectangle it is given.
    private static void Icon(SKCanvas c, float w, float h, Action<SKCanvas> glyph)
    {
        float s = MathF.Min(w, h);
        // The offset is applied before the scale, so it is in pixels. At 120 by 60, s is 60, the
        // shift is 30 across and the scale 0.6, which puts design point 50 at pixel 60, the
        // middle. The matrix is not restored here, so a caller that goes on drawing must save it
        // first, as InUseBadge does.
        c.Translate((w - s) / 2, (h - s) / 2);
        Design(c, s, s);
        using (var shadowLayer = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 2.2f, 2f, 2f, new SKColor(0, 0, 0, 110)) })
        {
            // The filter acts on the finished layer at Restore, so the glyph casts one shadow as a
            // whole. With the filter on each shape's paint, shapes would cast shadows on those
            // beneath them.
            c.SaveLayer(shadowLayer);
            glyph(c);
            c.Restore();
        }
    }

    // A round badge with a bevel, used behind some glyphs.
    private static void Badge(SKCanvas c, uint light, uint dark)
    {
        using (var body = Fill(Linear(new SKPoint(50, 6), new SKPoint(50, 94), light, dark)))
            c.DrawCircle(50, 50, 44, body);
        // The stroke is centred on radius 43 and 2.4 wide, so it reaches 44.2 and covers the rim
        // of the fill at 44.
        using (var edge = Stroke(0x40000000, 2.4f))
            c.DrawCircle(50, 50, 43, edge);
        // The gradient runs on to 52 while the oval ends at 50, so the shine has almost faded out
        // at its lower edge and leaves no visible line.
        using var shine = Fill(Vertical(8, 52, 0x70FFFFFF, 0x00FFFFFF));
        c.DrawOval(new SKRect(18, 9, 82, 50), shine);
    }

    /// <summary>
    /// The caller owns and disposes the paint. The gradient is fixed to design heights 10 to 90,
    /// not to a shape, so shapes drawn with one paint shade as a single piece.
    /// </summary>
    private static SKPaint WhiteGlyph() => Fill(Vertical(10, 90, 0xFFFFFFFF, 0xFFE2E8F2));

    private static void ShopGlyph(SKCanvas c)
    {
        // A shopping bag with handles.
        using (var handle = Stroke(0xFF8A4B00, 6))
        {
            using var arc = new SKPath();
            // Half a turn from 180 degrees traces the upper half of the oval, from (34, 29) over
            // (50, 12) to (66, 29). The round caps add 3, so the handle just meets the bag's top
            // at 32.
            arc.AddArc(new SKRect(34, 12, 66, 46), 180, 180);
            c.DrawPath(arc, handle);
        }
        using var bag = new SKPath();
        bag.MoveTo(20, 32);
        bag.LineTo(80, 32);
        bag.LineTo(86, 86);
        bag.QuadTo(86, 92, 80, 92);
        bag.LineTo(20, 92);
        bag.QuadTo(14, 92, 14, 86);
        bag.Close();
        using (var body = Fill(Vertical(32, 92, 0xFFFFD54F, 0xFFF59E0B, 0xFFC46A00)))
            c.DrawPath(bag, body);
        using (var edge = Stroke(0xFF8A4B00, 2.5f))
            c.DrawPath(bag, edge);
        using (var flap = Fill(0x50FFFFFF))
            c.DrawRect(new SKRect(20, 34, 80, 42), flap);
        using var holes = Fill(0xFF8A4B00);
        c.DrawCircle(37, 47, 3.4f, holes);
        c.DrawCircle(63, 47, 3.4f, holes);
        using var star = Fill(0xFFFFF8E1);
        StarPath(c, 50, 68, 12, 5.2f, star);
    }

    /// <summary>
    /// Ten corners, 36 degrees apart, alternate between the outer and inner radius, starting
    /// straight up. For the shop's star at (50, 68) with radii 12 and 5.2, the first is (50, 56)
    /// and the second about (53.1, 63.8). The paint stays the caller's to dispose.
    /// </summary>
    private static void StarPath(SKCanvas c, float x, float y, float outer, float inner, SKPaint paint)
    {
        using var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            float px = x + r * (float)Math.Cos(a), py = y + r * (float)Math.Sin(a);
            if (i == 0) p.MoveTo(px, py);
            else p.LineTo(px, py);
        }
        p.Close();
        c.DrawPath(p, paint);
    }

    private static void ExchangeGlyph(SKCanvas c)
    {
        Badge(c, 0xFF5EE6A8, 0xFF129E6A);
        using var arrow = WhiteGlyph();
        // Two arrows, one each way.
        using var top = new SKPath();
        top.MoveTo(22, 36); top.LineTo(62, 36); top.LineTo(62, 24); top.LineTo(80, 42); top.LineTo(62, 60); top.LineTo(62, 48); top.LineTo(22, 48); top.Close();
        using var bottom = new SKPath();
        bottom.MoveTo(78, 60); bottom.LineTo(38, 60); bottom.LineTo(38, 48); bottom.LineTo(20, 66); bottom.LineTo(38, 84); bottom.LineTo(38, 72); bottom.LineTo(78, 72); bottom.Close();
        c.Save();
        // Together the arrows span 24 to 84 in height, so moving them up by 4 gives 20 to 80,
        // centred on the badge.
        c.Translate(0, -4);
        c.DrawPath(top, arrow);
        c.DrawPath(bottom, arrow);
        c.Restore();
    }

    private static void SettingsGlyph(SKCanvas c)
    {
        using var gear = new SKPath();
        const int teeth = 8;
        for (int i = 0; i < teeth * 2; i++)
        {
            // Sixteen steps of 22.5 degrees alternate tooth (radius 44) and gap (35). Pulling both
            // ends in by 0.08 radians makes the flanks slope: the first tooth covers about -6.7 to
            // 6.7 degrees instead of -11.25 to 11.25.
            double a0 = i * Math.PI / teeth - Math.PI / teeth / 2, a1 = a0 + Math.PI / teeth;
            float r = i % 2 == 0 ? 44 : 35;
            var p0 = new SKPoint(50 + r * (float)Math.Cos(a0 + 0.08), 50 + r * (float)Math.Sin(a0 + 0.08));
            var p1 = new SKPoint(50 + r * (float)Math.Cos(a1 - 0.08), 50 + r * (float)Math.Sin(a1 - 0.08));
            if (i == 0) gear.MoveTo(p0);
            else gear.LineTo(p0);
            gear.LineTo(p1);
        }
        gear.Close();
        gear.AddCircle(50, 50, 14, SKPathDirection.CounterClockwise);
        // Even-odd filling turns the inner circle into a hole whichever way it is wound, and the
        // badge-less gear shows what lies behind it there.
        gear.FillType = SKPathFillType.EvenOdd;
        using (var body = Fill(Linear(new SKPoint(20, 8), new SKPoint(80, 92), 0xFFF1F4F8, 0xFFB6C0CE, 0xFF7C8899)))
            c.DrawPath(gear, body);
        using (var edge = Stroke(0xFF4F5A6B, 2.4f))
            c.DrawPath(gear, edge);
        using var ring = Stroke(0x80FFFFFF, 2);
        c.DrawCircle(50, 50, 24, ring);
    }

    private static void MusicGlyph(SKCanvas c)
    {
        Badge(c, 0xFF8EC5FF, 0xFF3D6FE0);
        using var note = WhiteGlyph();
        // Two eighth notes joined by a beam.
        c.DrawOval(new SKRect(22, 62, 44, 78), note);
        c.DrawOval(new SKRect(54, 56, 76, 72), note);
        // Each stem's right side lines up with the right end of its note head, and the beam drawn
        // later covers both stem tops.
        c.DrawRect(new SKRect(38, 26, 44, 70), note);
        c.DrawRect(new SKRect(70, 20, 76, 64), note);
        using var beam = new SKPath();
        beam.MoveTo(38, 26); beam.LineTo(76, 18); beam.LineTo(76, 30); beam.LineTo(38, 38); beam.Close();
        c.DrawPath(beam, note);
    }

    private static void MutedGlyph(SKCanvas c)
    {
        Badge(c, 0xFF9AA6B8, 0xFF566174);
        using var speaker = WhiteGlyph();
        using var body = new SKPath();
        body.MoveTo(18, 40); body.LineTo(32, 40); body.LineTo(50, 24); body.LineTo(50, 76); body.LineTo(32, 60); body.LineTo(18, 60); body.Close();
        c.DrawPath(body, speaker);
        // Round caps add 3.5, so the cross starts at 56.5 and stays clear of the speaker, which
        // ends at 50.
        using var cross = Stroke(0xFFFF5A5A, 7);
        c.DrawLine(60, 38, 80, 62, cross);
        c.DrawLine(80, 38, 60, 62, cross);
    }

    private static void CloseGlyph(SKCanvas c)
    {
        Badge(c, 0xFFFF7A72, 0xFFD32F2F);
        using var cross = Stroke(0xFFFFFFFF, 11);
        c.DrawLine(33, 33, 67, 67, cross);
        c.DrawLine(67, 33, 33, 67, cross);
    }

    private static void CheckGlyph(SKCanvas c)
    {
        Badge(c, 0xFF7BE495, 0xFF22A046);
        using var tick = Stroke(0xFFFFFFFF, 11);
        // One path rather than two lines, so the corner gets the stroke's round join. InUseBadge
        // draws this glyph too, so a change here shows there.
        using var path = new SKPath();
        path.MoveTo(28, 52); path.LineTo(44, 68); path.LineTo(73, 35);
        c.DrawPath(path, tick);
    }

    private static void GiftGlyph(SKCanvas c)
    {
        var box = new SKRect(16, 44, 84, 92);
        using (var fill = Fill(Vertical(box, 0xFFFF6B6B, 0xFFD62839)))
            c.DrawRoundRect(box, 6, 6, fill);
        var lid = new SKRect(10, 32, 90, 48);
        using (var fill = Fill(Vertical(lid, 0xFFFF8A80, 0xFFE53945)))
            c.DrawRoundRect(lid, 5, 5, fill);
        using (var edge = Stroke(0xFF8E1020, 2))
        {
            c.DrawRoundRect(box, 6, 6, edge);
            c.DrawRoundRect(lid, 5, 5, edge);
        }
        // Drawn after the edges so that the ribbon covers them where it crosses. The gradient
        // clamps above 32, so the bow's loops take its first colour.
        using (var ribbon = Fill(Vertical(32, 92, 0xFFFFF1A8, 0xFFFFC83D, 0xFFE0A000)))
        {
            c.DrawRect(new SKRect(44, 32, 56, 92), ribbon);
            // The bow: two loops and a knot.
            using var bow = new SKPath();
            // The right loop mirrors the left about x = 50. Filling closes each open contour by
            // itself, and the knot hides where they meet.
            bow.MoveTo(50, 32);
            bow.CubicTo(30, 8, 14, 26, 46, 32);
            bow.MoveTo(50, 32);
            bow.CubicTo(70, 8, 86, 26, 54, 32);
            c.DrawPath(bow, ribbon);
            c.DrawCircle(50, 32, 6, ribbon);
        }
        using var bowEdge = Stroke(0xFFB07800, 1.6f);
        c.DrawCircle(50, 32, 6, bowEdge);
    }

    private static void UserGlyph(SKCanvas c)
    {
        Badge(c, 0xFF9FB4FF, 0xFF4C63D2);
        c.Save();
        using (var clip = new SKPath())
        {
            // The shoulders' oval runs down to 104, past the badge. Clipping at radius 42 rounds
            // them off and leaves a 2 unit rim of the badge's 44.
            clip.AddCircle(50, 50, 42);
            c.ClipPath(clip, antialias: true);
        }
        using var person = WhiteGlyph();
        c.DrawCircle(50, 38, 15, person);
        c.DrawOval(new SKRect(22, 58, 78, 104), person);
        c.Restore();
    }

    // ---- Pill buttons: a darker base under a glossy body, the label comes on top from the scene ----

    private static void PillButton(SKCanvas c, float w, float h, uint light, uint mid, uint dark)
    {
        // Sizes follow the height, so a wider button keeps its thickness. At 300 by 100, depth is
        // 9 and inset 3: the body spans 3 to 88 and the base 12 to 97, both 85 high with radius
        // 42.5, leaving a 9 pixel lip below.
        float depth = MathF.Max(2, h * 0.09f);
        float inset = MathF.Max(1, h * 0.03f);
        var bodyRect = new SKRect(inset, inset, w - inset, h - depth - inset);
        var baseRect = new SKRect(inset, inset + depth, w - inset, h - inset);
        float r = MathF.Min(bodyRect.Height, bodyRect.Width) / 2;

        using (var shadow = Shadow(MathF.Max(1, h * 0.04f), 0x55000000))
            c.DrawRoundRect(new SKRect(baseRect.Left + 1, baseRect.Top + 1, baseRect.Right - 1, baseRect.Bottom), r, r, shadow);
        using (var basePaint = Fill(dark))
            c.DrawRoundRect(baseRect, r, r, basePaint);
        // Light fades to mid by 45% of the height, mid holds to 75%, then the foot darkens.
        // Colours and stops pair up by index, so both arrays must keep the same length.
        using (var body = Fill(VerticalAt(bodyRect.Top, bodyRect.Bottom, [light, mid, mid, BlendArgb(mid, dark, 0.35f)], [0f, 0.45f, 0.75f, 1f])))
            c.DrawRoundRect(bodyRect, r, r, body);

        // Gloss over the upper half, and a fine light edge.
        var gloss = new SKRect(bodyRect.Left + r * 0.35f, bodyRect.Top + bodyRect.Height * 0.06f, bodyRect.Right - r * 0.35f, bodyRect.Top + bodyRect.Height * 0.5f);
        using (var glossPaint = Fill(Vertical(gloss, 0x88FFFFFF, 0x10FFFFFF)))
            c.DrawRoundRect(gloss, gloss.Height / 2, gloss.Height / 2, glossPaint);
        using (var edge = Stroke(0x60FFFFFF, MathF.Max(1, h * 0.025f)))
        {
            // A stroke straddles its path, so the rectangle shrinks by half the width to keep the
            // edge inside the body.
            var er = new SKRect(bodyRect.Left + edge.StrokeWidth / 2, bodyRect.Top + edge.StrokeWidth / 2, bodyRect.Right - edge.StrokeWidth / 2, bodyRect.Bottom - edge.StrokeWidth / 2);
            c.DrawRoundRect(er, r, r, edge);
        }
        using var outline = Stroke(BlendArgb(dark, 0xFF000000, 0.3f), MathF.Max(1, h * 0.02f));
        // This spans body and base together. Keeping the body's radius lets it follow the body's
        // curve at the top and the base's at the bottom, with straight sides as long as the depth
        // between.
        c.DrawRoundRect(new SKRect(inset, inset, w - inset, h - inset), r, r, outline);
    }

    private static void GlassPanel(SKCanvas c, float w, float h)
    {
        float s = MathF.Min(w, h);
        // The long side limits the radius until it is twice the short one: 100 by 100 gives 6,
        // while 400 by 100 gives 12.
        float r = MathF.Min(s * 0.12f, MathF.Max(w, h) * 0.06f);
        float inset = MathF.Max(1, s * 0.01f);
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        // Both colours are translucent, so the scene shows through, and each further pass over the
        // panel makes it a little denser.
        using (var fill = Fill(Vertical(rect, 0xC0263352, 0xD0141B2E)))
            c.DrawRoundRect(rect, r, r, fill);
        using (var sheen = Fill(Linear(new SKPoint(0, 0), new SKPoint(w * 0.6f, h * 0.5f), 0x26FFFFFF, 0x00FFFFFF)))
            c.DrawRoundRect(rect, r, r, sheen);
        using (var edge = Stroke(0x55FFFFFF, MathF.Max(1, s * 0.008f)))
            c.DrawRoundRect(rect, r, r, edge);
        using var top = Stroke(0x40FFFFFF, MathF.Max(1, s * 0.006f));
        // Starting and ending one radius in keeps the highlight off the curved corners. At 400 by
        // 100 it runs from 13 to 387 at height 2.5.
        c.DrawLine(rect.Left + r, rect.Top + inset * 1.5f, rect.Right - r, rect.Top + inset * 1.5f, top);
    }
}
