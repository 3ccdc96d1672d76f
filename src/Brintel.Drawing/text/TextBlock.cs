using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Text laid out once and drawn as ready glyph runs: the lines of a label or field, each line split into runs
/// of the typeface that has their characters (the shipped font, or a system font for other scripts), placed
/// left to right in their visual order.
/// </summary>
public sealed class TextBlock : IDisposable
{
    /// <summary>
    /// A line's glyph runs, each placed from the line's start, and its advance width. A line that is not one
    /// plain left-to-right run also holds where each of its 16-bit units lies, for a caret and a selection.
    /// </summary>
    /// <summary>
    /// A line's glyph runs, each placed from the line's start, and its advance width. A line that is not one
    /// plain left-to-right run also holds where each of its 16-bit units lies, for a caret and a selection.
    /// </summary>
    public sealed class Line(SKTextBlob[] runs, float width, Edges? placed = null, SKTextBlob[]? shaded = null)
    {
        public SKTextBlob[] Runs { get; } = runs;
        public float Width { get; } = width;

        /// <summary>
        /// The runs a shadow or an outline is drawn for: all but those of a colour font (an emoji's picture
        /// would only be drawn again, faded or offset).
        /// </summary>
        public SKTextBlob[] Shaded { get; } = shaded ?? runs;

        /// <summary>Where each unit lies; null for a plain run, whose units lie where its prefixes end.</summary>
        public Edges? Placed { get; } = placed;
    }

    /// <summary>
    /// Per 16-bit unit of a line, the x of its leading edge (where the caret before it stands: its left side
    /// in a left-to-right run, its right side in a right-to-left one) and of its trailing edge. The units of
    /// one character, or of one cluster the shaper could not part, share their edges.
    /// </summary>
    public sealed class Edges(float[] leading, float[] trailing)
    {
        public float[] Leading { get; } = leading;
        public float[] Trailing { get; } = trailing;

        /// <summary>The caret's x before the unit at <paramref name="index"/>, or after the last one at the end.</summary>
        public float CaretX(int index)
        {
            int n = Leading.Length;
            if (n == 0) return 0;
            return index < n ? Leading[Math.Max(0, index)] : Trailing[n - 1];
        }

        /// <summary>
        /// The stretches of the line that show the units <paramref name="from"/> to <paramref name="to"/>,
        /// left to right and merged where they touch: one within a run of one direction, more where the
        /// range crosses a change of direction.
        /// </summary>
        public void Spans(int from, int to, List<(float Left, float Right)> spans)
        {
            spans.Clear();
            to = Math.Min(to, Leading.Length);
            for (int i = Math.Max(0, from); i < to; i++)
            {
                float left = MathF.Min(Leading[i], Trailing[i]), right = MathF.Max(Leading[i], Trailing[i]);
                // The units of one character come one after another with one stretch: it is added once.
                if (spans.Count > 0 && spans[^1] == (left, right)) continue;
                spans.Add((left, right));
            }
            spans.Sort(static (p, q) => p.Left.CompareTo(q.Left));
            int kept = 0;
            for (int i = 0; i < spans.Count; i++)
            {
                if (kept > 0 && spans[i].Left <= spans[kept - 1].Right + 0.5f)
                    spans[kept - 1] = (spans[kept - 1].Left, MathF.Max(spans[kept - 1].Right, spans[i].Right));
                else
                    spans[kept++] = spans[i];
            }
            spans.RemoveRange(kept, spans.Count - kept);
        }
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
