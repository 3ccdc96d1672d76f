using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Where two pictures of one size differ, as a few rectangles: a spinner's squares differ only in its ring,
/// and the coin inside it and the corners outside it need neither be copied nor sent when one follows the
/// other. The rows are cut into bands; each band is the span its rows differ in, less the run about the
/// middle where all of them are the same.
/// </summary>
internal static class DifferingParts
{
    /// <summary>Bands the rows are cut into: each gives one rectangle, or two beside a same middle.</summary>
    public const int Bands = 8;

    /// <summary>
    /// Fills <paramref name="parts"/> (room for twice <see cref="Bands"/>) with rectangles, in the pictures'
    /// pixels, that hold every pixel in which <paramref name="a"/> and <paramref name="b"/> differ, and returns
    /// how many; none where they are the same. Pictures of two sizes or kinds, or whose pixels cannot be read,
    /// differ everywhere: one rectangle, the whole picture.
    /// </summary>
    public static unsafe int Of(SKImage a, SKImage b, Span<SKRectI> parts)
    {
        var whole = SKRectI.Create(0, 0, a.Width, a.Height);
        if (a.Width != b.Width || a.Height != b.Height || a.ColorType != b.ColorType) return One(parts, whole);
        using var pa = a.PeekPixels();
        using var pb = b.PeekPixels();
        if (pa == null || pb == null || pa.BytesPerPixel is not (2 or 4) || pa.BytesPerPixel != pb.BytesPerPixel) return One(parts, whole);
        int w = a.Width, h = a.Height, cx = w / 2, size = pa.BytesPerPixel;
        // Per row: the first and last pixel that differ (first past last where none does), and the run of
        // equal pixels about the middle column (empty where the middle one differs).
        var first = new int[h];
        var last = new int[h];
        var from = new int[h];
        var to = new int[h];
        int top = h, bottom = 0;
        byte* rowA = (byte*)pa.GetPixels(), rowB = (byte*)pb.GetPixels();
        for (int y = 0; y < h; y++, rowA += pa.RowBytes, rowB += pb.RowBytes)
        {
            int f = 0, l = w - 1;
            while (f < w && Same(rowA, rowB, f, size)) f++;
            while (l > f && Same(rowA, rowB, l, size)) l--;
            (first[y], last[y]) = (f, l);
            if (f == w)
            {
                (from[y], to[y]) = (0, w);
                continue;
            }
            (top, bottom) = (Math.Min(top, y), y + 1);
            int s = cx, e = cx;
            if (Same(rowA, rowB, cx, size))
            {
                while (s > 0 && Same(rowA, rowB, s - 1, size)) s--;
                e++;
                while (e < w && Same(rowA, rowB, e, size)) e++;
            }
            (from[y], to[y]) = (s, e);
        }

        int count = 0;
        for (int band = 0; band < Bands && top < bottom; band++)
        {
            int y0 = top + (bottom - top) * band / Bands, y1 = top + (bottom - top) * (band + 1) / Bands;
            int left = w, right = 0, sameFrom = 0, sameTo = w;
            for (int y = y0; y < y1; y++)
            {
                if (first[y] == w) continue;
                (left, right) = (Math.Min(left, first[y]), Math.Max(right, last[y] + 1));
                (sameFrom, sameTo) = (Math.Max(sameFrom, from[y]), Math.Min(sameTo, to[y]));
            }
            if (left >= right) continue;
            if (sameFrom > left && sameTo < right && sameTo > sameFrom)
            {
                parts[count++] = new SKRectI(left, y0, sameFrom, y1);
                parts[count++] = new SKRectI(sameTo, y0, right, y1);
            }
            else parts[count++] = new SKRectI(left, y0, right, y1);
        }
        return count;
    }

    private static int One(Span<SKRectI> parts, SKRectI whole)
    {
        parts[0] = whole;
        return 1;
    }

    private static unsafe bool Same(byte* a, byte* b, int x, int size) =>
        size == 4 ? ((uint*)a)[x] == ((uint*)b)[x] : ((ushort*)a)[x] == ((ushort*)b)[x];
}
