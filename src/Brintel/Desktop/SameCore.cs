using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>
/// Where two pictures of one size are equal about their middle: a spinner's squares differ in its ring and
/// agree inside it (the coin), and those pixels need neither be copied nor sent when one follows the other.
/// </summary>
internal static class SameCore
{
    /// <summary>
    /// A large rectangle about the middle of <paramref name="a"/> and <paramref name="b"/> (as big as each)
    /// inside which every pixel is the same in both, in their pixels; empty where the middle pixel differs,
    /// or where the pictures are of another size or of no pixels one can read. Each row's run of equal pixels
    /// about the middle column is found, and rows are taken about the middle one while the runs stay wide.
    /// </summary>
    public static unsafe SKRectI Of(SKImage a, SKImage b)
    {
        if (a.Width != b.Width || a.Height != b.Height || a.ColorType != b.ColorType) return SKRectI.Empty;
        using var pa = a.PeekPixels();
        using var pb = b.PeekPixels();
        if (pa == null || pb == null || pa.BytesPerPixel is not (2 or 4) || pa.BytesPerPixel != pb.BytesPerPixel) return SKRectI.Empty;
        int w = a.Width, h = a.Height, cx = w / 2, cy = h / 2, size = pa.BytesPerPixel;
        var left = new int[h];
        var right = new int[h];
        byte* rowA = (byte*)pa.GetPixels(), rowB = (byte*)pb.GetPixels();
        for (int y = 0; y < h; y++, rowA += pa.RowBytes, rowB += pb.RowBytes)
        {
            int l = cx, r = cx;
            if (Same(rowA, rowB, cx, size))
            {
                while (l > 0 && Same(rowA, rowB, l - 1, size)) l--;
                r++;
                while (r < w && Same(rowA, rowB, r, size)) r++;
            }
            (left[y], right[y]) = (l, r);
        }

        int top = cy, bottom = cy + 1, from = left[cy], to = right[cy];
        var best = to > from ? new SKRectI(from, top, to, bottom) : SKRectI.Empty;
        while (true)
        {
            int up = top > 0 ? Math.Min(to, right[top - 1]) - Math.Max(from, left[top - 1]) : 0;
            int down = bottom < h ? Math.Min(to, right[bottom]) - Math.Max(from, left[bottom]) : 0;
            if (up <= 0 && down <= 0) break;
            int row = up >= down ? --top : bottom++;
            (from, to) = (Math.Max(from, left[row]), Math.Min(to, right[row]));
            if ((long)(to - from) * (bottom - top) > (long)best.Width * best.Height) best = new SKRectI(from, top, to, bottom);
        }
        return best;
    }

    private static unsafe bool Same(byte* a, byte* b, int x, int size) =>
        size == 4 ? ((uint*)a)[x] == ((uint*)b)[x] : ((ushort*)a)[x] == ((ushort*)b)[x];
}
