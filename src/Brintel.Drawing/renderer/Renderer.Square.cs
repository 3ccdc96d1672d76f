using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// A settled frame in which one picture turns (the spinner behind the coin) is one copy: the square the
/// picture redraws is kept as drawn for each turned picture it shows (the spinner, alike every twelfth of a
/// turn, shows three), and a frame copies the one for its picture. The squares are kept while the frame's
/// sum holds and go at its first change; a square that grows (a picture whose turned extent differs by
/// angle) is drawn anew for every picture. Each square is drawn as the frame is, clipped to it, so it is
/// the very pixels the frame drawn whole has there.
/// </summary>
public sealed partial class Renderer
{
    private sealed class Square(int index)
    {
        public int Index { get; } = index;
        public Turning Picture;
        public SKImage? Image;
        public long LastUsed;
    }

    // Frames copied from squares between two that mark what they show as drawn.
    private const int MarkEvery = 30;

    // A square not copied for this many frames is of a picture no longer shown (its angle drifted).
    private const int StaleSquareFrames = 60;

    // A picture turning by a fixed step shows a few turned pictures in turn: the spinner three. One showing
    // more has the first four kept and the others drawn.
    private readonly Square[] squares = [new(0), new(1), new(2), new(3)];
    private SKRectI squareBounds;
    private int squareSum, squareKept;
    private SKColorType squareType;

    /// <summary>Frames drawn as one copy of a kept square so far.</summary>
    public long FramesFromSquares { get; private set; }

    // Copies the changed rectangle from the square kept for this frame's turning picture, drawing and keeping
    // it first where there is none; false where the frame is to be drawn clipped to the change: more than one
    // picture turns, or every square is kept for a picture still shown and this picture has none.
    private bool DrawSquare(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout, ref SKRectI changed, SKColorType colorType)
    {
        if (turningNow.Count != 1) return false;
        // Squares drawn before a group was kept would differ a little from those drawn after it, everywhere
        // the group lies in them: all of them are drawn anew.
        bool same = squareSum == frameSum && squareType == colorType && squareKept == keptChanges;
        if (!same || !squareBounds.Contains(changed))
        {
            bool grows = same && !squareBounds.IsEmpty;
            ForgetSquares();
            (squareBounds, squareSum, squareType, squareKept) = (grows ? SKRectI.Union(squareBounds, changed) : changed, frameSum, colorType, keptChanges);
        }
        var reached = changed;
        var kept = Kept(turningNow[0]) ?? KeepSquare(runtime, layout);
        if (kept?.Image == null) return false;
        kept.LastUsed = layerFrame;
        canvas.Save();
        canvas.ResetMatrix();
        canvas.ClipRect(SKRect.Create(changed.Left, changed.Top, changed.Width, changed.Height));
        // The canvas holds the last frame: the square of the picture before, where one is kept, of which only
        // the parts that differ are copied.
        if (turningBefore.Count == 1 && Kept(turningBefore[0]) is { } before && before != kept)
        {
            var pair = Pair(kept, before);
            changedParts = pair;
            canvas.ClipRegion(pair.Region);
            // Two pictures that look the same: nothing to send.
            if (pair.Count == 0) changed = SKRectI.Empty;
        }
        canvas.DrawImage(kept.Image, squareBounds.Left, squareBounds.Top, PixelForPixel, copy);
        canvas.Restore();
        // Often enough for what is let go after two seconds at the soonest.
        if (layerFrame % MarkEvery == 0) MarkDrawn(reached);
        FramesFromSquares++;
        return true;
    }

    private Square? Kept(in Turning picture)
    {
        foreach (var s in squares)
            if (s.Image != null && s.Picture == picture) return s;
        return null;
    }

    // Draws the frame clipped to the square on a window-sized surface of the canvas's kind of pixels and keeps
    // the square, in a free place or a stale one. The surface goes at once, as a kept group's does.
    private Square? KeepSquare(GameRuntime runtime, ScreenLayout layout)
    {
        Square? free = null;
        foreach (var s in squares)
        {
            if (s.Image == null)
            {
                free = s;
                break;
            }
            if (layerFrame - s.LastUsed > StaleSquareFrames && (free == null || s.LastUsed < free.LastUsed)) free = s;
        }
        if (free == null) return null;
        var info = new SKImageInfo(layout.WindowWidth, layout.WindowHeight, squareType,
            squareType == SKColorType.Rgb565 ? SKAlphaType.Opaque : SKAlphaType.Premul);
        using var scratch = SKSurface.Create(info);
        if (scratch == null) return null;
        var c = scratch.Canvas;
        c.ClipRect(SKRect.Create(squareBounds.Left, squareBounds.Top, squareBounds.Width, squareBounds.Height));
        DrawFrame(c, runtime, layout);
        c.Flush();
        free.Image?.Dispose();
        free.Image = scratch.Snapshot(squareBounds);
        free.Picture = turningNow[0];
        ForgetPairsOf(free);
        return free;
    }

    // What a frame drawn from a square would have drawn, marked as drawing it marks it: the groups it shows,
    // those whose pictures it reaches, and the art of the pictures not in a kept group's picture (the cover
    // among them, which stays known to cover only while its art is held).
    private void MarkDrawn(SKRectI changed)
    {
        int g = -1;
        bool kept = false;
        foreach (var p in pictures)
        {
            if (p.Index < coverIndex) continue;
            while (g + 1 < groupSums.Count && groupSums[g + 1].Index <= p.Index) kept = MarkGroup(groupSums[++g], changed);
            bool inGroup = g >= 0 && p.Index < groupSums[g].Index + groupSums[g].Count;
            if (!(inGroup && kept)) art.Get(p.Picture.Art, p.Width, p.Height);
        }
        while (g + 1 < groupSums.Count) MarkGroup(groupSums[++g], changed);
    }

    // Marks a group as shown, and reached where its picture meets the changed pixels; true when drawing the
    // frame would draw nothing of it itself (it is drawn from its picture, or rests out of reach).
    private bool MarkGroup(in GroupSum group, SKRectI changed)
    {
        if (group.Index <= coverIndex || !layers.TryGetValue(group.Group, out var layer)) return false;
        layer.LastFrame = layerFrame;
        if (layer.Image != null && layer.Bounds.IntersectsWith(changed)) layer.LastReached = layerFrame;
        // A resting group is drawn where drawing reaches it, and not at all elsewhere.
        if (layer.Resting) return !layer.Bounds.IntersectsWith(changed);
        return (layer.Image != null || layer.Empty) && layer.Signature == group.Sum;
    }

    // Called once a frame: the squares go once no frame has drawn from them for a while.
    private void EndSquareFrame()
    {
        foreach (var s in squares)
            if (s.Image != null && layerFrame - s.LastUsed > LayerIdleFrames) Forget(s);
    }

    private void ForgetSquares()
    {
        foreach (var s in squares) Forget(s);
        squareBounds = SKRectI.Empty;
    }

    private void Forget(Square s)
    {
        s.Image?.Dispose();
        s.Image = null;
        ForgetPairsOf(s);
    }
}
