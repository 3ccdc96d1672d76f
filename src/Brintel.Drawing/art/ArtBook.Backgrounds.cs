/*
 * Paints the four full-screen wallpapers and registers each painter in the book's map under its
 * art name. A painter gets a canvas and the picture's width and height, and works from back to
 * front: sky, stars, sun or moon, scenery, and a vignette last, so the order of the drawing calls
 * decides what hides what. Sizes are mostly shares of the width or height, with floors of a pixel
 * or two for thin lines and blurs. Random details come from generators with fixed seeds, created
 * anew in each call, so a size gives the same picture each time, whether painted on a worker or on
 * the spot. Nothing is kept between calls, and that must stay so. Adding or removing a random draw
 * shifts the details drawn after it from the same generator.
 */
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Drawing;

// Full-screen wallpapers, painted in pixels of the picture so that they stay sharp at any window size.
public sealed partial class ArtBook
{
    /// <summary>
    /// The indexer replaces an entry already held under the same name instead of throwing.
    /// </summary>
    private static void AddBackgrounds(Dictionary<string, Painter> map)
    {
        map[Art.WallpaperForest] = Forest;
        map[Art.WallpaperCity] = City;
        map[Art.WallpaperWater] = Water;
        map[Art.WallpaperCityPlus] = NeonCity;
    }

    // ---- Forest at night: a teal sky, a moon, mist and four rows of pines ----

    private static void Forest(SKCanvas c, float w, float h)
    {
        var all = new SKRect(0, 0, w, h);
        // The farthest row of pines fills the picture from 0.64 of the height down, so the sky
        // shows only above that, while it is still blending towards the last colour.
        using (var sky = Fill(VerticalAt(0, h, [0xFF0A2036, 0xFF134A5A, 0xFF2C7A6E, 0xFF4F9C78], [0f, 0.38f, 0.62f, 0.8f])))
            c.DrawRect(all, sky);

        // Drawn before the moon, so that the disc covers the stars behind it.
        Stars(c, w, h * 0.5f, 70, seed: 11, 0xFFE8F6FF);

        // The moon with its halo.
        // Right of where the coin sits, below the balance panels.
        float mx = w * 0.85f, my = h * 0.245f, mr = w * 0.06f;
        // The last stop keeps the halo's colour and drops only its alpha, so the edge fades out
        // without turning darker.
        using (var halo = Fill(RadialAt(mx, my, mr * 4.5f, [0x66FFF4CC, 0x22FFF4CC, 0x00FFF4CC], [0f, 0.35f, 1f])))
            c.DrawCircle(mx, my, mr * 4.5f, halo);
        // The light comes from the upper left: the gradient's centre is moved by 0.3 of the radius
        // each way. The far rim is then about 1.42 radii from it, which is why the gradient is 1.4
        // radii wide.
        using (var disc = Fill(Radial(mx - mr * 0.3f, my - mr * 0.3f, mr * 1.4f, 0xFFFFFDF0, 0xFFF3E9B8, 0xFFD9CC8E)))
            c.DrawCircle(mx, my, mr, disc);
        using (var crater = Fill(0x28A08C50))
        {
            c.DrawCircle(mx + mr * 0.3f, my - mr * 0.2f, mr * 0.2f, crater);
            c.DrawCircle(mx - mr * 0.35f, my + mr * 0.3f, mr * 0.14f, crater);
            c.DrawCircle(mx + mr * 0.1f, my + mr * 0.5f, mr * 0.1f, crater);
        }

        // Distant hills, then rows of pines from far (light, hazy) to near (dark).
        using (var hills = Fill(Vertical(h * 0.5f, h * 0.7f, 0xFF3F8C76, 0xFF2E6E60)))
            c.DrawPath(Hills(w, h * 0.56f, h * 0.05f, seed: 3), hills);
        // These three arrays run in parallel, one entry a row from far to near: colour, ground
        // line and tree height, the last two as shares of the picture's height. A new row needs an
        // entry in each.
        uint[] rows = [0xFF2F6F62, 0xFF215648, 0xFF153D33, 0xFF0A251F];
        float[] baseY = [0.64f, 0.72f, 0.82f, 0.95f];
        float[] treeH = [0.10f, 0.14f, 0.19f, 0.27f];
        for (int i = 0; i < rows.Length; i++)
        {
            // Drawn before its row, so the mist veils the rows behind and leaves this one sharp.
            // For row 1 it is centred at 0.72 - 0.07 = 0.65 of the height and spreads 0.08 to
            // either side.
            if (i == 1 || i == 3) Mist(c, w, h * (baseY[i] - treeH[i] * 0.5f), h * 0.08f, 0.22f);
            using var trees = Fill(rows[i]);
            c.DrawPath(PineRow(w, h * baseY[i], h * treeH[i], seed: 20 + i), trees);
            // Fills the ground under the row down to the bottom edge, starting one pixel high so
            // that no seam shows under the trees.
            c.DrawRect(0, h * baseY[i] - 1, w, h - h * baseY[i] + 1, trees);
        }

        // Fireflies over the nearest row.
        var rnd = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // Heights run from 0.62 to 0.92 of the picture.
            float x = (float)rnd.NextDouble() * w, y = h * (0.62f + 0.3f * (float)rnd.NextDouble());
            float r = w * (0.004f + 0.004f * (float)rnd.NextDouble());
            using var glow = Fill(Radial(x, y, r * 5, 0x99E8FF8A, 0x00E8FF8A));
            c.DrawCircle(x, y, r * 5, glow);
            using var dot = Fill(0xFFF7FFC8);
            c.DrawCircle(x, y, r, dot);
        }

        Vignette(c, w, h, 0.45f);
    }

    /// <summary>
    /// Builds one path for a whole row. It starts left of the picture and ends right of it, so
    /// trees are cut by both edges instead of stopping short. The height must be above zero,
    /// because each step to the right is a share of it.
    /// </summary>
    private static SKPath PineRow(float w, float baseY, float height, int seed)
    {
        var rnd = new Random(seed);
        var path = new SKPath();
        float x = -height * 0.2f;
        while (x < w + height * 0.3f)
        {
            // A tree is 0.7 to 1.2 times the row's height, and the next stands 0.22 to 0.42 of
            // this tree's height further on. As a tree is 0.42 of its height wide, neighbours
            // mostly overlap.
            float th = height * (0.7f + 0.5f * (float)rnd.NextDouble());
            Pine(path, x, baseY, th, th * 0.42f);
            x += th * (0.22f + 0.2f * (float)rnd.NextDouble());
        }
        return path;
    }

    // A pine: tiers of triangles, each a little narrower than the one below, on a short trunk.
    private static void Pine(SKPath path, float x, float baseY, float height, float width)
    {
        float trunk = height * 0.08f;
        // The trunk reaches half its length into the lowest tier and one pixel into the ground, so
        // it joins both without a gap.
        path.AddRect(new SKRect(x - width * 0.06f, baseY - trunk * 1.5f, x + width * 0.06f, baseY + 1));
        int tiers = 4;
        float top = baseY - height;
        for (int t = 0; t < tiers; t++)
        {
            // For a height of 100 the trunk is 8, the tiers start 8, 25.9, 43.9 and 61.8 above the
            // ground, and their widths are 1, 0.845, 0.69 and 0.535 of the full width. Each tier
            // is 38.6 tall, so it overlaps the one above.
            float f = t / (float)tiers;
            float tierBottom = baseY - trunk - (height - trunk) * f * 0.78f;
            float tierWidth = width * (1f - f * 0.62f);
            // The last tier would end at 100.46 by the common rule; it is set to the top so that
            // the tree has exactly the height asked for.
            float apex = t == tiers - 1 ? top : tierBottom - (height - trunk) * 0.42f;
            // The control points lie inside the straight edge, so the sides sag inwards like
            // branches. Each tier runs clockwise, as the trunk's rectangle does, which keeps the
            // overlaps filled under the path's default winding rule.
            path.MoveTo(x - tierWidth / 2, tierBottom);
            path.QuadTo(x - tierWidth * 0.12f, tierBottom - (tierBottom - apex) * 0.45f, x, apex);
            path.QuadTo(x + tierWidth * 0.12f, tierBottom - (tierBottom - apex) * 0.45f, x + tierWidth / 2, tierBottom);
            path.Close();
        }
    }

    /// <summary>
    /// Four humps side by side, closed four amplitudes below the base line. In the forest that is
    /// 0.56 + 0.2 = 0.76 of the height, well under the ground line of the first pines, so the lower
    /// edge stays hidden.
    /// </summary>
    private static SKPath Hills(float w, float y, float amplitude, int seed)
    {
        var rnd = new Random(seed);
        var path = new SKPath();
        path.MoveTo(0, y);
        float step = w / 4f;
        for (int i = 0; i < 4; i++)
        {
            float x0 = i * step;
            // This is a control point, not a point on the curve: the hump rises only about half as
            // far.
            float peak = y - amplitude * (0.5f + (float)rnd.NextDouble());
            path.QuadTo(x0 + step / 2, peak, x0 + step, y + amplitude * 0.2f * (float)rnd.NextDouble());
        }
        path.LineTo(w, y + amplitude * 4);
        path.LineTo(0, y + amplitude * 4);
        path.Close();
        return path;
    }

    /// <summary>
    /// The thickness is measured from the middle to either edge, so the band is twice as tall.
    /// </summary>
    private static void Mist(SKCanvas c, float w, float y, float thickness, float alpha)
    {
        // The alpha becomes the top byte of the colour: 0.22 gives 56, or 0x38. Both edges have
        // the same colour at alpha 0, so the band has no visible border.
        using var mist = Fill(VerticalAt(y - thickness, y + thickness,
            [0x00B8E6D8, (uint)(Math.Clamp(alpha, 0, 1) * 255) << 24 | 0xB8E6D8, 0x00B8E6D8], [0f, 0.5f, 1f]));
        c.DrawRect(0, y - thickness, w, thickness * 2, mist);
    }

    // The stars' sizes are for a picture this wide (the reference screen it was drawn for) and scale with it.
    private const float StarsDesignWidth = 540f;

    private static void Stars(SKCanvas c, float w, float h, int count, int seed, uint color)
    {
        var rnd = new Random(seed);
        using var star = Fill(color);
        float unit = MathF.Max(w, 1) / StarsDesignWidth;
        for (int i = 0; i < count; i++)
        {
            float x = (float)rnd.NextDouble() * w;
            // The power draws stars towards the top: a roll of 0.5 lands at 0.38 of the height
            // instead of halfway.
            float y = (float)Math.Pow(rnd.NextDouble(), 1.4) * h;
            float r = unit * (0.6f + 1.3f * (float)rnd.NextDouble());
            // Replaces the alpha of the given colour with 90 to 239, so only its red, green and
            // blue count.
            star.Color = C(color).WithAlpha((byte)(90 + rnd.Next(150)));
            c.DrawCircle(x, y, r, star);
            // Every ninth star, starting with the first, gets a halo: 8 of the forest's 70.
            if (i % 9 == 0)
            {
                using var glint = Fill(Radial(x, y, r * 5, 0x55FFFFFF, 0x00FFFFFF));
                c.DrawCircle(x, y, r * 5, glint);
            }
        }
    }

    /// <summary>
    /// Darkens the rim over all that is already drawn, so it comes last. The strength must lie
    /// between 0 and 1, as it is turned into an alpha byte without clamping.
    /// </summary>
    private static void Vignette(SKCanvas c, float w, float h, float strength)
    {
        // The full strength lies beyond the corners. In a picture of 540 by 960 the radius is 661
        // and the bottom corners are 593 away, so they get about 0.73 of it; the middle stays
        // clear up to 0.62 of the radius.
        float r = MathF.Sqrt(w * w + h * h) * 0.6f;
        using var v = Fill(RadialAt(w / 2, h * 0.45f, r, [0x00000000, 0x00000000, (uint)(strength * 255) << 24], [0f, 0.62f, 1f]));
        c.DrawRect(0, 0, w, h, v);
    }

    // ---- City at dusk: a purple-to-orange sky, a setting sun, two rows of towers with lit windows ----

    private static void City(SKCanvas c, float w, float h)
    {
        // The gradient ends at the far towers' ground line, so all its colours fall in the open
        // sky.
        using (var sky = Fill(VerticalAt(0, h * 0.8f, [0xFF2A1A55, 0xFF6B2F78, 0xFFD2527A, 0xFFF59A52, 0xFFFFC870], [0f, 0.3f, 0.58f, 0.82f, 1f])))
            c.DrawRect(0, 0, w, h, sky);
        Stars(c, w, h * 0.28f, 28, seed: 5, 0xFFFFF0F6);

        float sx = w * 0.3f, sy = h * 0.6f, sr = w * 0.14f;
        using (var glow = Fill(RadialAt(sx, sy, sr * 3.2f, [0x88FFD38A, 0x33FF9A6A, 0x00FF9A6A], [0f, 0.4f, 1f])))
            c.DrawCircle(sx, sy, sr * 3.2f, glow);
        using (var sun = Fill(Vertical(sy - sr, sy + sr, 0xFFFFF1B0, 0xFFFFB25C, 0xFFFF7A59)))
            c.DrawCircle(sx, sy, sr, sun);

        // Long soft clouds.
        using (var cloud = Fill(0x40FFC4D8) )
        {
            cloud.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.01f);
            // The clouds below run past the side edges in places, so that they look cut off by the
            // picture.
            c.DrawRoundRect(new SKRect(w * 0.05f, h * 0.2f, w * 0.55f, h * 0.225f), h * 0.012f, h * 0.012f, cloud);
            c.DrawRoundRect(new SKRect(w * 0.45f, h * 0.3f, w * 1.05f, h * 0.322f), h * 0.011f, h * 0.011f, cloud);
            c.DrawRoundRect(new SKRect(w * -0.05f, h * 0.42f, w * 0.35f, h * 0.437f), h * 0.009f, h * 0.009f, cloud);
        }

        // Far towers first, then the near ones over them from a lower ground line. A share of 0
        // leaves the far row without windows, so its lit colour is not used.
        Skyline(c, w, h, groundY: h * 0.8f, minH: 0.12f, maxH: 0.3f, seed: 41, body: 0xFF6A3C78, lit: 0x00000000, litShare: 0);
        Skyline(c, w, h, groundY: h * 0.86f, minH: 0.14f, maxH: 0.42f, seed: 42, body: 0xFF2A1838, lit: 0xFFFFD27A, litShare: 0.45f);

        // Street and the glow of the city on it.
        using (var street = Fill(Vertical(h * 0.86f, h, 0xFF1E1229, 0xFF0E0815)))
            c.DrawRect(0, h * 0.86f, w, h * 0.14f, street);
        // Nine dashes, from 0.02 to 0.98 of the width in steps of 0.12; the last is cut by the
        // right edge.
        using (var line = Fill(0x99FFC870))
            for (float x = w * 0.02f; x < w; x += w * 0.12f)
                c.DrawRoundRect(new SKRect(x, h * 0.925f, x + w * 0.06f, h * 0.93f), 2, 2, line);
        Vignette(c, w, h, 0.35f);
    }

    /// <summary>
    /// Draws towers from left to right until the width is filled. The ground line is in pixels,
    /// while the least and greatest heights are shares of the picture's height. Each window
    /// position takes one random number whether it is lit or not, so changing a share above 0
    /// lights other windows but leaves the towers where they are; changing it to or from 0 moves
    /// them.
    /// </summary>
    private static void Skyline(SKCanvas c, float w, float h, float groundY, float minH, float maxH, int seed, uint body, uint lit, float litShare)
    {
        var rnd = new Random(seed);
        float x = -w * 0.02f;
        using var fill = Fill(body);
        using var window = Fill(lit);
        using var windowGlow = Fill(lit);
        windowGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(1, w * 0.006f));
        // Sets the alpha whatever the lit colour had, so the glow would show even for a
        // transparent one; the check of the share below keeps it from being drawn.
        windowGlow.Color = C(lit).WithAlpha(90);
        while (x < w)
        {
            float bw = w * (0.09f + 0.1f * (float)rnd.NextDouble());
            float bh = h * (minH + (maxH - minH) * (float)rnd.NextDouble());
            // One pixel below the ground line, so that the tower meets the street without a seam.
            var rect = new SKRect(x, groundY - bh, x + bw, groundY + 1);
            c.DrawRect(rect, fill);
            // A 2 leaves the roof flat.
            int roof = rnd.Next(3);
            if (roof == 0) c.DrawRect(x + bw * 0.45f, rect.Top - h * 0.03f, MathF.Max(1, bw * 0.05f), h * 0.03f, fill); // antenna
            else if (roof == 1) c.DrawRect(x + bw * 0.15f, rect.Top - h * 0.012f, bw * 0.7f, h * 0.012f, fill); // penthouse
            if (litShare > 0)
            {
                // Windows start at 0.12 of the tower's width and repeat every 0.266, which makes
                // three columns: 0.12, 0.386 and 0.652. The next, at 0.918, would pass the limit
                // of 0.86.
                float ww = bw * 0.14f, wh = h * 0.011f;
                for (float wy = rect.Top + h * 0.02f; wy < groundY - h * 0.02f; wy += wh * 2.2f)
                    for (float wx = x + bw * 0.12f; wx < rect.Right - ww; wx += ww * 1.9f)
                        if (rnd.NextDouble() < litShare)
                        {
                            var wr = new SKRect(wx, wy, wx + ww, wy + wh);
                            c.DrawRect(wr, windowGlow);
                            c.DrawRect(wr, window);
                        }
            }
            // The gap is 0, 0.005 or 0.01 of the width, so some towers touch.
            x += bw + w * 0.005f * rnd.Next(3);
        }
    }

    // ---- The sea: a clear sky over deep blue water, rolling waves and the sun's path on them ----

    private static void Water(SKCanvas c, float w, float h)
    {
        float horizon = h * 0.36f;
        using (var sky = Fill(VerticalAt(0, horizon, [0xFF0B2A6B, 0xFF2D6FC4, 0xFF8CC8F0], [0f, 0.65f, 1f])))
            c.DrawRect(0, 0, w, horizon, sky);
        float sx = w * 0.62f, sy = horizon - h * 0.05f;
        // The glow reaches below the horizon; the opaque sea drawn later cuts it off there.
        using (var glow = Fill(RadialAt(sx, sy, w * 0.5f, [0xAAFFFFFF, 0x44E0F4FF, 0x00E0F4FF], [0f, 0.2f, 1f])))
            c.DrawCircle(sx, sy, w * 0.5f, glow);
        using (var sun = Fill(0xFFFFFBE8))
            c.DrawCircle(sx, sy, w * 0.05f, sun);
        using (var cloud = Fill(0x66FFFFFF))
        {
            cloud.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.012f);
            c.DrawOval(new SKRect(w * 0.05f, h * 0.1f, w * 0.45f, h * 0.14f), cloud);
            c.DrawOval(new SKRect(w * 0.2f, h * 0.08f, w * 0.38f, h * 0.12f), cloud);
            c.DrawOval(new SKRect(w * 0.7f, h * 0.2f, w * 1.0f, h * 0.23f), cloud);
        }

        using (var sea = Fill(VerticalAt(horizon, h, [0xFF2A8BD8, 0xFF1565C0, 0xFF0B3F8F, 0xFF061F52], [0f, 0.25f, 0.6f, 1f])))
            c.DrawRect(0, horizon, w, h - horizon, sea);

        // The sun's glitter path.
        var rnd = new Random(9);
        using (var glint = Fill(0xCCFFFFFF))
            for (int i = 0; i < 90; i++)
            {
                // One roll sets depth, spread, length and alpha together. Its square crowds the
                // glints near the horizon: 0.5 lands 17.5% of the way down the sea. Nearer glints
                // scatter wider, are longer and fainter.
                float t = (float)rnd.NextDouble();
                float y = horizon + (h - horizon) * t * t * 0.7f;
                float spread = w * (0.03f + 0.22f * t);
                float x = sx + spread * (float)(rnd.NextDouble() * 2 - 1);
                float len = w * (0.01f + 0.04f * t);
                glint.Color = C(0xFFFFFFFF).WithAlpha((byte)(200 - 140 * t));
                c.DrawRoundRect(new SKRect(x - len / 2, y, x + len / 2, y + MathF.Max(1, h * 0.002f * (1 + t * 2))), 2, 2, glint);
            }

        // Waves, from the horizon to the front: taller and darker, each with a light crest.
        for (int i = 0; i < 11; i++)
        {
            // Runs from 0 to 1 over the eleven waves, so the divisor must change with their count.
            // The square packs the waves closer near the horizon, as perspective does.
            float t = i / 10f;
            float y = horizon + (h - horizon) * (0.08f + 0.9f * t * t);
            float amp = h * (0.004f + 0.02f * t);
            float length = w * (0.18f + 0.3f * t);
            // Each body is filled down to the bottom edge and covers the waves behind it, so the
            // loop must go from far to near. The phase differs from wave to wave to keep the
            // crests from lining up.
            using var path = Wave(w, y, amp, length, phase: i * 1.7f, bottom: h);
            using var body = Fill(Vertical(y - amp, y + h * 0.12f, BlendArgb(0xFF1E7BD0, 0xFF08306E, t), BlendArgb(0xFF135CB0, 0xFF041A45, t)));
            c.DrawPath(path, body);
            using var crest = Stroke(0xFFFFFFFF, MathF.Max(1, h * (0.0015f + 0.004f * t)));
            crest.Color = C(0xFFBFE6FF).WithAlpha((byte)(140 - 60 * t));
            // The same curve again but left open, so that the crest's stroke does not run down the
            // sides and along the bottom. Its arguments must match those of the body.
            using var top = Wave(w, y, amp, length, i * 1.7f, bottom: null);
            c.DrawPath(top, crest);
        }

        // Rising bubbles in the front water.
        using (var bubble = Stroke(0x66DDF2FF, MathF.Max(1, w * 0.003f)))
            for (int i = 0; i < 16; i++)
            {
                // Goes on with the glitter's generator, so another number of glints would move the
                // bubbles too.
                float x = (float)rnd.NextDouble() * w, y = h * (0.7f + 0.28f * (float)rnd.NextDouble());
                float r = w * (0.005f + 0.012f * (float)rnd.NextDouble());
                c.DrawCircle(x, y, r, bubble);
            }
        Vignette(c, w, h, 0.4f);
    }

    /// <summary>
    /// With a bottom the curve is closed into an area to fill; with null it stays an open line to
    /// stroke.
    /// </summary>
    private static SKPath Wave(float w, float y, float amp, float length, float phase, float? bottom)
    {
        var path = new SKPath();
        // A point about every 6 pixels, but at least 16 segments in a narrow picture: a width of
        // 540 gives 90.
        int steps = Math.Max(16, (int)(w / 6));
        for (int s = 0; s <= steps; s++)
        {
            float x = w * s / steps;
            double a = x / length * Math.PI * 2 + phase;
            // The second sine runs 2.3 times as fast, not a whole multiple, so the wave does not
            // repeat exactly after one length. The two together stay within 1.35 times the
            // amplitude.
            float yy = y + amp * (float)(Math.Sin(a) + 0.35 * Math.Sin(a * 2.3 + 1));
            if (s == 0) path.MoveTo(x, yy);
            else path.LineTo(x, yy);
        }
        if (bottom is { } b)
        {
            path.LineTo(w, b);
            path.LineTo(0, b);
            path.Close();
        }
        return path;
    }

    /// <summary>
    /// Mixes the four channels separately, alpha included: red 0x1E and 0x08 at 0.5 give 19, or
    /// 0x13. With t held between 0 and 1 each result fits its byte, so the shifted parts cannot run
    /// into each other.
    /// </summary>
    private static uint BlendArgb(uint a, uint b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        uint Ch(int shift) => (uint)Math.Round(((a >> shift) & 0xFF) * (1 - t) + ((b >> shift) & 0xFF) * t);
        return Ch(24) << 24 | Ch(16) << 16 | Ch(8) << 8 | Ch(0);
    }

    // ---- Neon night city: violet sky, a striped sun, towers outlined in cyan and magenta, a glowing grid ----

    private static void NeonCity(SKCanvas c, float w, float h)
    {
        float horizon = h * 0.66f;
        using (var sky = Fill(VerticalAt(0, horizon, [0xFF0A0320, 0xFF250A4F, 0xFF5B1690, 0xFFB0309E], [0f, 0.45f, 0.8f, 1f])))
            c.DrawRect(0, 0, w, horizon, sky);
        Stars(c, w, h * 0.4f, 60, seed: 17, 0xFFE6F7FF);

        // A striped sun behind the towers.
        float sx = w * 0.5f, sy = horizon - h * 0.1f, sr = w * 0.27f;
        using (var glow = Fill(RadialAt(sx, sy, sr * 2.2f, [0x88FF4FD8, 0x33FF4FD8, 0x00FF4FD8], [0f, 0.45f, 1f])))
            c.DrawCircle(sx, sy, sr * 2.2f, glow);
        // The clip gives the sun and its stripes their round edge though both are drawn as
        // rectangles. It must be undone before the towers, or they would be cut to the circle as
        // well.
        c.Save();
        using (var clip = new SKPath())
        {
            clip.AddCircle(sx, sy, sr);
            c.ClipPath(clip, antialias: true);
        }
        using (var sun = Fill(Vertical(sy - sr, sy + sr, 0xFFFFE66B, 0xFFFF8A4C, 0xFFFF2FA0)))
            c.DrawRect(sx - sr, sy - sr, sr * 2, sr * 2, sun);
        // The stripes take one of the sky's own colours, so they read as gaps in the sun.
        using (var cut = Fill(0xFF5B1690))
            for (int i = 0; i < 6; i++)
            {
                // The stripes start 0.1 to 0.9 of the radius below the centre and grow from 0.025
                // to 0.085 thick, so the last ends just inside the rim.
                float y = sy + sr * (0.1f + i * 0.16f);
                c.DrawRect(sx - sr, y, sr * 2, sr * (0.025f + i * 0.012f), cut);
            }
        c.Restore();

        // The far row goes first, and both before the floor, which covers what their outlines and
        // glow spill below the horizon.
        NeonSkyline(c, w, h, horizon, seed: 61, far: true);
        NeonSkyline(c, w, h, horizon, seed: 62, far: false);

        // The floor: a dark plane with a glowing perspective grid.
        using (var floor = Fill(Vertical(horizon, h, 0xFF1A0636, 0xFF07020F)))
            c.DrawRect(0, horizon, w, h - horizon, floor);
        using var grid = Stroke(0xFFFF3FD2, MathF.Max(1, w * 0.003f));
        using var gridGlow = Stroke(0x88FF3FD2, MathF.Max(2, w * 0.012f));
        gridGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(1, w * 0.006f));
        // The lines meet the horizon 0.05 of the width apart and the bottom edge 0.28 apart, which
        // gives the perspective. At 10 steps to either side they start exactly at the picture's
        // edges, so the horizon is covered from side to side.
        for (int i = -10; i <= 10; i++)
        {
            float xTop = sx + i * w * 0.05f, xBottom = sx + i * w * 0.28f;
            c.DrawLine(xTop, horizon, xBottom, h, gridGlow);
            c.DrawLine(xTop, horizon, xBottom, h, grid);
        }
        for (int i = 1; i <= 9; i++)
        {
            // The squares put the lines at 1/81, 4/81, 9/81 and so on of the floor's depth, so the
            // gaps widen towards the viewer and the ninth lies on the bottom edge.
            float t = i / 9f;
            float y = horizon + (h - horizon) * t * t;
            // Recolours the paint shared with the lines above, so those must be drawn first to
            // stay magenta. The glow keeps its colour for both.
            grid.Color = C(0xFF33E6FF).WithAlpha((byte)(90 + 160 * t));
            c.DrawLine(0, y, w, y, gridGlow);
            c.DrawLine(0, y, w, y, grid);
        }
        using (var haze = Fill(VerticalAt(horizon - h * 0.02f, horizon + h * 0.06f, [0x00FF6FE0, 0x88FF6FE0, 0x00FF6FE0], [0f, 0.35f, 1f])))
            c.DrawRect(0, horizon - h * 0.02f, w, h * 0.08f, haze);
        Vignette(c, w, h, 0.5f);
    }

    /// <summary>
    /// Draws one row of outlined towers from left to right. The far row is dimmer, with thinner
    /// lines, and has neither windows nor signs; the near row uses random numbers for these between
    /// its towers.
    /// </summary>
    private static void NeonSkyline(SKCanvas c, float w, float h, float groundY, int seed, bool far)
    {
        var rnd = new Random(seed);
        float x = -w * 0.03f;
        using var body = Fill(far ? 0xFF2B0E52 : 0xFF12052A);
        using var edge = Stroke(far ? 0xAA7C4DFF : 0xFF33E6FF, MathF.Max(1, w * (far ? 0.002f : 0.003f)));
        using var edgeGlow = Stroke(far ? 0x447C4DFF : 0x8833E6FF, MathF.Max(2, w * 0.01f));
        edgeGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(1, w * 0.006f));
        using var window = Fill(0xFF33E6FF);
        while (x < w)
        {
            float bw = w * (far ? 0.07f + 0.08f * (float)rnd.NextDouble() : 0.1f + 0.1f * (float)rnd.NextDouble());
            float bh = h * (far ? 0.16f + 0.2f * (float)rnd.NextDouble() : 0.1f + 0.26f * (float)rnd.NextDouble());
            var rect = new SKRect(x, groundY - bh, x + bw, groundY);
            c.DrawRect(rect, body);
            using var outline = new SKPath();
            // Left open at the ground, so no line is drawn along the tower's foot.
            outline.MoveTo(rect.Left, groundY);
            outline.LineTo(rect.Left, rect.Top);
            outline.LineTo(rect.Right, rect.Top);
            outline.LineTo(rect.Right, groundY);
            c.DrawPath(outline, edgeGlow);
            c.DrawPath(outline, edge);
            if (!far)
            {
                float ww = bw * 0.1f, wh = h * 0.008f;
                for (float wy = rect.Top + h * 0.018f; wy < groundY - h * 0.015f; wy += wh * 2.6f)
                    for (float wx = x + bw * 0.14f; wx < rect.Right - ww; wx += ww * 2.1f)
                    {
                        // One roll decides both light and colour: below 0.12 magenta, from there
                        // to 0.35 cyan, otherwise dark, so about 65% of the windows stay unlit.
                        double roll = rnd.NextDouble();
                        if (roll < 0.35)
                        {
                            window.Color = roll < 0.12 ? C(0xFFFF4FD8) : C(0xCC33E6FF);
                            c.DrawRect(wx, wy, ww, wh, window);
                        }
                    }
                // About one near tower in three gets a sign, drawn after the windows so that it
                // lies on top of them.
                if (rnd.Next(3) == 0)
                {
                    // A neon sign on the side of a tower.
                    using var sign = Stroke(0xFFFF4FD8, MathF.Max(1, w * 0.004f));
                    using var signGlow = Stroke(0x99FF4FD8, MathF.Max(2, w * 0.014f));
                    signGlow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(1, w * 0.007f));
                    var sr = new SKRect(rect.Left + bw * 0.2f, rect.Top + bh * 0.15f, rect.Right - bw * 0.2f, rect.Top + bh * 0.15f + h * 0.02f);
                    c.DrawRoundRect(sr, h * 0.006f, h * 0.006f, signGlow);
                    c.DrawRoundRect(sr, h * 0.006f, h * 0.006f, sign);
                }
            }
            x += bw + w * 0.008f * rnd.Next(3);
        }
    }
}
