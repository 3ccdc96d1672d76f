using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// The SDL window and how a frame reaches it: Skia draws into a pixel buffer the size of the window, the
/// buffer is uploaded to a streaming texture (BGRA on both sides) and presented.
/// </summary>
public sealed unsafe class GameWindow : IDisposable
{
    public const string Title = "Brintel " + AppVersion.Number;
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private SDL_Texture* texture;
    private void* pixels;
    private SKSurface? surface;
    private int width, height;

    private GameWindow(SDL_Window* window, SDL_Renderer* renderer)
    {
        Window = window;
        Renderer = renderer;
    }

    public SDL_Window* Window { get; }
    public SDL_Renderer* Renderer { get; }

    public int PixelWidth => width;
    public int PixelHeight => height;

    public static GameWindow Open()
    {
        var window = SDL_CreateWindow(Title, DefaultWidth, DefaultHeight, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null) throw new InvalidOperationException("the window could not be created: " + SDL_GetError());
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            SDL_DestroyWindow(window);
            throw new InvalidOperationException("no renderer for the window: " + SDL_GetError());
        }
        SDL_SetRenderVSync(renderer, 1);
        SDL_SetWindowMinimumSize(window, 180, 320);
        var gw = new GameWindow(window, renderer);
        gw.Fit();
        return gw;
    }

    public void Show() => SDL_ShowWindow(Window);

    public string RendererName => SDL_GetRendererName(Renderer) ?? "?";

    /// <summary>Makes the pixel buffer and texture match the window's size in pixels; true if they changed.</summary>
    public bool Fit()
    {
        int w, h;
        SDL_GetWindowSizeInPixels(Window, &w, &h);
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (w == width && h == height && surface != null) return false;
        FreeFrame();
        texture = SDL_CreateTexture(Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
        if (texture == null) throw new InvalidOperationException("no texture for the frame: " + SDL_GetError());
        pixels = NativeMemory.AllocZeroed((nuint)w * (nuint)h * 4);
        // SDL's ARGB8888 is packed in a 32-bit word: in memory on a little-endian machine that is B, G, R, A,
        // which is Skia's BGRA8888.
        var info = new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul);
        surface = SKSurface.Create(info, (IntPtr)pixels, w * 4) ?? throw new InvalidOperationException("no drawing surface for the frame");
        width = w;
        height = h;
        return true;
    }

    public SKCanvas Canvas => (surface ?? throw new InvalidOperationException("the window has no frame")).Canvas;

    public ScreenLayout Layout() => new(width, height);

    public void Present()
    {
        surface!.Canvas.Flush();
        SDL_UpdateTexture(texture, null, (IntPtr)pixels, width * 4);
        SDL_SetRenderDrawColor(Renderer, 0, 0, 0, 255);
        SDL_RenderClear(Renderer);
        SDL_RenderTexture(Renderer, texture, null, null);
        SDL_RenderPresent(Renderer);
    }

    private void FreeFrame()
    {
        surface?.Dispose();
        surface = null;
        if (texture != null) SDL_DestroyTexture(texture);
        texture = null;
        if (pixels != null) NativeMemory.Free(pixels);
        pixels = null;
    }

    public void Dispose()
    {
        FreeFrame();
        SDL_DestroyRenderer(Renderer);
        SDL_DestroyWindow(Window);
    }
}
