using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// Where Skia draws a window surface's frame: in the surface's own pixels where Skia draws in their format
/// (8 bits a channel in either byte order, or 16-bit 565), otherwise in a buffer of its own whose rectangles
/// SDL converts into the surface on their way to the screen (a 30-bit display, say).
/// </summary>
internal unsafe struct SurfacePixels : IDisposable
{
    private void* own;

    public SKImageInfo Info { get; private set; }
    public IntPtr Address { get; private set; }
    public int RowBytes { get; private set; }

    /// <summary>The pixels to draw the surface's frame in; null where it has none.</summary>
    public static SurfacePixels? For(SDL_Surface* surface)
    {
        if (surface->pixels == IntPtr.Zero || surface->w <= 0 || surface->h <= 0) return null;
        if (!SDL_MUSTLOCK(surface) && Direct(surface->format) is var (type, alpha))
            return new SurfacePixels { Info = new SKImageInfo(surface->w, surface->h, type, alpha), Address = surface->pixels, RowBytes = surface->pitch };
        var info = new SKImageInfo(surface->w, surface->h, SKColorType.Bgra8888, SKAlphaType.Premul);
        void* buffer = NativeMemory.AllocZeroed((nuint)info.BytesSize64);
        return new SurfacePixels { Info = info, Address = (IntPtr)buffer, RowBytes = info.RowBytes, own = buffer };
    }

    /// <summary>
    /// Skia's colour type for pixels of SDL's format, where Skia draws in them as they are; null where it does
    /// not. The frame is opaque, so a format without alpha is drawn as opaque and its fourth byte left alone.
    /// </summary>
    internal static (SKColorType Type, SKAlphaType Alpha)? Direct(SDL_PixelFormat format)
    {
        var d = SDL_GetPixelFormatDetails(format);
        if (d == null || !BitConverter.IsLittleEndian) return null;
        // SDL's RGB565 is a 16-bit word with red at the top, as Skia's is.
        if (format == SDL_PixelFormat.SDL_PIXELFORMAT_RGB565) return (SKColorType.Rgb565, SKAlphaType.Opaque);
        if (d->bytes_per_pixel != 4 || d->Rbits != 8 || d->Gbits != 8 || d->Bbits != 8 || d->Abits is not (0 or 8)) return null;
        var alpha = d->Abits == 0 ? SKAlphaType.Opaque : SKAlphaType.Premul;
        // The byte each channel takes in memory: a packed 32-bit word, least significant byte first.
        return (d->Rshift / 8, d->Gshift / 8, d->Bshift / 8) switch
        {
            (2, 1, 0) => (SKColorType.Bgra8888, alpha),
            (0, 1, 2) => (SKColorType.Rgba8888, alpha),
            _ => null,
        };
    }

    /// <summary>Copies a rectangle of a buffer of its own into the surface, converting it; nothing to do where
    /// Skia draws in the surface itself. False if SDL could not convert it.</summary>
    public readonly bool CopyOut(SDL_Surface* surface, SDL_Rect area)
    {
        if (own == null) return true;
        if (SDL_MUSTLOCK(surface) && !SDL_LockSurface(surface)) return false;
        var details = SDL_GetPixelFormatDetails(surface->format);
        // Both sides in sRGB as the display shows them: SDL would take 10-bit pixels for HDR10 otherwise.
        bool done = details != null && SDL_ConvertPixelsAndColorspace(area.w, area.h,
            SDL_PIXELFORMAT_BGRA32, SDL_Colorspace.SDL_COLORSPACE_SRGB, 0, (IntPtr)((byte*)own + (long)area.y * RowBytes + area.x * 4L), RowBytes,
            surface->format, SDL_Colorspace.SDL_COLORSPACE_SRGB, 0, surface->pixels + area.y * surface->pitch + area.x * details->bytes_per_pixel, surface->pitch);
        if (SDL_MUSTLOCK(surface)) SDL_UnlockSurface(surface);
        return done;
    }

    public void Dispose()
    {
        if (own != null) NativeMemory.Free(own);
        own = null;
    }
}
