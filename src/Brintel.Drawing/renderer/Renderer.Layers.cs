using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// Groups that stay the same are drawn once and copied after that: each child of a root (the top bar, the
/// wallet, the rack, the menu) is summed up every frame by what drawing it reads (places, colours, art, texts,
/// focus and caret: Renderer.Survey.cs); once that sum has held for two frames that drew the group, it is
/// drawn into a picture of its own, cut to the pixels it covers, and the picture is drawn from then on until
/// the sum changes (a frame copied from the spinner's square draws no group). A group with turned
/// art in it changes every frame and is drawn as it is, and so is a group that is one picture and nothing else.
/// A picture that no drawing has reached for ten seconds (a window drawn as changes redraws only the spinner's
/// square) is let go while its group stays the same; where drawing reaches it again, the group is drawn as it
/// is and kept anew.
/// </summary>
public sealed partial class Renderer
{
    private const int StableFramesBeforeKeeping = 2;
    private const int LayerIdleFrames = 120;
    private const int UnreachedFramesBeforeResting = 600;

    private sealed class Layer
    {
        public int Signature;
        public int Stable;
        public SKImage? Image;
        public bool Empty;
        public long LastFrame;
        // Where the picture lands in the window, and the last frame that drew pixels there.
        public SKRectI Bounds;
        public long LastReached;
        // The picture was let go while its group stayed the same, somewhere no drawing reached.
        public bool Resting;
    }

    private readonly Dictionary<GameObject, Layer> layers = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameObject> idleLayers = new();
    private long layerFrame;
    // Counts the groups kept and let rest: a group drawn from its picture blends a little differently.
    private int keptChanges;

    /// <summary>Whether unchanged groups are kept as pictures (on by default; off draws every object every frame).</summary>
    public bool KeepsLayers { get; set; } = true;

    /// <summary>Groups held as pictures now: how tests see idle groups let go and changed ones drawn anew.</summary>
    public int KeptLayers
    {
        get
        {
            int count = 0;
            foreach (var layer in layers.Values)
                if (layer.Image != null || layer.Empty) count++;
            return count;
        }
    }

    /// <summary>Draws a root's child from its kept picture when it has not changed; false when it is to be drawn as it is.</summary>
    private bool DrawLayer(SKCanvas canvas, GameObject group, in FrameContext frame)
    {
        if (!KeepsLayers || (coverIndex >= 0 && coverIndex >= drawIndex) || !Surveyed(group, out var sum)) return false;
        int count = sum.Count;
        // A lone picture is one copy already.
        if (sum.Turned || (count == 1 && group.GetComponent<Label>() == null && group.GetComponent<Panel>() == null)) return false;
        if (!layers.TryGetValue(group, out var layer)) layers[group] = layer = new Layer();
        layer.LastFrame = layerFrame;
        int signature = sum.Sum;
        if (signature != layer.Signature)
        {
            layer.Signature = signature;
            layer.Stable = 0;
            Forget(layer);
            return false;
        }
        if (layer.Resting)
        {
            // Nothing to draw where no drawing reaches; elsewhere drawn as it is until it is kept again.
            if (!canvas.DeviceClipBounds.IntersectsWith(layer.Bounds))
            {
                drawIndex += count;
                return true;
            }
            layer.Resting = false;
            layer.Stable = 0;
            return false;
        }
        if (layer.Image == null && !layer.Empty)
        {
            if (++layer.Stable < StableFramesBeforeKeeping) return false;
            Keep(layer, group, frame);
        }
        if (layer.Image != null)
        {
            canvas.Save();
            canvas.ResetMatrix();
            canvas.DrawImage(layer.Image, layer.Bounds.Left, layer.Bounds.Top);
            canvas.Restore();
            if (canvas.DeviceClipBounds.IntersectsWith(layer.Bounds)) layer.LastReached = layerFrame;
        }
        drawIndex += count;
        return true;
    }

    // Draws the group alone onto a clear window-sized surface and keeps the part of it that shows. The
    // surface goes at once: groups change seldom, and a window's worth of pixels is not held for them.
    private void Keep(Layer layer, GameObject group, in FrameContext frame)
    {
        var layout = frame.Layout;
        using var scratch = SKSurface.Create(new SKImageInfo(layout.WindowWidth, layout.WindowHeight, SKColorType.Bgra8888, SKAlphaType.Premul));
        var c = scratch.Canvas;
        c.Clear(SKColors.Transparent);
        c.Save();
        c.ClipRect(SKRect.Create(layout.ScreenLeft, layout.ScreenTop, layout.ScreenWidth, layout.ScreenHeight));
        int index = drawIndex;
        DrawTree(c, group, frame, asLayer: false);
        drawIndex = index;
        c.Restore();
        c.Flush();
        using var pixels = scratch.PeekPixels();
        var bounds = Shown(pixels);
        layer.Empty = bounds.IsEmpty;
        layer.Image = bounds.IsEmpty ? null : scratch.Snapshot(bounds);
        layer.Bounds = bounds;
        layer.LastReached = layerFrame;
        keptChanges++;
    }

    // The smallest rectangle holding every pixel that is not fully see-through (rows searched vectorised:
    // a window-sized picture is scanned in a fraction of a millisecond).
    private static unsafe SKRectI Shown(SKPixmap pixels)
    {
        int left = pixels.Width, top = -1, right = 0, bottom = 0;
        byte* row = (byte*)pixels.GetPixels();
        for (int y = 0; y < pixels.Height; y++, row += pixels.RowBytes)
        {
            var line = new ReadOnlySpan<uint>(row, pixels.Width);
            int first = line.IndexOfAnyExcept(0u);
            if (first < 0) continue;
            if (top < 0) top = y;
            bottom = y + 1;
            left = Math.Min(left, first);
            right = Math.Max(right, line.LastIndexOfAnyExcept(0u) + 1);
        }
        return top >= 0 ? new SKRectI(left, top, right, bottom) : SKRectI.Empty;
    }

    private static void Forget(Layer layer)
    {
        layer.Image?.Dispose();
        layer.Image = null;
        layer.Empty = false;
        layer.Resting = false;
    }

    // Called once a frame: lets go of the pictures of groups that are no longer drawn, or not reached.
    private void EndLayerFrame()
    {
        layerFrame++;
        if (layerFrame % LayerIdleFrames != 0) return;
        foreach (var (group, layer) in layers)
        {
            if (layerFrame - layer.LastFrame > LayerIdleFrames) idleLayers.Add(group);
            else if (layer.Image != null && layerFrame - layer.LastReached > UnreachedFramesBeforeResting)
            {
                layer.Image.Dispose();
                layer.Image = null;
                layer.Resting = true;
                keptChanges++;
            }
        }
        foreach (var group in idleLayers)
        {
            Forget(layers[group]);
            layers.Remove(group);
        }
        idleLayers.Clear();
    }

    private void DisposeLayers()
    {
        foreach (var layer in layers.Values) Forget(layer);
        layers.Clear();
    }
}
