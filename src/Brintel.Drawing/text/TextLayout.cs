using System.Globalization;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>Breaking label text into lines.</summary>
public static class TextLayout
{
    public static List<string> Lines(string text) => new(text.Replace("\r\n", "\n").Split('\n'));

    public static List<string> Wrap(string text, float width, SKFont font) => Wrap(text, width, s => font.MeasureText(s));

    /// <summary>
    /// Breaks text into lines no wider than <paramref name="width"/> as <paramref name="measure"/> finds them:
    /// at spaces where it can, inside a word only when the word alone is too wide. Line breaks in the text are kept.
    /// </summary>
    public static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var result = new List<string>();
        foreach (var paragraph in Lines(text))
        {
            var words = paragraph.Split(' ');
            string line = "";
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= width || candidate.Length == 0)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0 && measure(word) > width)
                {
                    // A word too wide for any line (an address) goes on after what the line holds, so that
                    // "Address:" does not stand alone above it.
                    line = candidate;
                }
                else
                {
                    if (line.Length > 0) result.Add(line);
                    line = word;
                }
                // A word wider than the line is cut where it must be.
                while (line.Length > 1 && measure(line) > width)
                {
                    int fit = Fit(line, width, measure);
                    if (fit >= line.Length) break;
                    result.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            result.Add(line);
        }
        return result;
    }

    /// <summary>The mark that stands where text was cut out.</summary>
    public const string Cut = "…";

    /// <summary>
    /// The text as it fits on one line of <paramref name="width"/>: whole when it fits, else with its middle
    /// cut out for <see cref="Cut"/>, so that both its start and its end show (an id, an address).
    /// </summary>
    public static string FitLine(string text, float width, Func<string, float> measure) =>
        measure(text) <= width ? text : CutMiddle(text, t => measure(t) <= width);

    /// <summary>
    /// The text as it fits into <paramref name="lines"/> lines of <paramref name="width"/> when wrapped: whole
    /// when it does, else with its middle cut out for <see cref="Cut"/>.
    /// </summary>
    public static string FitLines(string text, float width, int lines, Func<string, float> measure) =>
        Wrap(text, width, measure).Count <= lines ? text : CutMiddle(text, t => Wrap(t, width, measure).Count <= lines);

    // The most of the text's start and end, halves as even as they come, that still fits with the mark between.
    private static string CutMiddle(string text, Func<string, bool> fits)
    {
        int lo = 0, hi = text.Length - 1;
        string best = Cut;
        while (lo <= hi)
        {
            int kept = (lo + hi) / 2;
            string candidate = Keep(text, kept);
            if (fits(candidate))
            {
                best = candidate;
                lo = kept + 1;
            }
            else
            {
                hi = kept - 1;
            }
        }
        return best;
    }

    // The first and last characters of the text, kept units in all, around the mark; never part of a character
    // (a surrogate pair, a letter and its marks, an emoji sequence).
    private static string Keep(string text, int kept)
    {
        int head = (kept + 1) / 2, tail = kept - head;
        head = BoundaryAtOrBefore(text, head);
        int from = BoundaryAtOrAfter(text, text.Length - tail);
        return string.Concat(text.AsSpan(0, head), Cut, text.AsSpan(from));
    }

    // The longest start of the text that fits the width: at least one character, never part of one.
    private static int Fit(string text, float width, Func<string, float> measure)
    {
        int lo = 1, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(text[..mid]) <= width) lo = mid;
            else hi = mid - 1;
        }
        int fit = BoundaryAtOrBefore(text, lo);
        return fit > 0 ? fit : StringInfo.GetNextTextElementLength(text, 0);
    }

    // Where the character that holds the unit at an index starts, or the text's end.
    private static int BoundaryAtOrBefore(string text, int index)
    {
        int at = 0;
        while (at < text.Length)
        {
            int next = at + StringInfo.GetNextTextElementLength(text, at);
            if (next > index) break;
            at = next;
        }
        return at;
    }

    // Where the first character that starts at or after an index starts.
    private static int BoundaryAtOrAfter(string text, int index)
    {
        int at = 0;
        while (at < index) at += StringInfo.GetNextTextElementLength(text, at);
        return at;
    }
}
