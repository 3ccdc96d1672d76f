using System.Globalization;
using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>
/// Lays text out and keeps each drawn text's layout until its text, weight, size or width changes, so that a
/// frame that shows the same words again builds nothing. Layouts nobody drew for a while are let go.
/// A line in the shipped font alone, left to right, is one plain run as Skia places its glyphs (every text
/// the game writes); any other line is split by direction (<see cref="Bidi"/>) and typeface, placed in visual
/// order, and its runs that need it are shaped (<see cref="Shaper"/>, made only then).
/// </summary>
public sealed class TextBlocks(Fonts fonts) : IDisposable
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

    /// <summary>Layouts held.</summary>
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

    // The line's pieces left to right, each drawn plainly or as shaped, with where each unit of the line lies.
    private TextBlock.Line LayPieces(string line, bool bold, float size, byte paragraph)
    {
        var pieces = Pieces(line, bold, paragraph);
        var levels = new byte[pieces.Count];
        for (int i = 0; i < pieces.Count; i++) levels[i] = pieces[i].Level;
        var order = new int[pieces.Count];
        Bidi.VisualOrder(levels, order);
        var runs = new List<SKTextBlob>();
        var shaded = new List<SKTextBlob>();
        var edges = new TextBlock.Edges(new float[line.Length], new float[line.Length]);
        float x = 0;
        foreach (int k in order)
        {
            var piece = pieces[k];
            var font = Font(piece.Face, size);
            string text = line.Substring(piece.Start, piece.Length);
            if (piece.Plain)
            {
                if (SKTextBlob.Create(text, font, new SKPoint(x, 0)) is { } blob)
                {
                    runs.Add(blob);
                    shaded.Add(blob);
                }
                PlainEdges(text, font, x, piece.Start, edges);
                x += font.MeasureText(text);
                continue;
            }
            var shaped = Shaper.Shape(text, piece.Face, font, piece.Rtl);
            if (shaped.Glyphs.Length > 0)
            {
                var points = new SKPoint[shaped.Points.Length];
                for (int i = 0; i < points.Length; i++) points[i] = new SKPoint(shaped.Points[i].X + x, shaped.Points[i].Y);
                using var builder = new SKTextBlobBuilder();
                builder.AddPositionedRun(shaped.Glyphs, font, points);
                if (builder.Build() is { } blob)
                {
                    runs.Add(blob);
                    if (!fonts.DrawsInColour(piece.Face)) shaded.Add(blob);
                }
            }
            ShapedEdges(text, shaped, piece.Rtl, x, piece.Start, edges);
            x += shaped.Width;
        }
        var all = runs.ToArray();
        return new TextBlock.Line(all, x, edges, shaded.Count == all.Length ? all : shaded.ToArray());
    }

    // A plain piece's characters lie where the prefixes before and with them end.
    private static void PlainEdges(string text, SKFont font, float x, int offset, TextBlock.Edges edges)
    {
        float left = x;
        for (int i = 0, n; i < text.Length; i += n)
        {
            n = StringInfo.GetNextTextElementLength(text, i);
            float right = x + font.MeasureText(text.AsSpan(0, i + n));
            edges.Leading.AsSpan(offset + i, n).Fill(left);
            edges.Trailing.AsSpan(offset + i, n).Fill(right);
            left = right;
        }
    }

    // A shaped piece's clusters lie between their glyphs' pens; the characters of one cluster (a ligature)
    // share it in equal parts, the first of them on the side the piece's direction starts from.
    private static void ShapedEdges(string text, ShapedRun shaped, bool rtl, float x, int offset, TextBlock.Edges edges)
    {
        edges.Leading.AsSpan(offset, text.Length).Fill(x);
        edges.Trailing.AsSpan(offset, text.Length).Fill(x);
        var starts = new SortedSet<int>(shaped.Clusters);
        int glyphs = shaped.Glyphs.Length;
        for (int g = 0; g < glyphs;)
        {
            int cluster = shaped.Clusters[g], next = g;
            while (next < glyphs && shaped.Clusters[next] == cluster) next++;
            float left = x + shaped.Pens[g], right = x + (next < glyphs ? shaped.Pens[next] : shaped.Width);
            int end = text.Length;
            foreach (int s in starts.GetViewBetween(cluster + 1, text.Length)) { end = s; break; }
            int parts = 0;
            for (int i = cluster; i < end; i += StringInfo.GetNextTextElementLength(text, i)) parts++;
            int part = 0;
            for (int i = cluster, n; i < end; i += n, part++)
            {
                n = StringInfo.GetNextTextElementLength(text, i);
                float a = left + (right - left) * part / parts, b = left + (right - left) * (part + 1) / parts;
                (float lead, float trail) = rtl ? (right - (a - left), right - (b - left)) : (a, b);
                edges.Leading.AsSpan(offset + i, Math.Min(n, end - i)).Fill(lead);
                edges.Trailing.AsSpan(offset + i, Math.Min(n, end - i)).Fill(trail);
            }
            g = next;
        }
    }

    private readonly record struct Piece(int Start, int Length, SKTypeface Face, byte Level, bool Plain)
    {
        public bool Rtl => Level % 2 == 1;
    }

    // Whether a line is one plain run: every character in the shipped font, none that joins, marks or
    // selects, and none drawn right to left.
    private bool Plain(ReadOnlySpan<char> text, bool bold)
    {
        var own = fonts.Get(bold);
        for (int i = 0, units; i < text.Length; i += units)
        {
            if (text[i] < 0x80)
            {
                units = 1;
                continue;
            }
            int cp = Bidi.CodepointAt(text, i, out units);
            if (Clings(cp) || fonts.For(cp, bold, Emoji.Presented(cp, 0)) != own) return false;
            if (Bidi.ClassOf(cp) is Bidi.Class.R or Bidi.Class.AL or Bidi.Class.AN) return false;
        }
        return true;
    }

    // The line's runs of one level and one typeface, in the line's order. Marks, joiners and selectors stay
    // with the character before them, and a space inside a run of another script stays in that run when its
    // typeface has one (not an emoji font's, as wide as an emoji). A run is plain when left to right in the
    // shipped font with nothing to shape.
    private List<Piece> Pieces(ReadOnlySpan<char> text, bool bold, byte paragraph)
    {
        var pieces = new List<Piece>();
        var levels = new byte[text.Length];
        Bidi.Levels(text, paragraph, levels);
        var own = fonts.Get(bold);
        for (int start = 0, end; start < text.Length; start = end)
        {
            end = RunEnd(text, start, bold, levels, out var face);
            bool plain = levels[start] % 2 == 0 && face == own;
            for (int i = start, units; plain && i < end; i += units)
                plain = !Clings(Bidi.CodepointAt(text, i, out units));
            pieces.Add(new Piece(start, end - start, face, levels[start], plain));
        }
        return pieces;
    }

    // Where the run that starts at an index ends, and its typeface.
    private int RunEnd(ReadOnlySpan<char> text, int start, bool bold, byte[] levels, out SKTypeface face)
    {
        face = FaceAt(text, start, bold, out int units);
        int i = start + units;
        while (i < text.Length && levels[i] == levels[start])
        {
            var next = FaceAt(text, i, bold, out units);
            int cp = Bidi.CodepointAt(text, i, out _);
            if (next != face && !Clings(cp) && !(cp == ' ' && face.ContainsGlyph(cp) && !fonts.DrawsInColour(face))) break;
            i += units;
        }
        return i;
    }

    // The typeface of the character at an index, in colour where it is an emoji.
    private SKTypeface FaceAt(ReadOnlySpan<char> text, int index, bool bold, out int units)
    {
        int cp = Bidi.CodepointAt(text, index, out units);
        int next = index + units < text.Length ? Bidi.CodepointAt(text, index + units, out _) : 0;
        return fonts.For(cp, bold, Emoji.Presented(cp, next));
    }

    private static bool Clings(int cp) =>
        cp is 0x200D or 0x200C || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0020 && cp <= 0xE007F) || (cp >= 0xE0100 && cp <= 0xE01EF) ||
        CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.SpacingCombiningMark;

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
