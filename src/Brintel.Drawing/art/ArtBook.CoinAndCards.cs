/*
 * Paints the coin, the glow and turning ring that go with it, the mining cards and an empty card
 * slot as vector drawings on a Skia canvas. AddCoinAndCards files a painter under each art key,
 * and a painter later gets a canvas with a width and height. Coin, Spinner and the cards call
 * Design first and then draw in fixed design units, while Glow and CardSlot work out their sizes
 * from the width and height. The three graphics cards share one routine and differ only in the
 * CardLook handed to it. Shapes are laid down back to front, so the order of the draw calls
 * decides what covers what.
 */
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Drawing;

// The coin, its glow and ring, and the mining cards with their empty slot.
public sealed partial class ArtBook
{
    /// <summary>
    /// Keys are set through the indexer, so a painter already filed under the same key is replaced
    /// and no exception is thrown.
    /// </summary>
    private static void AddCoinAndCards(Dictionary<string, Painter> map)
    {
        map[Art.Coin] = Coin;
        map[Art.Glow] = Glow;
        map[Art.Spinner] = Spinner;
        map[Art.CardSlot] = CardSlot;
        // The lambda narrows the four-argument routine to the painter shape. It reads the look
        // field when it runs, not when the map is filled, so filling the map does not depend on
        // those static fields being initialised yet.
        map[Art.CardGtx1060] = (c, w, h) => GraphicsCard(c, w, h, Gtx1060);
        map[Art.CardGtx1080] = (c, w, h) => GraphicsCard(c, w, h, Gtx1080);
        map[Art.CardNewCard] = (c, w, h) => GraphicsCard(c, w, h, NewCard);
        map[Art.CardAsic] = Asic;
    }

    // ---- The coin: a gold disc with a milled rim, a recessed face, an inner ring, the mark and a shine ----

    private static void Coin(SKCanvas c, float w, float h)
    {
        Design(c, w, h);
        const float cx = 50, cy = 50;

        // Drawn first and 1.6 units low, so the rim hides all but a sliver: the shadow circle
        // reaches y = 98.1 where the rim ends at 97.
        using (var shadow = Shadow(2.2f, 0x55301800))
            c.DrawCircle(cx, cy + 1.6f, 46.5f, shadow);

        // Rim: a bright bevel lit from the top left.
        using (var rim = Fill(Linear(new SKPoint(15, 8), new SKPoint(85, 92), 0xFFFFF2B0, 0xFFFFC83D, 0xFFE89A10, 0xFFB86A00)))
            c.DrawCircle(cx, cy, 47, rim);
        using (var rimEdge = Stroke(0xFF8A4E00, 1.1f))
            c.DrawCircle(cx, cy, 47, rimEdge);

        // Milling on the rim.
        using (var mill = Stroke(0x40784000, 0.9f))
            for (int i = 0; i < 72; i++)
            {
                // 72 lines stand 5 degrees apart. They run from radius 42.8 to 46.2, which keeps
                // them between the face edge at 41.5 and the rim edge at 47.
                double a = i * Math.PI * 2 / 72;
                float ca = (float)Math.Cos(a), sa = (float)Math.Sin(a);
                c.DrawLine(cx + ca * 42.8f, cy + sa * 42.8f, cx + ca * 46.2f, cy + sa * 46.2f, mill);
            }

        // The face, lit the other way so that it reads as sunk into the rim.
        using (var face = Fill(Linear(new SKPoint(20, 14), new SKPoint(80, 88), 0xFFE39A12, 0xFFF7B92B, 0xFFFFD766, 0xFFFFE9A0)))
            c.DrawCircle(cx, cy, 41.5f, face);
        using (var faceShade = Stroke(0x60804400, 1.6f))
            c.DrawCircle(cx, cy, 41.5f, faceShade);

        // The inner ring: a fine raised line with a light and a dark side.
        using (var ringDark = Stroke(0x70905000, 1.4f))
            c.DrawCircle(cx + 0.4f, cy + 0.5f, 34.5f, ringDark);
        // Goes over the dark ring, which sits 0.4 right and 0.5 down, so the dark one shows only
        // as a thin line beside it.
        using (var ringLight = Stroke(0xE0FFF6CC, 1.4f))
            c.DrawCircle(cx, cy, 34.5f, ringLight);
        using (var dots = Fill(0x90FFF3C0))
            for (int i = 0; i < 24; i++)
            {
                // Dots are 15 degrees apart and start half a step in, at 7.5 degrees, so none
                // falls on the horizontal or vertical axis. Radius 38.2 puts them about midway
                // between the inner ring and the face edge.
                double a = i * Math.PI * 2 / 24 + Math.PI / 24;
                c.DrawCircle(cx + (float)Math.Cos(a) * 38.2f, cy + (float)Math.Sin(a) * 38.2f, 0.9f, dots);
            }

        // The mark, embossed: a light copy below and to the right, a dark gradient face on top.
        using var mark = CoinMark();
        // This outer save holds the 12 degree tilt for the emboss, the fill and the edge together;
        // the matching restore comes after the edge, so the shine is not tilted.
        c.Save();
        c.RotateDegrees(12, cx, cy);
        using (var emboss = Fill(0xB0FFF7D6))
        {
            // The nested save limits the shift to the light copy. Without it the dark face would
            // move too and cover the copy completely.
            c.Save();
            c.Translate(0.9f, 1.1f);
            c.DrawPath(mark, emboss);
            c.Restore();
        }
        using (var markFill = Fill(Linear(new SKPoint(40, 24), new SKPoint(60, 76), 0xFFA65F00, 0xFF8A4A00, 0xFF6E3900)))
            c.DrawPath(mark, markFill);
        using (var markEdge = Stroke(0x66FFE9A8, 0.5f))
            c.DrawPath(mark, markEdge);
        c.Restore();

        // Shine: a soft diagonal band and a bright highlight at the top left.
        c.Save();
        using (var disc = new SKPath())
        {
            // The band below is painted as a rectangle over the whole square, and its stripe runs
            // past the disc at both ends, so the clip to the rim's radius keeps it on the coin.
            // The restore after the highlight lifts the clip.
            disc.AddCircle(cx, cy, 47);
            c.ClipPath(disc, antialias: true);
        }
        // Two clear stops at each end leave only a stripe in the middle visible. They are
        // transparent white, so the fade keeps its hue.
        using (var band = Fill(Linear(new SKPoint(18, 10), new SKPoint(62, 54), 0x00FFFFFF, 0x00FFFFFF, 0x55FFFFFF, 0x00FFFFFF, 0x00FFFFFF)))
        {
            c.DrawRect(0, 0, 100, 100, band);
        }
        using (var spot = Fill(Radial(30, 24, 22, 0x88FFFFFF, 0x00FFFFFF)))
            c.DrawCircle(30, 24, 22, spot);
        c.Restore();
        Sparkle(c, 27, 19, 6.5f, 0xF0FFFFFF);
        Sparkle(c, 76, 70, 3.2f, 0xB0FFFFFF);
    }

    // A "B" with two bars through its top and bottom, in the 100 by 100 design square.
    private static SKPath CoinMark()
    {
        // Builds the letter from a stem and two bowls, cuts out the holes, then joins the bars.
        // The caller owns the returned path and must dispose it, as Coin does with its using.
        var body = new SKPath();
        body.AddRect(new SKRect(37, 30, 46.5f, 70));
        var upper = new SKRoundRect();
        // Radii run from the top left clockwise. The zero left corners keep the bowl flush with
        // the stem, and the two bowls overlap from y = 48.5 to 51.5, so their union leaves no gap.
        upper.SetRectRadii(new SKRect(37, 30, 61, 51.5f), [new SKPoint(0, 0), new SKPoint(10.5f, 10.5f), new SKPoint(10.5f, 10.5f), new SKPoint(0, 0)]);
        var lower = new SKRoundRect();
        // Two radii of 11 need 22 units but the bowl is 21.5 high, so Skia scales them down to
        // 10.75 and the right side becomes a full half-round.
        lower.SetRectRadii(new SKRect(37, 48.5f, 64.5f, 70), [new SKPoint(0, 0), new SKPoint(11, 11), new SKPoint(11, 11), new SKPoint(0, 0)]);
        using var upperPath = new SKPath();
        upperPath.AddRoundRect(upper);
        using var lowerPath = new SKPath();
        lowerPath.AddRoundRect(lower);
        // Op returns null when it fails. If either union does, the outline is the bare stem, the
        // same object as body.
        var outline = body.Op(upperPath, SKPathOp.Union)?.Op(lowerPath, SKPathOp.Union) ?? body;

        var upperHole = new SKRoundRect();
        // Both holes start at x = 46.5, the stem's right edge, so cutting them leaves the stem at
        // its full 9.5 units.
        upperHole.SetRectRadii(new SKRect(46.5f, 36.2f, 53.5f, 45.3f), [new SKPoint(0, 0), new SKPoint(4.5f, 4.5f), new SKPoint(4.5f, 4.5f), new SKPoint(0, 0)]);
        var lowerHole = new SKRoundRect();
        lowerHole.SetRectRadii(new SKRect(46.5f, 54.7f, 56.5f, 63.8f), [new SKPoint(0, 0), new SKPoint(4.5f, 4.5f), new SKPoint(4.5f, 4.5f), new SKPoint(0, 0)]);
        using var holes = new SKPath();
        holes.AddRoundRect(upperHole);
        holes.AddRoundRect(lowerHole);
        var mark = outline.Op(holes, SKPathOp.Difference) ?? outline;

        using var bars = new SKPath();
        // Each bar reaches one unit into the letter, here from y = 30 to 31, so the union fuses
        // them into one outline and the edge stroke draws no line across the joint.
        bars.AddRoundRect(new SKRect(40, 23.5f, 43.8f, 31), 1, 1);
        bars.AddRoundRect(new SKRect(48.2f, 23.5f, 52, 31), 1, 1);
        bars.AddRoundRect(new SKRect(40, 69, 43.8f, 76.5f), 1, 1);
        bars.AddRoundRect(new SKRect(48.2f, 69, 52, 76.5f), 1, 1);
        var result = mark.Op(bars, SKPathOp.Union) ?? mark;
        if (!ReferenceEquals(result, mark)) mark.Dispose();
        if (!ReferenceEquals(outline, body)) outline.Dispose();
        body.Dispose();
        return result;
    }

    // A four-pointed glint.
    private static void Sparkle(SKCanvas c, float x, float y, float r, uint argb)
    {
        // Each side is a curve whose control point is the centre, which pulls it inward and leaves
        // four sharp tips at distance r.
        using var path = new SKPath();
        path.MoveTo(x, y - r);
        path.QuadTo(x, y, x + r, y);
        path.QuadTo(x, y, x, y + r);
        path.QuadTo(x, y, x - r, y);
        path.QuadTo(x, y, x, y - r);
        path.Close();
        // The masks keep the colour and swap its alpha: 0xF0FFFFFF gives 0x66FFFFFF in the middle
        // and 0x00FFFFFF at the edge. The halo is therefore equally strong whatever alpha is
        // passed in; only the star follows it.
        using var glow = Fill(Radial(x, y, r * 0.9f, (argb & 0x00FFFFFF) | 0x66000000, argb & 0x00FFFFFF));
        c.DrawCircle(x, y, r * 0.9f, glow);
        using var fill = Fill(argb);
        c.DrawPath(path, fill);
    }

    private static void Glow(SKCanvas c, float w, float h)
    {
        // The radius is a divisor in the next step, so width and height must both be above zero.
        float r = MathF.Min(w, h) / 2;
        // Stretches a square of side 2r over the whole area, turning the circle into an ellipse
        // when the sides differ. For 200 by 100, r is 50 and the scale is 2 by 1. The scale is
        // still on the canvas when the method returns.
        c.Scale(w / (2 * r), h / (2 * r));
        using var glow = Fill(RadialAt(r, r, r, [0xCCFFF3B0, 0x88FFD54F, 0x33FFB300, 0x00FFA000], [0f, 0.3f, 0.65f, 1f]));
        c.DrawCircle(r, r, r, glow);
    }

    /// <summary>The spinner looks the same turned by a twelfth of a turn: twelve rays, twelve dots, 36 dashes.</summary>
    public const int SpinnerSymmetry = 12;

    // A ring of soft rays and a dotted, dashed circle, made to turn behind the coin.
    private static void Spinner(SKCanvas c, float w, float h)
    {
        // Rays, dashes and dots all repeat in step with SpinnerSymmetry. Anything added here must
        // do the same, or a turn by one twelfth no longer gives the same picture.
        Design(c, w, h);
        const float cx = 50, cy = 50;
        // Clear out to 12% of the radius (6 units), brightest at 35% (17.5) and clear again at the
        // rim, which hides both the point where the wedges meet and their straight outer ends.
        using (var rays = Fill(RadialAt(cx, cy, 50, [0x00FFF6C8, 0x66FFF0B0, 0x33FFE082, 0x00FFE082], [0.12f, 0.35f, 0.75f, 1f])))
        {
            using var path = new SKPath();
            for (int i = 0; i < SpinnerSymmetry; i++)
            {
                // Each ray fills 42% of its 30 degree step: 12.6 degrees of light, then a gap of
                // 17.4.
                double a0 = i * Math.PI * 2 / SpinnerSymmetry, a1 = a0 + Math.PI * 2 / SpinnerSymmetry * 0.42;
                path.MoveTo(cx, cy);
                path.LineTo(cx + 50 * (float)Math.Cos(a0), cy + 50 * (float)Math.Sin(a0));
                path.LineTo(cx + 50 * (float)Math.Cos(a1), cy + 50 * (float)Math.Sin(a1));
                path.Close();
            }
            c.DrawPath(path, rays);
        }
        using (var ring = Stroke(0x88FFF3C4, 1.2f))
        {
            // Three dashes to each twelfth of the circle, five parts dash and four parts gap.
            const float radius = 44;
            // The circumference of about 276.5 is split into 36 periods of about 7.68, giving
            // dashes of 4.27 and gaps of 3.41. A whole number of periods means no odd dash where
            // the circle closes.
            float period = 2 * MathF.PI * radius / (3 * SpinnerSymmetry);
            ring.PathEffect = SKPathEffect.CreateDash([period * 5 / 9, period * 4 / 9], 0);
            c.DrawCircle(cx, cy, radius, ring);
        }
        using (var dots = Fill(0xCCFFF8DC))
            for (int i = 0; i < SpinnerSymmetry; i++)
            {
                double a = i * Math.PI * 2 / SpinnerSymmetry;
                // Centre at 47.5 plus radius 1.6 ends at 49.1, just inside the design square.
                c.DrawCircle(cx + 47.5f * (float)Math.Cos(a), cy + 47.5f * (float)Math.Sin(a), 1.6f, dots);
            }
    }

    private static void CardSlot(SKCanvas c, float w, float h)
    {
        // Sizes are taken from the shorter side, so corners and line widths are not stretched in
        // an oblong slot. At 100 by 60, s is 60, the corner radius 8.4 and the inset 2.4.
        float s = MathF.Min(w, h);
        // The inset stays larger than half the dashed line's width, so the border is not cut off
        // at the edge. The minimum of 1.5 takes over when s is below 37.5.
        float r = s * 0.14f, inset = MathF.Max(1.5f, s * 0.04f);
        var rect = new SKRect(inset, inset, w - inset, h - inset);
        using (var fill = Fill(Vertical(rect, 0x66101828, 0x88080C16)))
            c.DrawRoundRect(rect, r, r, fill);
        // Pushed in most at the top, less at the sides and not at all at the bottom, so it reads
        // as a shadow cast into a recess.
        using (var inner = Stroke(0x33000000, MathF.Max(1, s * 0.05f)))
            c.DrawRoundRect(new SKRect(rect.Left + s * 0.02f, rect.Top + s * 0.03f, rect.Right - s * 0.02f, rect.Bottom), r, r, inner);
        using (var dash = Stroke(0x99B8C7E0, MathF.Max(1, s * 0.035f)))
        {
            dash.PathEffect = SKPathEffect.CreateDash([s * 0.1f, s * 0.07f], 0);
            c.DrawRoundRect(rect, r, r, dash);
        }
        float cx = w / 2, cy = h / 2, arm = s * 0.16f;
        using var plus = Stroke(0x80D0DCF0, MathF.Max(1.5f, s * 0.07f));
        c.DrawLine(cx - arm, cy, cx + arm, cy, plus);
        c.DrawLine(cx, cy - arm, cx, cy + arm, plus);
    }

    // ---- Graphics cards: a board, a shroud in the card's colours, fans, a bracket and gold contacts ----

    private sealed record CardLook(uint ShroudTop, uint ShroudBottom, uint Accent, uint FanHub, int Fans, bool Lights);

    /// <summary>
    /// Looks are immutable and shared by each paint of their card. A fan count of 3 picks the
    /// tighter fan layout, and the last flag turns on the coloured light strip.
    /// </summary>
    private static readonly CardLook Gtx1060 = new(0xFF3C4148, 0xFF1F2226, 0xFF7ED321, 0xFF2A2E33, 2, false);
    private static readonly CardLook Gtx1080 = new(0xFF5C6470, 0xFF262B33, 0xFF2FB8FF, 0xFF1C2128, 2, false);
    private static readonly CardLook NewCard = new(0xFF5B2C91, 0xFF24103F, 0xFFFF4FD8, 0xFF1A0B2E, 3, true);

    // Painted in a 100 by 60 design space.
    private static void GraphicsCard(SKCanvas c, float w, float h, CardLook look)
    {
        Design(c, w, h, 100, 60);
        using (var shadow = Shadow(1.8f, 0x66000000))
            c.DrawRoundRect(new SKRect(8, 9, 97, 55), 5, 5, shadow);

        // Bracket (left) and gold contacts (bottom).
        using (var bracket = Fill(Vertical(4, 56, 0xFFE6EAF0, 0xFF9AA3B0)))
            c.DrawRoundRect(new SKRect(2, 4, 8, 56), 1.2f, 1.2f, bracket);
        using (var slots = Fill(0xFF59616E))
            for (int i = 0; i < 4; i++) c.DrawRoundRect(new SKRect(3.8f, 10 + i * 9, 6.2f, 16 + i * 9), 1, 1, slots);
        // Starts two units above the shroud's lower edge at y = 50, so the shroud, drawn later,
        // overlaps the board and no gap shows.
        using (var pcb = Fill(0xFF1E5E3A))
            c.DrawRect(new SKRect(20, 48, 72, 54), pcb);
        using (var gold = Fill(Vertical(50, 56, 0xFFFFE08A, 0xFFC8921E)))
            for (float x = 22; x < 70; x += 2.6f) c.DrawRect(new SKRect(x, 51, x + 1.6f, 56.5f), gold);

        // The shroud.
        var shroud = new SKRect(8, 6, 97, 50);
        using (var body = Fill(Vertical(shroud, look.ShroudTop, look.ShroudBottom)))
            c.DrawRoundRect(shroud, 5, 5, body);
        using (var bevel = Stroke(0x55FFFFFF, 0.8f))
            c.DrawRoundRect(new SKRect(8.6f, 6.6f, 96.4f, 49.4f), 4.6f, 4.6f, bevel);
        using (var accent = Fill(look.Accent))
        {
            // Accent stripes along the top and bottom edges and a slanted flash.
            c.DrawRoundRect(new SKRect(12, 8.2f, 93, 10), 0.9f, 0.9f, accent);
            c.DrawRoundRect(new SKRect(12, 46, 93, 47.6f), 0.8f, 0.8f, accent);
            using var flash = new SKPath();
            flash.MoveTo(86, 12);
            flash.LineTo(93, 12);
            flash.LineTo(93, 44);
            flash.LineTo(80, 44);
            flash.Close();
            // The same paint is reused at a lower alpha, so this must come after the solid stripes
            // or they would turn translucent as well.
            accent.Color = C(look.Accent).WithAlpha(200);
            c.DrawPath(flash, accent);
        }
        if (look.Lights)
        {
            using var strip = Fill(Linear(new SKPoint(12, 0), new SKPoint(93, 0), 0xFF33E6FF, 0xFFFF4FD8, 0xFFFFE66B));
            // The solid blur style keeps the strip itself opaque and adds a glow only outside it.
            // It covers the lower accent stripe exactly, so it has to be drawn after that one.
            strip.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Solid, 0.8f);
            c.DrawRoundRect(new SKRect(12, 46, 93, 47.6f), 0.8f, 0.8f, strip);
        }

        // Fans.
        float span = look.Fans == 3 ? 68f : 64f;
        // Radii are chosen so that neighbours do not touch. Two fans get 32 units each for a width
        // of 31; three get about 22.7 each for 22.4. A different count needs its own radius.
        float left = 12, fanR = look.Fans == 3 ? 11.2f : 15.5f;
        for (int i = 0; i < look.Fans; i++)
        {
            // Centres each fan in its share of the span: x = 28 and 60 for two fans, about 23.3,
            // 46 and 68.7 for three.
            float fx = left + span / look.Fans * (i + 0.5f), fy = 28f;
            Fan(c, fx, fy, fanR, look);
        }
    }

    private static void Fan(SKCanvas c, float x, float y, float r, CardLook look)
    {
        // Lengths that place and shape the fan are fractions of r, so both fan sizes share this
        // code; only the ring's width and its small inset are fixed.
        using (var well = Fill(Radial(x, y - r * 0.2f, r * 1.2f, 0xFF0C0E11, 0xFF1A1D22)))
            c.DrawCircle(x, y, r, well);
        using (var ring = Stroke(look.Accent, 0.9f))
        {
            ring.Color = C(look.Accent).WithAlpha(180);
            c.DrawCircle(x, y, r - 0.4f, ring);
        }
        using (var blade = Fill(Linear(new SKPoint(x - r, y - r), new SKPoint(x + r, y + r), 0xFF6A727E, 0xFF3A4049)))
        using (var path = new SKPath())
        {
            const int blades = 7;
            for (int i = 0; i < blades; i++)
            {
                double a = i * Math.PI * 2 / blades;
                float ca = (float)Math.Cos(a), sa = (float)Math.Sin(a);
                // A blade sweeps 0.75 radians, about 43 degrees, while blades are about 51.4
                // degrees apart, so a narrow gap remains between their tips.
                float ca2 = (float)Math.Cos(a + 0.75), sa2 = (float)Math.Sin(a + 0.75);
                path.MoveTo(x + ca * r * 0.28f, y + sa * r * 0.28f);
                path.QuadTo(x + ca * r * 0.95f, y + sa * r * 0.95f, x + ca2 * r * 0.88f, y + sa2 * r * 0.88f);
                path.QuadTo(x + ca2 * r * 0.5f, y + sa2 * r * 0.5f, x + ca * r * 0.28f, y + sa * r * 0.28f);
                path.Close();
            }
            c.DrawPath(path, blade);
        }
        // Drawn after the blades because its radius of 0.3r hides their roots, which start at
        // 0.28r.
        using (var hub = Fill(Radial(x - r * 0.08f, y - r * 0.08f, r * 0.34f, 0xFF8C95A3, look.FanHub)))
            c.DrawCircle(x, y, r * 0.3f, hub);
        using (var hubMark = Fill(look.Accent))
            c.DrawCircle(x, y, r * 0.1f, hubMark);
    }

    // ---- The ASIC miner: an orange metal box with cooling fins, a fan grille and status lights ----

    private static void Asic(SKCanvas c, float w, float h)
    {
        Design(c, w, h, 100, 60);
        using (var shadow = Shadow(1.8f, 0x66000000))
            c.DrawRoundRect(new SKRect(5, 7, 97, 57), 5, 5, shadow);
        var box = new SKRect(3, 4, 95, 54);
        using (var body = Fill(Vertical(box, 0xFFFFB347, 0xFFF08A12, 0xFFB85C00)))
            c.DrawRoundRect(box, 5, 5, body);
        using (var bevel = Stroke(0x66FFFFFF, 0.8f))
            c.DrawRoundRect(new SKRect(3.6f, 4.6f, 94.4f, 53.4f), 4.6f, 4.6f, bevel);
        using (var edge = Stroke(0xFF7A3C00, 0.9f))
            c.DrawRoundRect(box, 5, 5, edge);

        // Fins on the left part.
        using (var fin = Fill(Vertical(10, 48, 0xFFD8DDE4, 0xFF8C96A3)))
        using (var finShade = Fill(0x55000000))
            for (int i = 0; i < 7; i++)
            {
                // Seven fins at a pitch of 5.2 end at x = 43, and their shades at 43.8, short of
                // the label and the lights' glow, which begin at 46.
                float x = 9 + i * 5.2f;
                c.DrawRoundRect(new SKRect(x + 0.8f, 11, x + 3.6f, 48), 0.8f, 0.8f, finShade);
                c.DrawRoundRect(new SKRect(x, 10, x + 2.8f, 47), 0.8f, 0.8f, fin);
            }

        // The fan grille on the right.
        float gx = 70, gy = 29, gr = 17;
        using (var well = Fill(Radial(gx, gy - 3, gr * 1.2f, 0xFF2A2F36, 0xFF101317)))
            c.DrawCircle(gx, gy, gr, well);
        using (var grille = Stroke(0xFFB8C0CC, 1f))
        {
            // Gives rings at 4, 8, 12 and 16. The outer edge at 17 is left to the rim, which is
            // drawn last and covers the ends of the cross bars.
            for (float rr = 4; rr < gr; rr += 4) c.DrawCircle(gx, gy, rr, grille);
            c.DrawLine(gx - gr, gy, gx + gr, gy, grille);
            c.DrawLine(gx, gy - gr, gx, gy + gr, grille);
        }
        using (var rim = Stroke(0xFF7A3C00, 1.6f))
            c.DrawCircle(gx, gy, gr, rim);

        // Status lights.
        uint[] lights = [0xFF6BFF7A, 0xFF6BFF7A, 0xFFFFE066];
        for (int i = 0; i < lights.Length; i++)
        {
            // The lights form one column at x = 50, with y = 14, 21 and 28. Their glows of radius
            // 4 overlap by one unit but do not reach the next dot.
            float lx = 50 + i * 0, ly = 14 + i * 7;
            // Keeps the light's colour and replaces its alpha, so 0xFF6BFF7A fades from 0x996BFF7A
            // to 0x006BFF7A.
            using var glow = Fill(Radial(lx, ly, 4, (lights[i] & 0x00FFFFFF) | 0x99000000, lights[i] & 0x00FFFFFF));
            c.DrawCircle(lx, ly, 4, glow);
            using var dot = Fill(lights[i]);
            c.DrawCircle(lx, ly, 1.5f, dot);
        }
        using (var label = Fill(0xCC3A1A00))
            c.DrawRoundRect(new SKRect(46, 38, 54, 46), 1.2f, 1.2f, label);
        using (var chip = Stroke(0xFFFFD08A, 0.6f))
            c.DrawRoundRect(new SKRect(47.5f, 39.5f, 52.5f, 44.5f), 0.8f, 0.8f, chip);
    }
}
