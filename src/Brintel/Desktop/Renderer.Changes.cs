using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>
/// Frames drawn onto a canvas that still holds the last one redraw only what can have changed. Before
/// drawing, the whole frame is summed up by what drawing it reads, as a kept group is (Renderer.Layers.cs),
/// except that turning art counts by where its picture lands and not by its angle. When that sum holds, the
/// only pixels that can differ are those of the turning pictures, now and in the last frame: the frame is
/// drawn clipped to them (the spinner's square, a small part of the window). When nothing turns either,
/// nothing is drawn. Any other change redraws the whole window.
/// </summary>
public sealed partial class Renderer
{
    private SKCanvas? changesCanvas;
    private int changesSignature;
    private List<Turning> turningNow = new(), turningBefore = new();

    /// <summary>A turning picture as drawn: the kept image for its angle, which way up, and where it lands.</summary>
    private readonly record struct Turning(SKImage Image, bool UpsideDown, SKRectI Bounds);

    /// <summary>
    /// Draws the frame onto <paramref name="canvas"/>, which holds the last frame this method drew there
    /// (or anything, the first time), and returns the rectangle of window pixels that were drawn anew:
    /// empty when the frame is the last one, the whole window after any change but turning art.
    /// </summary>
    public SKRectI DrawChanges(SKCanvas canvas, GameRuntime runtime, ScreenLayout layout)
    {
        var whole = new SKRectI(0, 0, layout.WindowWidth, layout.WindowHeight);
        (turningNow, turningBefore) = (turningBefore, turningNow);
        turningNow.Clear();
        int signature = Signature(runtime, layout, turningNow);
        // The window's size is in the sum, so a canvas of another size never counts as the same.
        bool same = KeepsLayers && ReferenceEquals(canvas, changesCanvas) && signature == changesSignature;
        changesCanvas = canvas;
        changesSignature = signature;
        if (!same)
        {
            DrawFrame(canvas, runtime, layout);
            return whole;
        }

        // Each turning picture's pixels now and where it was: nothing when every one is as it was.
        if (CollectionsMarshal.AsSpan(turningNow).SequenceEqual(CollectionsMarshal.AsSpan(turningBefore))) return SKRectI.Empty;
        var changed = SKRectI.Empty;
        foreach (var t in turningNow) changed = Union(changed, t.Bounds);
        foreach (var t in turningBefore) changed = Union(changed, t.Bounds);
        changed.Intersect(whole);
        if (changed.IsEmpty) return SKRectI.Empty;
        canvas.Save();
        canvas.ClipRect(SKRect.Create(changed.Left, changed.Top, changed.Width, changed.Height));
        DrawFrame(canvas, runtime, layout);
        canvas.Restore();
        return changed;
    }

    private static SKRectI Union(SKRectI a, SKRectI b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRectI.Union(a, b);

    // Everything the frame's drawing reads, in draw order; turning pictures are listed by where they land.
    private int Signature(GameRuntime runtime, ScreenLayout layout, List<Turning> turning)
    {
        var hash = new HashCode();
        hash.Add(layout.WindowWidth);
        hash.Add(layout.WindowHeight);
        hash.Add(BarColor);
        hash.Add(ScreenColor);
        var scene = runtime.ActiveScene;
        hash.Add(scene == null ? 0 : RuntimeHelpers.GetHashCode(scene));
        if (scene != null)
        {
            hash.Add(FindCover(scene, layout));
            var frame = new FrameContext(runtime, layout);
            int count = 0;
            bool turned = false;
            var roots = scene.Roots;
            foreach (var space in ScreenLayout.DrawnSpaces)
                for (int i = 0; i < roots.Count; i++)
                    if (roots[i].Space == space) Sum(roots[i], frame, ref hash, ref count, ref turned, turning);
            var (hovered, focused) = ControlHighlight.Marked(runtime);
            hash.Add(hovered == null ? 0 : RuntimeHelpers.GetHashCode(hovered));
            hash.Add(focused == null ? 0 : RuntimeHelpers.GetHashCode(focused));
        }
        hash.Add(runtime.Prefs.SaveProblem);
        hash.Add(LinkNote.Version);
        return hash.ToHashCode();
    }

    // Where an upright turning picture lands this frame (its turned image, as DrawImage copies it).
    private Turning Turned(Image picture, in ObjectPlacement place)
    {
        var turned = art.GetTurned(picture.Art, place.Width, place.Height, place.Degrees, place.Center);
        return new Turning(turned.Image, turned.UpsideDown, turned.Bounds);
    }
}
