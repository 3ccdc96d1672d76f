using System.Globalization;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Lines that are not one plain run: split into pieces of one bidirectional level and one typeface, placed
/// in visual order, each drawn as Skia places its glyphs or as the shaper shapes it.
/// </summary>
public sealed partial class TextBlocks
{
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
            var later = starts.GetViewBetween(cluster + 1, text.Length);
            int end = later.Count > 0 ? later.Min : text.Length;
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
}
