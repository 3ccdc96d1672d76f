using System.Globalization;
using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>
/// Text laid out once and drawn as ready glyph runs: the lines of a label or field, each line split into runs
/// of the typeface that has their characters (the shipped font, or a system font for other scripts).
/// </summary>
public sealed class TextBlock : IDisposable
{
    /// <summary>A line's glyph runs, each placed from the line's start, and its advance width.</summary>
    public sealed class Line(SKTextBlob[] runs, float width)
    {
        public SKTextBlob[] Runs { get; } = runs;
        public float Width { get; } = width;
    }

    internal TextBlock(Line[] lines, SKFontMetrics metrics, float spacing)
    {
        Lines = lines;
        Metrics = metrics;
        Spacing = spacing;
    }

    public Line[] Lines { get; }
    public SKFontMetrics Metrics { get; }
    public float Spacing { get; }

    public void Dispose()
    {
        foreach (var line in Lines)
            foreach (var run in line.Runs)
                run.Dispose();
    }
}

/// <summary>
/// Lays text out and keeps each drawn text's layout until its text, weight, size or width changes, so that a
/// frame that shows the same words again builds nothing. Layouts nobody drew for a while are let go.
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
    private long frame;

    public Fonts Fonts => fonts;

    /// <summary>Layouts held.</summary>
    public int Count => byOwner.Count;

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
    }

    /// <summary>The advance width of a line of text, with every character in the typeface that draws it.</summary>
    public float Measure(ReadOnlySpan<char> text, bool bold, float size)
    {
        float w = 0;
        for (int start = 0, end; start < text.Length; start = end)
        {
            end = RunEnd(text, start, bold, out var face);
            w += Font(face, size).MeasureText(text[start..end]);
        }
        return w;
    }

    /// <summary>A font of the shipped typeface (for metrics), kept for the life of this cache.</summary>
    public SKFont Font(bool bold, float size) => Font(fonts.Get(bold), size);

    private TextBlock Lay(string text, bool bold, float size, float width)
    {
        var lines = width > 0 ? TextLayout.Wrap(text, width, s => Measure(s, bold, size)) : TextLayout.Lines(text);
        var laid = new TextBlock.Line[lines.Count];
        for (int i = 0; i < lines.Count; i++)
        {
            var runs = new List<SKTextBlob>();
            float x = 0;
            string line = lines[i];
            foreach (var (start, length, face) in Runs(line, bold))
            {
                var font = Font(face, size);
                var span = line.AsSpan(start, length);
                if (SKTextBlob.Create(span, font, new SKPoint(x, 0)) is { } blob) runs.Add(blob);
                x += font.MeasureText(span);
            }
            laid[i] = new TextBlock.Line(runs.ToArray(), x);
        }
        var primary = Font(bold, size);
        primary.GetFontMetrics(out var metrics);
        return new TextBlock(laid, metrics, primary.Spacing);
    }

    // Consecutive characters drawn by one typeface. Marks, joiners and selectors stay with the character
    // before them, and a space inside a run of another script stays in that run when its typeface has one.
    private List<(int Start, int Length, SKTypeface Face)> Runs(string text, bool bold)
    {
        var runs = new List<(int, int, SKTypeface)>();
        for (int start = 0, end; start < text.Length; start = end)
        {
            end = RunEnd(text, start, bold, out var face);
            runs.Add((start, end - start, face));
        }
        return runs;
    }

    // Where the run that starts at an index ends, and its typeface.
    private int RunEnd(ReadOnlySpan<char> text, int start, bool bold, out SKTypeface face)
    {
        int cp = CodepointAt(text, start, out int units);
        face = fonts.For(cp, bold);
        int i = start + units;
        while (i < text.Length)
        {
            cp = CodepointAt(text, i, out units);
            var next = fonts.For(cp, bold);
            if (next != face && !Clings(cp) && !(cp == ' ' && face.ContainsGlyph(cp))) break;
            i += units;
        }
        return i;
    }

    private static bool Clings(int cp) =>
        cp is 0x200D or 0x200C || (cp >= 0xFE00 && cp <= 0xFE0F) || (cp >= 0xE0100 && cp <= 0xE01EF) ||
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
    }

    // The code point at an index; a lone surrogate counts as itself.
    private static int CodepointAt(ReadOnlySpan<char> s, int index, out int units)
    {
        if (char.IsHighSurrogate(s[index]) && index + 1 < s.Length && char.IsLowSurrogate(s[index + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(s[index], s[index + 1]);
        }
        units = 1;
        return s[index];
    }
}
