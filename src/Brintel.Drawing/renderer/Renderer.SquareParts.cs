using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// When a kept square follows another on the canvas, only the parts where the two differ are copied and sent
/// (the spinner's ring, not the coin in it nor the corners round it): found once for each pair of squares
/// kept (DifferingParts), and let go with either.
/// </summary>
public sealed partial class Renderer
{
    private sealed class SquarePair
    {
        public readonly SKRectI[] Parts = new SKRectI[2 * DifferingParts.Bands];
        public int Count;
        public readonly SKRegion Region = new();
        public bool Known;
    }

    // One for each two places of squares (the first below the second), made as they are first needed.
    private readonly SquarePair?[] pairs = new SquarePair?[4 * 4];
    private SquarePair? changedParts;

    /// <summary>
    /// Rectangles holding every pixel the last <see cref="DrawChanges"/> drew anew, inside the rectangle it
    /// returned (the spinner's ring, where its square followed another kept one); empty where it drew all of
    /// that rectangle (or returned an empty one).
    /// </summary>
    public ReadOnlySpan<SKRectI> ChangedParts => changedParts is { } p ? p.Parts.AsSpan(0, p.Count) : default;

    private SquarePair Pair(Square a, Square b)
    {
        int at = Math.Min(a.Index, b.Index) * 4 + Math.Max(a.Index, b.Index);
        var pair = pairs[at] ??= new SquarePair();
        if (pair.Known) return pair;
        pair.Count = DifferingParts.Of(a.Image!, b.Image!, pair.Parts);
        for (int i = 0; i < pair.Count; i++)
        {
            pair.Parts[i].Offset(squareBounds.Left, squareBounds.Top);
            pair.Region.Op(pair.Parts[i], SKRegionOperation.Union);
        }
        pair.Known = true;
        return pair;
    }

    private void ForgetPairsOf(Square s)
    {
        for (int other = 0; other < 4; other++)
            if (pairs[Math.Min(s.Index, other) * 4 + Math.Max(s.Index, other)] is { Known: true } pair)
            {
                pair.Region.SetEmpty();
                pair.Known = false;
            }
        changedParts = null;
    }

    private void DisposePairs()
    {
        foreach (var pair in pairs) pair?.Region.Dispose();
    }
}
