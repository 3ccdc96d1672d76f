using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Brintel.Drawing;

/// <summary>A run of text as HarfBuzz shaped it: its glyphs left to right, where each stands, and which unit each came from.</summary>
internal sealed class ShapedRun(ushort[] glyphs, SKPoint[] points, float[] pens, int[] clusters, float width)
{
    public ushort[] Glyphs { get; } = glyphs;

    /// <summary>Where each glyph is drawn, from the run's start.</summary>
    public SKPoint[] Points { get; } = points;

    /// <summary>The pen's x before each glyph's advance (marks stand off it by their offsets).</summary>
    public float[] Pens { get; } = pens;

    /// <summary>The first unit of the run's text each glyph belongs to.</summary>
    public int[] Clusters { get; } = clusters;

    public float Width { get; } = width;
}

/// <summary>
/// Shapes the runs that need it (joined scripts, right-to-left runs, marks, emoji sequences, other fonts' text)
/// with HarfBuzz: one shaper per typeface, made when that typeface first needs one, and the runs shaped lately
/// kept, so that measuring the same words again while text is wrapped or cut shapes nothing. Only made once
/// such a run is laid out: text in the shipped font alone never loads HarfBuzz.
/// </summary>
internal sealed class Shaper : IDisposable
{
    private const int MaxRuns = 256;

    private readonly Dictionary<SKTypeface, SKShaper> shapers = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(string Text, SKTypeface Face, float Size, bool Rtl), ShapedRun> runs = new();
    private readonly HarfBuzzSharp.Buffer buffer = new();
    private bool usedSinceSweep;

    /// <summary>Shaped runs held until the next sweep: how tests see shaping kept off the frame path.</summary>
    public int Count => runs.Count;

    public ShapedRun Shape(string text, SKTypeface face, SKFont font, bool rtl)
    {
        usedSinceSweep = true;
        var key = (text, face, font.Size, rtl);
        if (runs.TryGetValue(key, out var known)) return known;
        if (runs.Count >= MaxRuns) runs.Clear();
        return runs[key] = ShapeNew(text, face, font, rtl);
    }

    private ShapedRun ShapeNew(string text, SKTypeface face, SKFont font, bool rtl)
    {
        if (!shapers.TryGetValue(face, out var shaper)) shapers[face] = shaper = new SKShaper(face);
        buffer.ClearContents();
        buffer.AddUtf16(text);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        var shaped = shaper.Shape(buffer, font);
        var advances = buffer.GlyphPositions;
        int n = shaped.Codepoints.Length;
        var glyphs = new ushort[n];
        var clusters = new int[n];
        var pens = new float[n];
        long total = 0;
        for (int i = 0; i < n; i++) total += advances[i].XAdvance;
        // The shaper's points are in pixels and its advances in its own units: the whole width relates them.
        float scale = total == 0 ? 0 : shaped.Width / total;
        long pen = 0;
        for (int i = 0; i < n; i++)
        {
            glyphs[i] = (ushort)shaped.Codepoints[i];
            clusters[i] = (int)shaped.Clusters[i];
            pens[i] = pen * scale;
            pen += advances[i].XAdvance;
        }
        return new ShapedRun(glyphs, shaped.Points, pens, clusters, shaped.Width);
    }

    /// <summary>Called now and then: lets go of the shaped runs when none was asked for since the last call.</summary>
    public void Sweep()
    {
        if (!usedSinceSweep) runs.Clear();
        usedSinceSweep = false;
    }

    public void Dispose()
    {
        foreach (var s in shapers.Values) s.Dispose();
        shapers.Clear();
        runs.Clear();
        buffer.Dispose();
    }
}
