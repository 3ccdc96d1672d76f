using System.Diagnostics;
using System.Globalization;
using Brintel.Engine;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>The desktop host's window: SDL and the window opened, the game started and drawn, the frame loop.</summary>
public sealed unsafe partial class DesktopHost
{
    private int RunWindow(GameDescription game)
    {
        MallocTuning.Apply();
        // The game, its fonts and the first frame's art are made on a worker while SDL starts and opens the
        // window: each loads large libraries (Skia; the display's and OpenGL's), and they take turns at it.
        var preparing = Task.Run(() => Prepare(game));
        GameWindow window;
        FramePacing pacing;
        try
        {
            // The program handles termination signals itself (above), so SDL must not turn them into events.
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
            SDL_SetHint(SDL_HINT_APP_NAME, "Brintel");
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
                throw new InvalidOperationException("SDL could not start: " + SDL_GetError());
            X11Errors.Survive(Log);
            pacing = FramePacing.For(settings.Fps);
            window = GameWindow.Open(WindowPlacement.Load(store.Directory, Log), pacing.VSync);
            RepeatedClicks.Filter(window.Window);
            X11Errors.Watch(window.Window);
        }
        catch
        {
            // The worker still reads the store: it finishes before the store is closed.
            try
            {
                preparing.Result.Dispose();
            }
            catch (AggregateException)
            {
            }
            SDL_Quit();
            X11Errors.Restore();
            throw;
        }
        try
        {
            using var _ = window;
            using var prepared = preparing.GetAwaiter().GetResult();
            var (started, renderer) = (prepared.Runtime, prepared.Renderer);
            window.SetIcon(prepared.Art.Get("coin", IconSide, IconSide));
            runtime = started;
            recorder?.Attach(started);
            var audio = (SdlAudio)started.Audio;
            try
            {
                Loop(started, window, renderer, audio, pacing);
                recorder?.Finish();
                window.Placement.Save(store.Directory, Log);
            }
            finally
            {
                // The record is on disk before the window and SDL go, whatever their going does.
                recorder?.Dispose();
                audio.Dispose();
            }
            return 0;
        }
        finally
        {
            RepeatedClicks.Stop();
            SDL_Quit();
            X11Errors.Restore();
        }
    }

    /// <summary>The game and what draws it, made before the window shows.</summary>
    private sealed record Prepared(GameRuntime Runtime, Fonts Fonts, ArtBook Art, Renderer Renderer) : IDisposable
    {
        public void Dispose()
        {
            Renderer.Dispose();
            Art.Dispose();
            Fonts.Dispose();
        }
    }

    private Prepared Prepare(GameDescription game)
    {
        var fonts = new Fonts();
        var art = new ArtBook();
        var renderer = new Renderer(fonts, art);
        var runtime = new GameRuntime(store, new HostParts
        {
            Audio = new SdlAudio(Log),
            Browser = new SystemBrowser(Log),
            Screen = new SdlScreen(),
        });
        runtime.Log.LineWritten += sink.Write;
        runtime.Start(game, store.Directory);
        // A rehearsal of the first frame off screen paints its art and readies the drawing code: twice, as the
        // first draw learns which art covers the screen by painting it, and the second draws as the window will.
        using (var rehearsal = new SKBitmap(new SKImageInfo(GameWindow.DefaultWidth, GameWindow.DefaultHeight, SKColorType.Bgra8888, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(rehearsal))
        {
            renderer.Draw(canvas, runtime, new ScreenLayout(GameWindow.DefaultWidth, GameWindow.DefaultHeight));
            renderer.Draw(canvas, runtime, new ScreenLayout(GameWindow.DefaultWidth, GameWindow.DefaultHeight));
        }
        return new Prepared(runtime, fonts, art, renderer);
    }

    private void Loop(GameRuntime runtime, GameWindow window, Renderer renderer, SdlAudio audio, FramePacing pacing)
    {
        var pump = new EventPump(runtime, window.Window);
        pump.FullscreenToggled += () =>
        {
            window.ToggleFullscreen();
            runtime.Log.Write($"{FullscreenLine} {(window.Placement.Fullscreen ? "on" : "off")}");
        };
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds, firstShown = 0;
        bool shown = false, unseen = false;
        long drawn = 0;
        var layout = window.Layout();
        while (!runtime.HasQuit)
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            pump.Poll(layout);
            // Asked to end: one last frame still takes the input that came before the request.
            bool ending = pump.CloseRequested || endRequested || X11Errors.WindowLost;
            if (pump.PlacementChanged)
            {
                pump.PlacementChanged = false;
                window.NotePlacement();
            }
            if (pump.Resized)
            {
                pump.Resized = false;
                if (window.Fit()) layout = window.Layout();
            }

            double now = clock.Elapsed.TotalSeconds;
            // A hidden window's frames lie further apart; each still covers the whole time since the last.
            double longest = unseen ? FramePacing.MaxHiddenWait + MaxFrameTime : MaxFrameTime;
            float dt = shown ? (float)Math.Min(now - last, longest) : (float)FrameBudget;
            last = now;
            recorder?.BeginFrame(dt);
            runtime.Frame(dt);
            recorder?.EndFrame();
            audio.Update();
            pump.UpdateTextInput();
            pump.UpdateHover(layout);
            if (ending || runtime.HasQuit) break;

            if (shown && window.Unseen != unseen)
            {
                unseen = !unseen;
                runtime.Log.Write(unseen ? $"{PausedLine} after {drawn} frames" : $"{ResumedLine} after {drawn} frames");
            }
            if (unseen)
            {
                // Asleep until input arrives or the game's next timer is due; the event stays queued for the next frame.
                int ms = (int)Math.Ceiling(FramePacing.HiddenWait(runtime) * 1000);
                if (ms > 0) SDL_WaitEventTimeout(null, ms);
                continue;
            }

            window.Present(renderer.DrawChanges(window.Canvas, runtime, layout));
            drawn++;
            if (!shown)
            {
                shown = true;
                firstShown = clock.Elapsed.TotalSeconds;
                window.Show();
                window.Present();
                runtime.Log.Write($"{ShownLine} ({window.PixelWidth}x{window.PixelHeight}, {window.RendererName})");
                audio.Start();
            }

            double rest = pacing.Rest(clock.Elapsed.TotalSeconds - frameStart);
            if (rest > 0) SDL_DelayNS((ulong)(rest * 1e9));
        }
        string why = runtime.HasQuit ? "the game quit" : endRequested ? "the program was told to end"
            : X11Errors.WindowLost ? "the window was destroyed by another program" : "the window was closed";
        double seconds = shown ? clock.Elapsed.TotalSeconds - firstShown : 0;
        runtime.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Closing: {why} ({drawn} frames drawn in {seconds:0.0} s)"));
    }
}
