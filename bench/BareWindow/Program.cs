using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

// The yardstick for the game's window: a bare SDL3 + Skia window of the game's size that draws one picture
// once and then presents it every frame exactly as the game presents its frames (pixel buffer, streaming
// texture, present), paced the same way: vsync and about 60 frames a second, or `--fps 0` for no cap.
// It says "Window shown" on standard error once the first frame is up, and how many frames it drew when
// SIGTERM or the window's close ends it.
unsafe
{
    bool uncapped = args.Length == 2 && args[0] == "--fps" && args[1] == "0";
    bool end = false;
    using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; end = true; });
    SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) throw new InvalidOperationException(SDL_GetError());
    const int w = 540, h = 960;
    var window = SDL_CreateWindow("Bare window", w, h, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
    var renderer = SDL_CreateRenderer(window, (byte*)null);
    SDL_SetRenderVSync(renderer, uncapped ? 0 : 1);
    var texture = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, w, h);
    var pixels = NativeMemory.AllocZeroed(w * h * 4);
    using (var surface = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Bgra8888, SKAlphaType.Premul), (IntPtr)pixels, w * 4))
    using (var paint = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), [new SKColor(0xFF1B3A5C), new SKColor(0xFF0E1420)], SKShaderTileMode.Clamp) })
    {
        surface.Canvas.DrawRect(0, 0, w, h, paint);
        surface.Canvas.Flush();
    }

    var clock = Stopwatch.StartNew();
    double shownAt = 0;
    long frames = 0;
    bool shown = false;
    while (!end)
    {
        double start = clock.Elapsed.TotalSeconds;
        SDL_Event e;
        while (SDL_PollEvent(&e))
            if ((SDL_EventType)e.type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED) end = true;
        SDL_UpdateTexture(texture, null, (IntPtr)pixels, w * 4);
        SDL_RenderTexture(renderer, texture, null, null);
        SDL_RenderPresent(renderer);
        frames++;
        if (!shown)
        {
            shown = true;
            shownAt = clock.Elapsed.TotalSeconds;
            SDL_ShowWindow(window);
            SDL_RenderPresent(renderer);
            Console.Error.WriteLine("Window shown");
        }
        double left = 1.0 / 60.0 - (clock.Elapsed.TotalSeconds - start);
        if (!uncapped && left > 0.0005) SDL_DelayNS((ulong)(left * 1e9));
    }
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Closing: ({frames} frames drawn in {clock.Elapsed.TotalSeconds - shownAt:0.0} s)"));
    NativeMemory.Free(pixels);
    SDL_DestroyTexture(texture);
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
}
