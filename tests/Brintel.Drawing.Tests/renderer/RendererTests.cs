/*
 * Checks drawing, text layout and the art cache without opening a window. The scene tests register
 * a builder on a GameRuntime with an in-memory store, load that scene, draw it into a bitmap and
 * read pixels from it. The layout tests call TextLayout directly, with a real font or with a fixed
 * width per char where the exact place of a cut matters. The art tests drive an ArtBook by hand
 * and tell its pictures apart by reference and by count. Tests share only constants and static
 * helpers, so none depends on another having run.
 */
using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using SkiaSharp;

namespace Brintel.Drawing.Tests;

/// <summary>Drawing a scene off screen, checked pixel by pixel where the rules decide the colour.</summary>
public class RendererTests
{
    /// <summary>
    /// Packed as alpha, red, green, blue. The alpha is FF in all four, so an undimmed box replaces
    /// what lies under it and its pixels can be compared exactly.
    /// </summary>
    private const uint Red = 0xFFFF0000, Blue = 0xFF0000FF, Green = 0xFF00FF00, Yellow = 0xFFFFFF00;

    [Fact]
    public void Scenes_draw_world_first_then_canvas_letterboxed_with_hidden_objects_left_out_and_disabled_buttons_dimmed()
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("test", scene =>
        {
            // The canvas root comes first in the scene, yet draws above the world.
            var canvas = scene.Add(new GameObject("canvas") { Space = Space.Canvas });
            Box(canvas, "blue", 0, 0, 100, Blue);
            Box(canvas, "hidden", -150, 0, 100, Yellow).SetActive(false);
            var off = Box(canvas, "disabled", 150, 0, 100, Green);
            off.AddComponent<Button>().Interactable = false;
            Box(off, "its child", 0, 150, 60, Green); // dimmed along with its button
            var world = scene.Add(new GameObject("world") { Space = Space.World, Size = new Vector2(5.625f, 10) });
            world.AddComponent<Panel>().Color = Red;
            Box(world, "turned", 0, 3, 0.4f, Yellow).LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        });
        runtime.LoadScene("test");

        // The height equals the reference height, so the scale stays 1 and the 540 wide picture
        // lies at x 230 to 769 of the 1000.
        var layout = new ScreenLayout(Game.BrintelGame.Screen, 1000, 960); // bars of 230 pixels left and right
        using var bitmap = Draw(runtime, layout);
        // Reads a pixel by reference coordinates, whose origin is the middle of the picture: x
        // -150 becomes 500 - 150 = 350 in this window.
        SKColor At(float x, float y)
        {
            var p = layout.ReferenceToWindow(new Vector2(x, y));
            return bitmap.GetPixel((int)p.X, (int)p.Y);
        }

        Assert.Equal(new SKColor(Blue), At(0, 0));
        // The yellow box is centred here, so red shows that SetActive(false) kept it from being
        // drawn.
        Assert.Equal(new SKColor(Red), At(-150, 0));
        AssertNear(new SKColor(0xFF80_8000), At(150, 0)); // half green over red
        // The child lies at (0, 150) from its parent's (150, 0). It has no Button of its own, so
        // its dimming can only come from the parent.
        AssertNear(new SKColor(0xFF80_8000), At(150, 150));
        Assert.Equal(SKColors.Black, bitmap.GetPixel(100, 480));
        Assert.Equal(SKColors.Black, bitmap.GetPixel(900, 480));
        // The 0.4-unit square turned by 45 degrees reaches its corners along the axes.
        Assert.Equal(new SKColor(Yellow), At(0, 3 * 96 + 24));
        // At 96 pixels a unit the square's side is 38.4: unturned it reaches 19.2 from its centre,
        // turned 27.2 along the axes. A point 24 along an axis is therefore inside only when
        // turned, and (17, 17) only when not, since 17 + 17 = 34 is more than 27.2.
        Assert.Equal(new SKColor(Red), At(17, 3 * 96 + 17));
    }

    [Fact]
    public void An_error_label_stands_on_a_red_band_that_glows_with_its_emphasis_and_a_plain_one_does_not()
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        var labels = new Label[3];
        runtime.RegisterScene("test", scene =>
        {
            var canvas = scene.Add(new GameObject("canvas") { Space = Space.Canvas });
            for (int i = 0; i < labels.Length; i++)
            {
                var o = new GameObject("line" + i) { LocalPosition = new Vector3(0, 200 - i * 200, 0), Size = new Vector2(400, 40) };
                canvas.AddChild(o);
                labels[i] = o.AddComponent<Label>();
                labels[i].Text = "Failed, insufficient funds.";
                labels[i].FontSize = 20;
                labels[i].Color = 0xFFFFE7A3;
            }
            // Label 0 stays plain, 1 is an error and 2 an error with emphasis, so each differs
            // from the one before in a single property.
            labels[1].Style = labels[2].Style = LabelStyle.Error;
            labels[2].Emphasis = 1;
        });
        runtime.LoadScene("test");
        var layout = new ScreenLayout(Game.BrintelGame.Screen, 540, 960);
        using var bitmap = Draw(runtime, layout);

        // Just left of the text, inside where a band would lie.
        SKColor Beside(int i)
        {
            var p = layout.ReferenceToWindow(new Vector2(-128, 200 - i * 200));
            return bitmap.GetPixel((int)p.X, (int)p.Y);
        }
        var (plain, error, emphasised) = (Beside(0), Beside(1), Beside(2));
        // The plain label leaves the screen's own colour here, which has more blue (32) than red
        // (14). A band has to reverse that to pass the next check.
        Assert.Equal(new SKColor(0xFF0E1420), plain);
        Assert.True(error.Red > error.Blue + 25 && error.Red > error.Green + 40, $"no red band behind the error: {error}");
        Assert.True(emphasised.Red > error.Red + 20, $"the emphasis does not stand out: {emphasised} against {error}");
    }

    [Fact]
    public void An_outlined_label_has_a_dark_edge_that_sets_white_text_off_gold()
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        var labels = new Label[2];
        runtime.RegisterScene("test", scene =>
        {
            var canvas = scene.Add(new GameObject("canvas") { Space = Space.Canvas, Size = new Vector2(540, 960) });
            // The gold's channels add up to 255 + 201 + 64 = 520 and white's to 765, both far
            // above the 240 under which a pixel counts as dark below, so neither the panel nor the
            // letters' faces are counted.
            canvas.AddComponent<Panel>().Color = 0xFFFFC940;
            for (int i = 0; i < labels.Length; i++)
            {
                var o = new GameObject("tap" + i) { LocalPosition = new Vector3(0, 100 - i * 200, 0), Size = new Vector2(200, 40) };
                canvas.AddChild(o);
                labels[i] = o.AddComponent<Label>();
                (labels[i].Text, labels[i].FontSize, labels[i].Bold) = ("+0.0001", 26, true);
            }
            labels[1].Style = LabelStyle.Outlined;
        });
        runtime.LoadScene("test");
        var layout = new ScreenLayout(Game.BrintelGame.Screen, 540, 960);
        using var bitmap = Draw(runtime, layout);

        // Counts the dark pixels in the 200 by 40 box around label i. The two boxes lie 200 rows
        // apart, so one label adds nothing to the other's count.
        int Dark(int i)
        {
            var c = layout.ReferenceToWindow(new Vector2(0, 100 - i * 200));
            int n = 0;
            for (int y = (int)c.Y - 20; y < c.Y + 20; y++)
                for (int x = (int)c.X - 100; x < c.X + 100; x++)
                    if (bitmap.GetPixel(x, y) is var p && p.Red + p.Green + p.Blue < 240) n++;
            return n;
        }
        var (plain, outlined) = (Dark(0), Dark(1));
        // The outline is measured by what it adds to the plain text's count, since the shadow may
        // be dark too; the margin is 300 of the box's 8000 pixels.
        Assert.True(outlined > plain + 300, $"the outline darkens {outlined} pixels, the plain text's shadow {plain}");
    }

    [Fact]
    public void Labels_wrap_to_their_width_and_keep_their_line_breaks()
    {
        using var fonts = new Fonts();
        using var font = fonts.Create(false, 20);
        var lines = TextLayout.Wrap("Tap the coin to mine DOGE every day\nOK", 150, font);

        // One line comes from the line break, so the text before it has to wrap into at least
        // three.
        Assert.True(lines.Count >= 4, string.Join(" | ", lines));
        Assert.Equal("OK", lines[^1]);
        Assert.All(lines, l => Assert.True(font.MeasureText(l) <= 150, $"'{l}' is wider than the line"));
        // Joining with spaces gives the text back because a wrap drops the space it breaks at.
        Assert.Equal("Tap the coin to mine DOGE every day", string.Join(" ", lines.SkipLast(1)));

        var cut = TextLayout.Wrap("0x1234567890abcdef1234567890abcdef", 100, font);
        Assert.True(cut.Count > 1);
        // There is no space to break at, so the word is cut between characters, and joining the
        // pieces with nothing between them must lose none.
        Assert.Equal("0x1234567890abcdef1234567890abcdef", string.Concat(cut));

        // A word too long for any line goes on from what the line holds, not from a line of its own.
        var address = TextLayout.Wrap("Address: " + new string('W', 30), 150, font);
        Assert.StartsWith("Address: W", address[0]);
        Assert.Equal("Address: " + new string('W', 30), string.Concat(address));
    }

    [Fact]
    public void Text_too_long_for_its_box_is_cut_out_of_its_middle_and_text_that_fits_is_left_whole()
    {
        using var fonts = new Fonts();
        using var font = fonts.Create(true, 16);
        // The measuring is passed in as a function, so cases further down can replace this font
        // with a plain width per char.
        float Measure(string s) => font.MeasureText(s);
        const string id = "UID: nLctBJWVREP158SOWCmunUsQn7K5xyz";

        Assert.Equal(id, TextLayout.FitLine(id, 400, Measure));
        string line = TextLayout.FitLine(id, 200, Measure);
        Assert.True(Measure(line) <= 200, line);
        Assert.Matches(@"^UID: nLc\w*…\w*n7K5xyz$", line);
        Assert.InRange(Measure(line), 180, 200);                // as much of both ends as the box holds
        Assert.Equal("…", TextLayout.FitLine(id, 1, Measure));   // a box too small for anything shows the mark

        string address = "Address: " + string.Concat(Enumerable.Repeat("DKb1xq9ZzP3mN7rT5vW8", 10));
        string three = TextLayout.FitLines(address, 300, 3, Measure);
        // Wrapped again with the same width and measure, the cut text must take exactly three
        // lines: more would overflow the box, fewer would waste room.
        Assert.Equal(3, TextLayout.Wrap(three, 300, Measure).Count);
        Assert.StartsWith("Address: DKb1", three);
        Assert.EndsWith("5vW8", three);
        Assert.Contains("…", three);
        Assert.Equal("two short lines", TextLayout.FitLines("two short lines", 80, 3, Measure));

        // A character outside the basic plane is never split by the cut.
        string smiles = string.Concat(Enumerable.Repeat("\U0001F600", 20));
        // Each emoji is two chars. A limit of 60 at 5 a char holds 12, and the mark takes one; the
        // 11 left are odd, so filling them blindly would split a surrogate pair.
        string cutSmiles = TextLayout.FitLine(smiles, 60, s => s.Length * 5f);
        Assert.Contains("…", cutSmiles);
        new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(cutSmiles); // throws on half a pair

        // Nor is a letter parted from its mark, by the cut or by a wrap inside a word.
        string marked = string.Concat(Enumerable.Repeat("e\u0301", 20));
        // Again 11 chars are left beside the mark, this time with a letter and its combining
        // accent as the pair to keep together.
        string cutMarked = TextLayout.FitLine(marked, 61, s => s.Length * 5f);
        Assert.Matches("^(e\u0301)+…(e\u0301)+$", cutMarked);
        // A width of 31 holds 6 chars, three letters with their accents. A line that began with a
        // bare accent or ended in a bare letter would fail the pattern.
        Assert.All(TextLayout.Wrap(marked, 31, s => s.Length * 5f), l => Assert.Matches("^(e\u0301)+$", l));
    }

    [Fact]
    public void Every_art_name_and_any_unknown_one_paints_something_at_any_size()
    {
        foreach (var name in ArtBook.Names.Append("no.such.art"))
            foreach (var (w, h) in new[] { (1, 1), (3, 200), (200, 3), (120, 72), (540, 960) })
            {
                using var image = ArtBook.Paint(name, w, h);
                Assert.Equal((w, h), (image.Width, image.Height));
                if (w * h == 1) continue; // a single pixel may fall in a ring's hole
                using var pixels = SKBitmap.FromImage(image);
                Assert.True(pixels.Pixels.Any(p => p.Alpha > 0), $"{name} at {w}x{h} is empty");
            }
    }

    [Fact]
    public void Art_is_painted_once_per_size_and_reused_for_sizes_a_little_smaller()
    {
        using var book = new ArtBook();
        var coin = book.Get("coin", 300, 300);

        Assert.Same(coin, book.Get("coin", 300, 300));
        Assert.Same(coin, book.Get("coin", 292.5f, 291));
        // Neither a larger size nor a much smaller one is served from the 300 picture. The book
        // ends with 300, 330 and 200, as 292.5 by 291 added none.
        Assert.NotSame(coin, book.Get("coin", 330, 330));
        Assert.NotSame(coin, book.Get("coin", 200, 200));
        Assert.Equal(3, book.CachedImages);
    }

    [Fact]
    public void Art_painted_ahead_is_one_picture_at_a_time_and_has_the_pixels_of_art_painted_on_the_spot()
    {
        using var book = new ArtBook();
        Assert.True(book.PaintAhead("wallpaper.forest", 540, 960));
        // PaintAhead returns whether it took the job: it refuses while another picture is on its
        // way, even one of a different name.
        Assert.False(book.PaintAhead("coin", 120, 120)); // one on its way already
        // Asked for before it is taken in, the frame waits for the very picture on its way.
        var ahead = book.Get("wallpaper.forest", 540, 960);
        Assert.Equal(1, book.CachedImages);
        Assert.False(book.PaintAhead("wallpaper.forest", 540, 960)); // held now

        // Accepted now, because the Get above took in the wallpaper and left nothing on its way.
        Assert.True(book.PaintAhead("coin", 120, 120));
        book.EndFrame();
        // Without this wait the count below would depend on how far the painting had come.
        book.FinishAhead();
        Assert.Equal(2, book.CachedImages);
        using var onTheSpot = ArtBook.Paint("wallpaper.forest", 540, 960);
        using var a = SKBitmap.FromImage(ahead);
        using var b = SKBitmap.FromImage(onTheSpot);
        Assert.Equal(b.Pixels, a.Pixels);
        Assert.Equal(onTheSpot.AlphaType, ahead.AlphaType);
    }

    [Fact]
    public void Art_not_drawn_for_twenty_seconds_is_let_go_with_its_turned_pictures()
    {
        using var book = new ArtBook();
        var kept = book.Get("coin", 120, 120);
        var gone = book.Get("glow", 120, 120);
        book.GetTurned("glow", 120, 120, 40, new Vector2(100, 100));
        // The loop does not wait, so age goes by EndFrame calls and not by the clock. At 60 frames
        // a second, 1440 of them make 24 seconds, past the twenty.
        for (int frame = 0; frame < 1440; frame++)
        {
            // Asking for the coin in each frame is what keeps it; the glow and its turned picture
            // are not asked for again.
            book.Get("coin", 120, 120);
            book.EndFrame();
        }

        Assert.Equal(1, book.CachedImages);
        Assert.Equal(0, book.TurnedImages);
        Assert.Same(kept, book.Get("coin", 120, 120));
        // Only the references are compared, so the pixels of the picture already let go are not
        // read.
        Assert.NotSame(gone, book.Get("glow", 120, 120));
    }

    [Fact]
    public void What_an_opaque_cover_hides_is_not_drawn_but_its_art_is_painted_ahead_one_picture_at_a_time()
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        GameObject cover = null!;
        runtime.RegisterScene("covered", scene =>
        {
            var under = scene.Add(new GameObject("under") { Space = Space.Canvas });
            foreach (var (name, x) in new[] { ("coin", -150f), ("spinner", 0f), ("glow", 150f) })
            {
                var o = new GameObject(name) { LocalPosition = new Vector3(x, 0, 0), Size = new Vector2(120, 120) };
                o.AddComponent<Image>().Art = name;
                under.AddChild(o);
            }
            // The cover fills the whole 540 by 960 reference with an opaque colour, which is what
            // lets the renderer leave out everything under it.
            cover = scene.Add(new GameObject("cover") { Space = Space.Canvas, Size = new Vector2(540, 960) });
            cover.AddComponent<Panel>().Color = Blue;
            Box(cover, "on the cover", 0, 0, 100, Red);
        });
        runtime.LoadScene("covered");
        // Offscreen keeps one ArtBook from frame to frame, which the counts below rely on.
        using var screen = new Offscreen();
        var art = screen.Art;
        var bitmap = screen.Bitmap;

        var painted = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            screen.Draw(runtime);
            // Takes in the picture begun during this frame, so that the count rises in step with
            // the frames and not with the painter's speed.
            art.FinishAhead();
            painted.Add(art.CachedImages);
            Assert.Equal(new SKColor(Blue), bitmap.GetPixel(100, 480)); // where the coin lies, under the cover
            Assert.Equal(new SKColor(Red), bitmap.GetPixel(270, 480));
        }
        // Coin, spinner and glow take one frame each; the fourth frame finds nothing left to
        // paint.
        Assert.Equal([1, 2, 3, 3], painted);

        // Lifted, the cover shows what lay under it, already painted.
        cover.SetActive(false);
        screen.Draw(runtime);
        Assert.Equal(3, art.CachedImages);
        // The coin's middle: 270 - 150 = 120.
        Assert.NotEqual(new SKColor(Blue), bitmap.GetPixel(120, 480));
        // The art spans rows 420 to 540, so row 100 must show the screen's own colour once the
        // cover is gone.
        Assert.Equal(new SKColor(0xFF0E1420), bitmap.GetPixel(270, 100));
    }

    /// <summary>
    /// The size and position are in the parent's units: pixels of the reference on a canvas, units
    /// of 96 pixels in the world. The box is returned so that callers can hide it, turn it or nest
    /// another in it.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, float x, float y, float size, uint color)
    {
        var o = new GameObject(name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(size, size) };
        o.AddComponent<Panel>().Color = color;
        parent.AddChild(o);
        return o;
    }

    /// <summary>
    /// The caller owns the bitmap and disposes it.
    /// </summary>
    private static SKBitmap Draw(GameRuntime runtime, ScreenLayout layout) => Renderer.Snapshot(runtime, layout);

    private static void AssertNear(SKColor expected, SKColor actual)
    {
        // Sums the differences of the three colour channels and ignores alpha. The 6 allows for
        // rounding in a blend: half of 255 may come out as 127 or 128.
        int d = Math.Abs(expected.Red - actual.Red) + Math.Abs(expected.Green - actual.Green) + Math.Abs(expected.Blue - actual.Blue);
        Assert.True(d <= 6, $"expected {expected}, got {actual}");
    }
}
