using Brintel.Engine;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// What an opaque cover hides is not drawn: the last object in draw order that fills the whole screen with
/// opaque pixels (the wallpaper, the loading cover) is where drawing starts, and nothing is cleared under it.
/// The hidden objects' art is painted ahead on a worker, one picture at a time, so that lifting the cover
/// costs no stall and the frames under it none either.
/// </summary>
public sealed partial class Renderer
{
    private const int WarmPerFrame = 1;

    private int drawIndex;
    // Found by the survey before the frame is drawn.
    private int coverIndex = -1;
    private int warmLeft = WarmPerFrame;

    // Whether an object fills the whole screen with opaque pixels, where it lands this frame.
    private bool Covers(Panel? panel, Image? picture, in ObjectPlacement place, SKRect screen)
    {
        bool opaquePanel = panel != null && panel.Color >> 24 == 0xFF && panel.CornerRadius <= 0;
        if (!opaquePanel && picture == null) return false;
        if (place.Degrees != 0 || place.ScaleX <= 0 || place.ScaleY <= 0) return false;
        const float slack = 0.01f;
        var rect = SKRect.Create(place.Center.X - place.Width / 2, place.Center.Y - place.Height / 2, place.Width, place.Height);
        if (opaquePanel && SKRect.Inflate(rect, slack, slack).Contains(screen)) return true;
        if (picture == null || picture.Tint >> 24 != 0xFF || place.Width < 1 || place.Height < 1) return false;
        // Drawn pixel for pixel, a picture lands within a pixel of its place: one that falls short of an edge
        // of the screen by more cannot cover it, whatever its art, which is then not looked up.
        if (!SKRect.Inflate(rect, 1 + slack, 1 + slack).Contains(screen)) return false;
        // Art not painted yet is not known to be opaque; it is drawn this frame and may cover from the next on.
        if (art.Held(picture.Art, place.Width, place.Height) is not { AlphaType: SKAlphaType.Opaque } img) return false;
        // Drawn pixel for pixel, the picture lands on whole pixels of its own size.
        if (img.Width - place.Width < 1 && img.Height - place.Height < 1)
            rect = SKRect.Create(MathF.Round(place.Center.X - img.Width / 2f), MathF.Round(place.Center.Y - img.Height / 2f), img.Width, img.Height);
        return SKRect.Inflate(rect, slack, slack).Contains(screen);
    }

    // Paints, within this frame's allowance, the art of an object that lies under the cover.
    private void Warm(GameObject obj, ScreenLayout layout)
    {
        if (warmLeft <= 0 || obj.GetComponent<Image>() is not { Art.Length: > 0 } picture) return;
        var place = layout.Place(obj);
        if (place.Width < 1 || place.Height < 1) return;
        // Art held already or a picture on its way starts nothing, and the allowance waits for art that does.
        if (art.PaintAhead(picture.Art, place.Width, place.Height)) warmLeft--;
    }
}
