using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Bench.Bare;

/// <summary>
/// The GL-renderer yardstick, an empty window as SDL's renderer makes it: the picture drawn once and uploaded
/// once to a static texture (SDL's defaults: blended, linear sampling); each frame only draws that texture and
/// presents, with vsync unless uncapped.
/// </summary>
internal sealed unsafe class TextureFrames : IFrames
{
    private readonly SDL_Renderer* renderer;
    private readonly SDL_Texture* texture;

    public TextureFrames(SDL_Window* window, Picture picture, int width, int height, bool vsync)
    {
        renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null) throw new InvalidOperationException("no renderer: " + SDL_GetError());
        SDL_SetRenderVSync(renderer, vsync ? 1 : 0);
        texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture == null) throw new InvalidOperationException("no texture: " + SDL_GetError());
        var pixels = NativeMemory.AllocZeroed((nuint)(width * height * 4));
        try
        {
            // SDL's ARGB8888 is B, G, R, A in memory on a little-endian machine: Skia's BGRA8888.
            using (var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul), (IntPtr)pixels, width * 4))
                picture.DrawWhole(surface.Canvas, width, height);
            if (!SDL_UpdateTexture(texture, null, (IntPtr)pixels, width * 4)) throw new InvalidOperationException("the picture was not uploaded: " + SDL_GetError());
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
        Name = "GL renderer " + (SDL_GetRendererName(renderer) ?? "?");
    }

    public string Name { get; }

    public void Next(long frame) => Present();

    public void Whole() => Present();

    public void Resized()
    {
        // The texture is stretched over the window as it is.
    }

    private void Present()
    {
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
    }

    public void Dispose()
    {
        SDL_DestroyTexture(texture);
        SDL_DestroyRenderer(renderer);
    }
}
