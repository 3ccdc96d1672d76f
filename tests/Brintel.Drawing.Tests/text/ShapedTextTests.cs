using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Brintel.Drawing.Tests;

/// <summary>
/// Text that needs shaping, drawn by the renderer: Arabic joined as HarfBuzz joins it, runs of both
/// directions in their visual order, colour emoji, and a field's caret and selection over such text. The
/// system fonts are Debian's DejaVu Sans (Hebrew, Arabic) and Noto Color Emoji, installed by the CI script.
/// </summary>
public class ShapedTextTests
{
    private const float Size = 60;

    [Fact]
    public void Arabic_is_drawn_joined_as_HarfBuzz_shapes_it_and_latin_alone_never_loads_the_shaper()
    {
        const string word = "عربي";
        using var fonts = new Fonts();
        using var font = Fonts.Create(fonts.For(word[0], bold: false), Size);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var drawn = DrawLabels(TextAlign.Center, word);
        using var shaped = DrawOwn(c => c.DrawShapedText(word, 100, 480, font, paint));
        // The letters one by one as the font maps them (isolated forms), right to left.
        using var isolated = DrawOwn(c =>
        {
            using var blob = SKTextBlob.Create(new string(word.Reverse().ToArray()), font);
            c.DrawText(blob, 100, 480, paint);
        });

        var whole = SKRectI.Create(0, 0, 540, 960);
        double asShaped = Mismatch(drawn, whole, shaped, whole), asIsolated = Mismatch(drawn, whole, isolated, whole);
        Assert.True(asShaped < 0.08, $"the label differs from HarfBuzz's drawing in {asShaped:P0} of its ink");
        Assert.True(asIsolated > 0.25, $"the label looks like the isolated letters (differs in {asIsolated:P0})");

        using var texts = new TextBlocks(fonts);
        texts.Get(new object(), "UID: nLctBJWVREP158 · 1.5 DOGE · Ünïcödé Ελληνικά Кириллица", false, 24, 300);
        Assert.False(texts.Shaping);
        texts.Get(new object(), word, false, 24, 0);
        Assert.True(texts.Shaping);
    }

    [Theory]
    // the text, then the characters whose caret places must run left to right, each place the x before it
    [InlineData("ab אבג cd", "abגבאcd")]        // a right-to-left word inside a left-to-right line
    [InlineData("אבג abc דהו", "והדabcגבא")]     // a right-to-left line, its Latin word between its Hebrew ones
    [InlineData("אבג 123", "123גבא")]            // numbers read left to right inside it
    [InlineData("Player عبد 42", "Player42دبع")] // a player's id: a name, then a number after it
    public void A_line_of_both_directions_places_its_runs_in_visual_order(string text, string leftToRight)
    {
        using var fonts = new Fonts();
        using var texts = new TextBlocks(fonts);
        var line = texts.Get(new object(), text, false, 24, 0).Lines[0];

        var xs = leftToRight.Select(c => texts.CaretX(line, text, text.IndexOf(c), false, 24)).ToArray();
        for (int i = 1; i < xs.Length; i++)
            Assert.True(xs[i] > xs[i - 1] + 1, $"'{leftToRight[i]}' (x {xs[i]:0.0}) does not stand right of '{leftToRight[i - 1]}' (x {xs[i - 1]:0.0}) in '{text}'");
        Assert.InRange(xs.Max(), 0, line.Width);
        Assert.Equal(texts.Measure(text, false, 24), line.Width, 2);
    }

    [Fact]
    public void A_mixed_line_is_drawn_as_its_parts_side_by_side_in_visual_order()
    {
        // A right-to-left paragraph with a Latin word: the word stands at the line's left, the Hebrew right of it.
        using var mixed = DrawLabels(TextAlign.Left, "אבג abc");
        using var latin = DrawLabels(TextAlign.Left, "abc");
        using var hebrew = DrawLabels(TextAlign.Left, "אבג");
        var whole = SKRectI.Create(0, 0, 540, 960);
        int split = InkBox(latin, whole).Right + 2;
        var (before, after) = (SKRectI.Create(0, 0, split, 960), SKRectI.Create(split, 0, 540 - split, 960));

        Assert.True(Mismatch(mixed, before, latin, before) < 0.05, $"the line's start is not the Latin word ({Mismatch(mixed, before, latin, before):P0} differs)");
        Assert.True(Mismatch(mixed, after, hebrew, whole) < 0.08, $"the Hebrew does not follow it ({Mismatch(mixed, after, hebrew, whole):P0} differs)");
    }

    [Fact]
    public void Brackets_in_a_right_to_left_run_are_mirrored()
    {
        // "(אבג)" read right to left opens at the right: its leftmost glyph is the one that opens "(abc)".
        using var hebrew = DrawLabels(TextAlign.Center, "(אבג)");
        using var latin = DrawLabels(TextAlign.Center, "(abc)");
        using var closing = DrawLabels(TextAlign.Center, ")abc(");
        using var bracket = DrawLabels(TextAlign.Center, "(");
        int width = InkBox(bracket, SKRectI.Create(0, 0, 540, 960)).Width;
        SKRectI LeftEdge(SKBitmap b)
        {
            var box = InkBox(b, SKRectI.Create(0, 0, 540, 960));
            return SKRectI.Create(box.Left, 0, width, 960);
        }

        // Drawn at another fraction of a pixel, the same glyph differs a little at its edges; the other one differs more.
        double asOpening = Mismatch(hebrew, LeftEdge(hebrew), latin, LeftEdge(latin));
        double asClosing = Mismatch(hebrew, LeftEdge(hebrew), closing, LeftEdge(closing));
        Assert.True(asOpening < asClosing / 2, $"the Hebrew's left bracket differs from an opening one in {asOpening:P0}, from a closing one in {asClosing:P0}");
    }

    [ColourEmojiFact]
    public void Emoji_are_drawn_in_colour_and_a_sequence_as_one_picture()
    {
        using var smile = DrawLabels(TextAlign.Center, "\U0001F600");
        using var family = DrawLabels(TextAlign.Center, "\U0001F468\u200D\U0001F469\u200D\U0001F467");
        using var asText = DrawLabels(TextAlign.Center, "\u263A\uFE0E"); // a smiley asked for as text
        using var asEmoji = DrawLabels(TextAlign.Center, "\u263A\uFE0F");

        int Coloured(SKBitmap b) => b.Pixels.Count(IsColoured);
        Assert.True(Coloured(smile) > 500, $"the emoji has {Coloured(smile)} coloured pixels");
        Assert.True(Coloured(asEmoji) > 500, $"the emoji asked for has {Coloured(asEmoji)} coloured pixels");
        Assert.Equal(0, Coloured(asText));
        Assert.True(asText.Pixels.Count(IsInk) > 100, "the smiley asked for as text drew nothing");
        // Three people joined into a family are one picture, about one emoji wide.
        var whole = SKRectI.Create(0, 0, 540, 960);
        int one = InkBox(smile, whole).Width;
        Assert.InRange(InkBox(family, whole).Width, one * 0.8, one * 1.5);
    }

    [Fact]
    public void A_selection_across_a_change_of_direction_is_drawn_over_each_selected_stretch()
    {
        const string text = "ab אבג";
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        InputField field = null!;
        runtime.RegisterScene("form", scene =>
        {
            var root = scene.Add(new GameObject("canvas") { Space = Space.Canvas });
            var o = new GameObject("field") { Size = new Vector2(400, 60) };
            field = o.AddComponent<InputField>();
            field.FontSize = 30;
            root.AddChild(o);
        });
        runtime.LoadScene("form");
        field.SetText(text);
        runtime.Input.Focused = field;
        // "b", the space and "א": the Latin end of the line, then the Hebrew word's right end.
        runtime.Input.EditField(FieldKey.Home);
        runtime.Input.EditField(FieldKey.Right);
        for (int i = 0; i < 3; i++) runtime.Input.EditField(FieldKey.Right, extend: true);
        runtime.Frame(0.1f);
        Assert.Equal("b א", field.SelectedText);

        using var fonts = new Fonts();
        using var bitmap = Renderer.Snapshot(runtime, new ScreenLayout(Game.BrintelGame.Screen, 540, 960));
        // A row through the selection's band above the letters' tops.
        fonts.Create(false, 30).GetFontMetrics(out var m);
        int row = (int)MathF.Ceiling(480 - (m.Ascent + m.Descent) / 2 + m.Ascent) + 2;
        var selected = Enumerable.Range(80, 380).Where(x => IsSelection(bitmap.GetPixel(x, row))).ToArray(); // inside the field's edge
        Assert.NotEmpty(selected);
        int stretches = selected.Zip(selected.Skip(1)).Count(p => p.Second > p.First + 2) + 1;
        Assert.Equal(2, stretches);

        using var texts = new TextBlocks(fonts);
        var line = texts.Get(new object(), text, false, 30, 0).Lines[0];
        var spans = new List<(float Left, float Right)>();
        texts.Spans(line, text, 1, 4, false, 30, spans);
        Assert.Equal(2, spans.Count);
        Assert.Equal(texts.CaretX(line, text, 1, false, 30), spans[0].Left, 2); // from "b" on
        Assert.Equal(line.Width, spans[1].Right, 2);                            // to the Hebrew word's right end
        // The caret before "א" stands at its right side, the line's end; after the text, at the Hebrew's left.
        Assert.Equal(line.Width, texts.CaretX(line, text, 3, false, 30), 2);
        Assert.Equal(spans[0].Right, texts.CaretX(line, text, text.Length, false, 30), 1);
    }

    private static bool IsSelection(SKColor c) => c.Blue > c.Red + 40 && c.Blue > 200;

    // Labels one above another around the screen's middle line, white, as the renderer draws them.
    private static SKBitmap DrawLabels(TextAlign align, string text)
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("text", scene =>
        {
            var root = scene.Add(new GameObject("canvas") { Space = Space.Canvas });
            var label = new GameObject("label") { Size = new Vector2(440, 100) };
            var l = label.AddComponent<Label>();
            (l.Text, l.FontSize, l.Color, l.Align) = (text, Size, 0xFFFFFFFF, align);
            root.AddChild(label);
        });
        runtime.LoadScene("text");
        return Renderer.Snapshot(runtime, new ScreenLayout(Game.BrintelGame.Screen, 540, 960));
    }

    // A drawing of the test's own on the screen's colour, as the reference to hold the renderer to.
    private static SKBitmap DrawOwn(Action<SKCanvas> draw)
    {
        var bitmap = new SKBitmap(new SKImageInfo(540, 960, SKColorType.Bgra8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0xFF0E1420));
        draw(canvas);
        return bitmap;
    }

    private static bool IsInk(SKColor c) => c.Red > 128 || IsColoured(c);

    // A colour no white or grey text has.
    private static bool IsColoured(SKColor c) =>
        Math.Max(c.Red, Math.Max(c.Green, c.Blue)) - Math.Min(c.Red, Math.Min(c.Green, c.Blue)) > 80;

    // The box of the ink inside a region; empty where there is none.
    private static SKRectI InkBox(SKBitmap b, SKRectI region)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = region.Top; y < region.Bottom; y++)
            for (int x = region.Left; x < region.Right; x++)
                if (IsInk(b.GetPixel(x, y)))
                    (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x + 1), Math.Max(bottom, y + 1));
        return right < 0 ? SKRectI.Empty : new SKRectI(left, top, right, bottom);
    }

    // How much of the ink differs between two drawings of the same shape, each taken from its own ink's box
    // inside its region: 0 for the same marks wherever each lies, near 1 for unlike ones.
    private static double Mismatch(SKBitmap a, SKRectI inA, SKBitmap b, SKRectI inB)
    {
        var (ba, bb) = (InkBox(a, inA), InkBox(b, inB));
        Assert.False(ba.IsEmpty || bb.IsEmpty, "a drawing has no ink where it is looked for");
        int differ = 0, inked = 0;
        for (int y = 0; y < Math.Max(ba.Height, bb.Height); y++)
            for (int x = 0; x < Math.Max(ba.Width, bb.Width); x++)
            {
                bool pa = InkAt(a, ba, x, y), pb = InkAt(b, bb, x, y);
                if (pa || pb) inked++;
                if (pa != pb) differ++;
            }
        return (double)differ / inked;
    }

    private static bool InkAt(SKBitmap b, SKRectI box, int x, int y) =>
        x < box.Width && y < box.Height && IsInk(b.GetPixel(box.Left + x, box.Top + y));
}

/// <summary>A test of colour emoji; skipped where the system has no colour emoji font, unless the display tests are required.</summary>
public sealed class ColourEmojiFactAttribute : FactAttribute
{
    public ColourEmojiFactAttribute()
    {
        if (RequiredRun.IsRequired) return;
        using var fonts = new Fonts();
        if (!fonts.DrawsInColour(fonts.For(0x1F600, bold: false, emoji: true)))
            Skip = $"no colour emoji font is installed (Debian's fonts-noto-color-emoji; set {RequiredRun.Variable}=1 to fail instead)";
    }
}
