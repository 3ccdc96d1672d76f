using Brintel.Engine;
using Brintel.Engine.Storage;
using SkiaSharp;

namespace Brintel.Drawing.Tests;

/// <summary>
/// Text in scripts the shipped font lacks is drawn with a system font that has them (Debian's DejaVu Sans for
/// Hebrew and Arabic, WenQuanYi Micro Hei for CJK, both installed by the CI script); a missing glyph would draw
/// as the same empty box for every character.
/// </summary>
public class TextFallbackTests
{
    [Theory]
    [InlineData("中", "文")]
    [InlineData("ש", "ל")]
    [InlineData("ع", "ر")]
    public void Characters_the_shipped_font_lacks_draw_as_themselves_not_as_boxes(string one, string other)
    {
        using var fonts = new Fonts();
        Assert.False(fonts.Regular.ContainsGlyph(char.ConvertToUtf32(one, 0)));
        Assert.True(fonts.For(char.ConvertToUtf32(one, 0), bold: false).ContainsGlyph(char.ConvertToUtf32(one, 0)));

        using var a = DrawLabel(one);
        using var b = DrawLabel(other);
        using var box = DrawLabel("\uFFFF"); // a code point no font draws

        Assert.True(Inked(a) > 0, $"'{one}' drew nothing");
        Assert.NotEqual(Ink(a), Ink(b));
        Assert.NotEqual(Ink(box), Ink(a));
    }

    [Fact]
    public void Mixed_text_keeps_the_shipped_font_for_latin_and_is_laid_out_as_wide_as_its_parts()
    {
        using var fonts = new Fonts();
        using var texts = new TextBlocks(fonts);
        float latin = texts.Measure("DOGE ", false, 24), cjk = texts.Measure("中文", false, 24);
        var block = texts.Get(new object(), "DOGE 中文", false, 24, 0);

        Assert.Single(block.Lines);
        Assert.Equal(2, block.Lines[0].Runs.Length);
        Assert.Equal(latin + cjk, block.Lines[0].Width, 2);
        Assert.True(cjk > 30, $"two CJK characters at 24 px measure {cjk}");
    }

    [Fact]
    public void A_kept_layout_is_rebuilt_when_its_text_or_size_changes_and_not_otherwise()
    {
        using var fonts = new Fonts();
        using var texts = new TextBlocks(fonts);
        var owner = new object();
        var first = texts.Get(owner, "1.5 DOGE", false, 20, 0);

        Assert.Same(first, texts.Get(owner, string.Concat("1.5", " DOGE"), false, 20, 0));
        Assert.NotSame(first, texts.Get(owner, "1.6 DOGE", false, 20, 0));
        var wider = texts.Get(owner, "1.6 DOGE", false, 22, 0);
        Assert.NotSame(wider, texts.Get(owner, "1.6 DOGE", true, 22, 0));
        Assert.Equal(1, texts.Count);
    }

    private static SKBitmap DrawLabel(string text)
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("text", scene =>
        {
            var root = scene.Add(new GameObject("canvas") { Space = Space.Canvas });
            var label = new GameObject("label") { Size = new System.Numerics.Vector2(200, 100) };
            var l = label.AddComponent<Label>();
            l.Text = text;
            l.FontSize = 60;
            l.Color = 0xFFFFFFFF;
            root.AddChild(label);
        });
        runtime.LoadScene("text");
        return Renderer.Snapshot(runtime, new ScreenLayout(Game.BrintelGame.Screen, 540, 960));
    }

    // Where the light text lies, as one string of the marked pixels around the centre.
    private static string Ink(SKBitmap b)
    {
        var marks = new System.Text.StringBuilder();
        for (int y = 420; y < 540; y += 2)
            for (int x = 200; x < 340; x += 2)
                marks.Append(b.GetPixel(x, y).Red > 128 ? '#' : '.');
        return marks.ToString();
    }

    private static int Inked(SKBitmap b) => Ink(b).Count(c => c == '#');
}
