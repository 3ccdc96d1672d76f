using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Art painted ahead, off the frame: what lies under a cover is painted on a worker, one picture at a time,
/// and taken into the book at the end of the frame it is done in. A frame that needs the picture before then
/// waits for it. Painting is the same either way (<see cref="Paint"/> keeps nothing between pictures), so a
/// picture painted ahead has the very pixels of one painted on the spot.
/// </summary>
public sealed partial class ArtBook
{
    private Task<SKImage>? ahead;
    private string aheadArt = "";
    private int aheadWidth, aheadHeight;

    /// <summary>
    /// Starts painting the named art for this size on a worker, unless it is held or a picture is being
    /// painted ahead already; whether it started.
    /// </summary>
    public bool PaintAhead(string art, float width, float height)
    {
        if (ahead != null || Held(art, width, height) != null) return false;
        int w = Side(width), h = Side(height);
        (aheadArt, aheadWidth, aheadHeight) = (art, w, h);
        ahead = Task.Run(() => Paint(art, w, h));
        return true;
    }

    /// <summary>Waits for the picture being painted ahead, if any, and takes it into the book.</summary>
    public void FinishAhead()
    {
        if (ahead == null) return;
        ((IAsyncResult)ahead).AsyncWaitHandle.WaitOne();
        TakeAhead();
    }

    // The picture painted ahead for exactly this art and size, waited for; null when another is on its way.
    private Entry? TakeAhead(string art, int w, int h)
    {
        if (ahead == null || aheadWidth != w || aheadHeight != h || !string.Equals(aheadArt, art, StringComparison.Ordinal)) return null;
        FinishAhead();
        return cache.TryGetValue(art, out var list) ? Find(list, w, h) : null;
    }

    // At the end of a frame, or when waited for: a finished picture joins the book; a painter that failed is
    // forgotten, and the picture is painted on the spot when a frame needs it (failing there as it would).
    private void TakeAhead()
    {
        if (ahead is not { IsCompleted: true } done) return;
        ahead = null;
        if (!done.IsCompletedSuccessfully) return;
        if (!cache.TryGetValue(aheadArt, out var list)) cache[aheadArt] = list = new List<Entry>();
        var entry = new Entry(done.Result) { LastUse = useClock, LastFrame = frame };
        list.Add(entry);
        cachedBytes += entry.Bytes;
        Trim();
    }
}
