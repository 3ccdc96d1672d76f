using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Lays text out and keeps each drawn text's layout until its text, weight, size or width changes, so that a
/// frame that shows the same words again builds nothing. Layouts nobody drew for a while are let go.
/// A line in the shipped font alone, left to right, is one plain run as Skia places its glyphs (every text
/// the game writes); any other line is split by direction (<see cref="Bidi"/>) and typeface, placed in visual
/// order, and its runs that need it are shaped (<see cref="Shaper"/>, made only then).
/// </summary>
public sealed partial class TextBlocks(Fonts fonts) : IDisposable
{
    private const int MaxFonts = 64;
    private const int IdleFrames = 600;

    private sealed class Entry
    {
        public required string Text;
        public required bool Bold;
        public required float Size;
        public required float Width;
        public required int Lines;
        public required TextBlock Block;
        public long LastUse;
    }

    private readonly Dictionary<object, Entry> byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(SKTypeface Face, float Size), SKFont> fontCache = new();
    private readonly List<object> idle = new();
    private Shaper? shaper;
    private long frame;

    public Fonts Fonts => fonts;

    /// <summary>Laid-out texts held, one per label or field drawn lately: how tests see texts let go.</summary>
    public int Count => byOwner.Count;

    /// <summary>Whether any text laid out so far needed shaping (HarfBuzz is loaded only then).</summary>
    public bool Shaping => shaper != null;

    private Shaper Shaper => shaper ??= new Shaper();

    /// <summary>
    /// The layout of <paramref name="text"/> for <paramref name="owner"/> (the label or field drawing it), wrapped
    /// to <paramref name="width"/> when that is positive, else broken only at its line breaks.
    /// </summary>
    public TextBlock Get(object owner, string text, bool bold, float size, float width) => Get(owner, text, bold, size, width, Unfitted);

    /// <summary>
    /// The layout of <paramref name="text"/> as it fits a box <paramref name="width"/> wide: on one line when
    /// <paramref name="lines"/> is 0, else wrapped into at most that many lines; what does not fit is cut out
    /// of the middle (see <see cref="TextLayout.FitLine"/>), so that no text is drawn beyond its box.
    /// </summary>
    public TextBlock Fitted(object owner, string text, bool bold, float size, float width, int lines) =>
        Get(owner, text, bold, size, width, Math.Max(0, lines));

    // Lines of -1: laid out as given, wrapped to the width when it is positive.
    private const int Unfitted = -1;

    private TextBlock Get(object owner, string text, bool bold, float size, float width, int lines)
    {
        if (byOwner.TryGetValue(owner, out var e))
        {
            if (e.Bold == bold && e.Size == size && e.Width == width && e.Lines == lines && string.Equals(e.Text, text, StringComparison.Ordinal))
            {
                e.LastUse = frame;
                return e.Block;
            }
            e.Block.Dispose();
            byOwner.Remove(owner);
        }
        var block = lines == Unfitted ? Lay(text, bold, size, width) : LayFitted(text, bold, size, width, lines);
        byOwner[owner] = new Entry { Text = text, Bold = bold, Size = size, Width = width, Lines = lines, Block = block, LastUse = frame };
        return block;
    }

    private TextBlock LayFitted(string text, bool bold, float size, float width, int lines)
    {
        if (width <= 0) return Lay(text, bold, size, 0);
        float Measure(string s) => this.Measure(s, bold, size);
        if (lines > 0) return Lay(TextLayout.FitLines(text, width, lines, Measure), bold, size, width);
        var fitted = TextLayout.Lines(text);
        for (int i = 0; i < fitted.Count; i++) fitted[i] = TextLayout.FitLine(fitted[i], width, Measure);
        return Lay(string.Join('\n', fitted), bold, size, 0);
    }

    /// <summary>Called once a frame: lets go of the layouts of texts no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % IdleFrames != 0) return;
        foreach (var (owner, e) in byOwner)
            if (frame - e.LastUse > IdleFrames) idle.Add(owner);
        foreach (var owner in idle)
        {
            byOwner[owner].Block.Dispose();
            byOwner.Remove(owner);
        }
        idle.Clear();
        shaper?.Sweep();
    }

    /// <summary>The advance width of a line of text, with every character in the typeface that draws it.</summary>
    public float Measure(ReadOnlySpan<char> text, bool bold, float size)
    {
        if (Plain(text, bold)) return Font(fonts.Get(bold), size).MeasureText(text);
        float w = 0;
        foreach (var piece in Pieces(text, bold, Bidi.ParagraphLevel(text)))
        {
            var font = Font(piece.Face, size);
            var span = text.Slice(piece.Start, piece.Length);
            w += piece.Plain ? font.MeasureText(span) : Shaper.Shape(span.ToString(), piece.Face, font, piece.Rtl).Width;
        }
        return w;
    }

    /// <summary>
    /// The caret's x before the unit at <paramref name="index"/> of <paramref name="text"/>, laid out as
    /// <paramref name="line"/>; at the text's length, after its last unit.
    /// </summary>
    public float CaretX(TextBlock.Line line, ReadOnlySpan<char> text, int index, bool bold, float size) =>
        line.Placed is { } placed ? placed.CaretX(index) : Measure(text[..index], bold, size);

    /// <summary>The stretches of <paramref name="line"/> that show the units <paramref name="from"/> to <paramref name="to"/> of its text.</summary>
    public void Spans(TextBlock.Line line, ReadOnlySpan<char> text, int from, int to, bool bold, float size, List<(float Left, float Right)> spans)
    {
        if (line.Placed is { } placed)
        {
            placed.Spans(from, to, spans);
            return;
        }
        spans.Clear();
        spans.Add((Measure(text[..from], bold, size), Measure(text[..to], bold, size)));
    }

    /// <summary>A font of the shipped typeface (for metrics), kept for the life of this cache.</summary>
    public SKFont Font(bool bold, float size) => Font(fonts.Get(bold), size);

    private TextBlock Lay(string text, bool bold, float size, float width)
    {
        var laid = new List<TextBlock.Line>();
        foreach (var paragraph in TextLayout.Lines(text))
        {
            bool plain = Plain(paragraph, bold);
            // A wrapped paragraph's lines keep its direction, as its first strong character gives it.
            byte level = plain ? (byte)0 : Bidi.ParagraphLevel(paragraph);
            var lines = width > 0 ? TextLayout.Wrap(paragraph, width, s => Measure(s, bold, size)) : [paragraph];
            foreach (var line in lines)
                laid.Add(plain || (level == 0 && Plain(line, bold)) ? LayPlain(line, bold, size) : LayPieces(line, bold, size, level));
        }
        var primary = Font(bold, size);
        primary.GetFontMetrics(out var metrics);
        return new TextBlock(laid.ToArray(), metrics, primary.Spacing);
    }

    private TextBlock.Line LayPlain(string line, bool bold, float size)
    {
        var font = Font(bold, size);
        var blob = line.Length > 0 ? SKTextBlob.Create(line, font, new SKPoint(0, 0)) : null;
        return new TextBlock.Line(blob != null ? [blob] : [], font.MeasureText(line));
    }

    private SKFont Font(SKTypeface face, float size)
    {
        if (fontCache.TryGetValue((face, size), out var font)) return font;
        if (fontCache.Count >= MaxFonts)
        {
            // Laid-out glyph runs keep their own hold on their typefaces, so the fonts can go.
            foreach (var f in fontCache.Values) f.Dispose();
            fontCache.Clear();
        }
        return fontCache[(face, size)] = Fonts.Create(face, size);
    }

    public void Dispose()
    {
        foreach (var e in byOwner.Values) e.Block.Dispose();
        byOwner.Clear();
        foreach (var f in fontCache.Values) f.Dispose();
        fontCache.Clear();
        shaper?.Dispose();
        shaper = null;
    }
}
