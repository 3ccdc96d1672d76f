using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brintel.Bench.Bare;
using SDL;
using static SDL.SDL3;

// The yardsticks for the game's window: a bare SDL3 + Skia window of the game's size that shows one picture.
// By default it presents one cached frame through SDL's GL renderer (TextureFrames); with `--surface` it
// draws into the window surface and pushes a 200x200 square each frame (SurfaceFrames). About 60 frames a
// second (the GL renderer also with vsync), or as fast as it can with `--fps 0`. It says "Window shown" on
// standard error once the first frame is up, and how many frames it drew when SIGTERM or the window's close
// ends it.
unsafe
{
    bool uncapped = false, onSurface = false;
    for (int i = 0; i < args.Length; i++)
    {
        if (args[i] == "--surface") onSurface = true;
        else if (args[i] == "--fps" && i + 1 < args.Length && args[i + 1] == "0")
        {
            uncapped = true;
            i++;
        }
        else
        {
            Console.Error.WriteLine("Usage: BareWindow [--surface] [--fps 0]");
            return 2;
        }
    }
    bool end = false;
    using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; end = true; });
    SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
    if (onSurface) SurfaceFrames.ChooseSurface();
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) throw new InvalidOperationException(SDL_GetError());
    const int w = 540, h = 960;
    var window = SDL_CreateWindow("Bare window", w, h, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
    if (window == null) throw new InvalidOperationException(SDL_GetError());
    using var picture = new Picture(h);
    IFrames frames = onSurface ? new SurfaceFrames(window, picture) : new TextureFrames(window, picture, w, h, vsync: !uncapped);

    var clock = Stopwatch.StartNew();
    double shownAt = 0;
    long drawn = 0;
    bool shown = false;
    while (!end)
    {
        double start = clock.Elapsed.TotalSeconds;
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            var type = (SDL_EventType)e.type;
            if (type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED) end = true;
            else if (type == SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED) frames.Resized();
        }
        frames.Next(drawn);
        drawn++;
        if (!shown)
        {
            shown = true;
            shownAt = clock.Elapsed.TotalSeconds;
            SDL_ShowWindow(window);
            frames.Whole();
            Console.Error.WriteLine($"Window shown ({w}x{h}, {frames.Name})");
        }
        double left = 1.0 / 60.0 - (clock.Elapsed.TotalSeconds - start);
        if (!uncapped && left > 0.0005) SDL_DelayNS((ulong)(left * 1e9));
    }
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Closing: ({drawn} frames drawn in {clock.Elapsed.TotalSeconds - shownAt:0.0} s)"));
    frames.Dispose();
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
