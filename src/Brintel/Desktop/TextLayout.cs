using SkiaSharp;

namespace Brintel.Desktop;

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
                if (line.Length > 0) result.Add(line);
                line = word;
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

    // The longest start of the text that fits the width: at least one character, never half a surrogate pair.
    private static int Fit(string text, float width, Func<string, float> measure)
    {
        int lo = 1, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measure(text[..mid]) <= width) lo = mid;
            else hi = mid - 1;
        }
        if (lo < text.Length && char.IsHighSurrogate(text[lo - 1])) lo = lo > 1 ? lo - 1 : Math.Min(2, text.Length);
        return lo;
    }
}
