using System.Runtime.InteropServices;
using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Frames drawn onto a canvas that still holds the last one redraw only what can have changed. Before
/// drawing, the whole frame is summed up by what drawing it reads (Renderer.Survey.cs), turning art by where
/// its picture lands and not by its angle. When that sum holds, the only pixels that can differ are those of
/// the turning pictures, now and in the last frame: the frame is drawn clipped to them (the spinner's square,
/// a small part of the window), or copied from a square kept as drawn where one picture turns
/// (Renderer.Square.cs). When nothing turns either, nothing is drawn. Any other change redraws the whole
/// window.
/// </summary>
public sealed partial class Renderer
{
    private SKCanvas? changesCanvas;
    private int changesSignature;
    private List<Turning> turningNow = new(), turningBefore = new();

    /// <summary>A turning picture as drawn: the kept image for its angle and where it lands, and its tint.</summary>
    private readonly record struct Turning(ArtBook.TurnedPicture Picture, uint Tint);

    /// <summary>
    /// Draws the frame onto <paramref name="canvas"/>, which holds the last frame this method drew there
    /// (or anything, the first time), and returns the rectangle of window pixels that were drawn anew:
    /// empty when the frame is the last one, the whole window after any change but turning art.
    /// <paramref name="colorType"/> is the canvas's: what is kept to be copied onto it is kept in its pixels.
    /// </summary>
    public SKRectI DrawChanges(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout, SKColorType colorType = SKColorType.Bgra8888)
    {
        var whole = new SKRectI(0, 0, layout.WindowWidth, layout.WindowHeight);
        changedParts = null;
        (turningNow, turningBefore) = (turningBefore, turningNow);
        turningNow.Clear();
        Survey(runtime, layout, turningNow);
        // The window's size is in the sum, so a canvas of another size never counts as the same.
        bool same = KeepsLayers && ReferenceEquals(canvas, changesCanvas) && frameSum == changesSignature;
        changesCanvas = canvas;
        changesSignature = frameSum;
        if (!same)
        {
            DrawFrame(canvas, runtime, layout);
            EndFrame();
            return whole;
        }

        // Each turning picture's pixels now and where it was: nothing when every one is as it was.
        if (CollectionsMarshal.AsSpan(turningNow).SequenceEqual(CollectionsMarshal.AsSpan(turningBefore))) return SKRectI.Empty;
        var changed = SKRectI.Empty;
        foreach (var t in turningNow) changed = Union(changed, t.Picture.Bounds);
        foreach (var t in turningBefore) changed = Union(changed, t.Picture.Bounds);
        changed.Intersect(whole);
        if (changed.IsEmpty) return SKRectI.Empty;
        if (!DrawSquare(canvas, runtime, layout, ref changed, colorType))
        {
            canvas.Save();
            canvas.ClipRect(SKRect.Create(changed.Left, changed.Top, changed.Width, changed.Height));
            DrawFrame(canvas, runtime, layout);
            canvas.Restore();
        }
        EndFrame();
        return changed;
    }

    private static SKRectI Union(SKRectI a, SKRectI b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRectI.Union(a, b);
}
