using System.Diagnostics;
using System.Globalization;
using Brintel.Drawing;
using Brintel.Engine;
using Brintel.Game.State;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>The desktop host's window: SDL and the window opened, the game started and drawn, the frame loop.</summary>
public sealed unsafe partial class DesktopHost
{
    private int RunWindow(GameDescription game)
    {
        // The game and the first frame's art are made on a worker while SDL starts and opens the window (the
        // fonts, loading Skia, since the run began): each loads large libraries, and they take turns at it.
        var preparing = Task.Run(() => Prepare(game));
        GameWindow window;
        try
        {
            // The program handles termination signals itself (above), so SDL must not turn them into events.
            SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
            SDL_SetHint(SDL_HINT_APP_NAME, "Brintel");
            // A click on the coin of a window in the background mines, as it brings the window forward.
            SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
            if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
                throw NoWindowException.SdlFailed(SDL_GetError());
            X11Errors.Survive(Log);
            window = GameWindow.Open(WindowPlacement.Load(store.Directory, Log), game.Screen, Log);
            X11Window.Attach(window.Window);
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
            window.SetIcon(prepared.Icon);
            runtime = started;
            recorder?.Attach(started);
            var audio = (SdlAudio)started.Audio;
            try
            {
                Loop(started, window, renderer, audio);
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
            X11Window.Detach();
            SDL_Quit();
            X11Errors.Restore();
        }
    }

    /// <summary>The game and what draws it, made before the window shows.</summary>
    private sealed record Prepared(GameRuntime Runtime, Fonts Fonts, ArtBook Art, Renderer Renderer, SKImage Icon) : IDisposable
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
        var runtime = new GameRuntime(store, new HostParts
        {
            Audio = new SdlAudio(Log),
            Browser = new SystemBrowser(Log),
            Screen = new SdlScreen(),
        });
        runtime.Log.LineWritten += sink.Write;
        runtime.Start(game, store.Directory);
        var fonts = TakeFonts();
        var art = new ArtBook();
        var renderer = new Renderer(fonts, art);
        // A rehearsal of the first frame off screen paints its art and readies the drawing code the window's
        // frames run: drawn whole onto a new canvas, then as changes onto the one that holds it.
        var (width, height) = GameWindow.DefaultSize(game.Screen);
        var layout = new ScreenLayout(game.Screen, width, height);
        using (var rehearsal = new SKBitmap(new SKImageInfo(width, height, SKColorType.Bgra8888, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(rehearsal))
        {
            renderer.DrawChanges(canvas, runtime, layout);
            renderer.DrawChanges(canvas, runtime, layout);
        }
        return new Prepared(runtime, fonts, art, renderer, art.Get(Art.Coin, IconSide, IconSide));
    }

    private void Loop(GameRuntime runtime, GameWindow window, Renderer renderer, SdlAudio audio)
    {
        var pump = new EventPump(runtime, window.Window) { Note = renderer.LinkNote };
        pump.FullscreenToggled += () =>
        {
            window.ToggleFullscreen();
            runtime.Log.Write($"{FullscreenLine} {(window.Placement.Fullscreen ? "on" : "off")}");
        };
        using var door = RaiseEndpoint.Listen(store.Directory, runtime.Log.Write, EventPump.Wake);
        var frame = window.Frame;
        var pacing = FramePacing.For(settings.Fps, window.RefreshRate);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds, firstShown = 0, lastDrawn = 0;
        bool shown = false, unseen = false, unfocused = false, exposed = false;
        long drawn = 0;
        frame.Fit(out _);
        var layout = frame.Layout;
        while (!runtime.HasQuit)
        {
            double frameStart = clock.Elapsed.TotalSeconds;
            pump.Poll(layout);
            if (door?.TakeRequest() == true)
            {
                window.BringToFront();
                door.Done();
            }
            // Asked to end: one last frame still takes the input that came before the request.
            bool ending = pump.CloseRequested || endRequested || X11Errors.WindowLost;
            if (pump.PlacementChanged)
            {
                pump.PlacementChanged = false;
                window.NotePlacement();
                // On another display the refresh rate may be another.
                pacing = FramePacing.For(settings.Fps, window.RefreshRate);
            }
            if (pump.Resized)
            {
                // The surface of the old size is gone: the frame wraps the new one before the next hit test.
                pump.Resized = false;
                if (frame.Fit(out _)) layout = frame.Layout;
            }
            exposed |= pump.Exposed;
            pump.Exposed = false;

            double now = clock.Elapsed.TotalSeconds;
            // A hidden window's frames lie further apart; each still covers the whole time since the last.
            double longest = unseen ? FramePacing.MaxHiddenWait + MaxFrameTime : MaxFrameTime;
            float dt = shown ? (float)Math.Min(now - last, longest) : (float)FrameBudget;
            last = now;
            recorder?.BeginFrame(dt);
            runtime.Frame(dt);
            recorder?.EndFrame();
            OfferUnopenedLink(runtime, renderer.LinkNote, now);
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
            if (shown && window.Focused == unfocused)
            {
                unfocused = !unfocused;
                runtime.Log.Write(unfocused ? $"{SlowedLine} after {drawn} frames" : $"{FullRateLine} after {drawn} frames");
            }

            // Without the focus a frame is drawn once its time has come; input in between still runs the game.
            if (!shown || !unfocused || clock.Elapsed.TotalSeconds - lastDrawn >= pacing.UnfocusedBudget)
            {
                lastDrawn = clock.Elapsed.TotalSeconds;
                if (DrawAndSend(frame, renderer, runtime, ref layout, ref exposed))
                {
                    drawn++;
                    if (settings.LogFrames) LogSent(runtime, frame, drawn);
                }
                if (!shown)
                {
                    shown = true;
                    firstShown = clock.Elapsed.TotalSeconds;
                    window.Show();
                    // What went out before the window was mapped may not have reached the screen.
                    exposed = true;
                    runtime.Log.Write($"{ShownLine} ({frame.PixelWidth}x{frame.PixelHeight}, {GameWindow.PathName}, {frame.Format})");
                    audio.Start();
                }
            }
            else if (exposed && frame.Fit(out bool remade))
            {
                // The frame holds the last one drawn, which goes out again with nothing drawn; a frame made
                // anew holds nothing and waits for its time to be drawn.
                if (remade) layout = frame.Layout;
                else
                {
                    exposed = !frame.PushWhole();
                    if (settings.LogFrames) LogSent(runtime, frame, drawn);
                }
            }

            double spent = clock.Elapsed.TotalSeconds - frameStart;
            if (unfocused)
            {
                // Woken early by input, which then runs a frame of its own.
                int ms = (int)Math.Ceiling((lastDrawn + pacing.UnfocusedBudget - clock.Elapsed.TotalSeconds) * 1000);
                if (ms > 0) SDL_WaitEventTimeout(null, ms);
                continue;
            }
            double rest = pacing.Rest(spent);
            if (rest > 0) SDL_DelayNS((ulong)(rest * 1e9));
        }
        string why = runtime.HasQuit ? "the game quit" : endRequested ? "the program was told to end"
            : X11Errors.WindowLost ? "the window was destroyed by another program" : "the window was closed";
        double seconds = shown ? clock.Elapsed.TotalSeconds - firstShown : 0;
        runtime.Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Closing: {why} ({drawn} frames drawn in {seconds:0.0} s, {frame.PixelsPushed} pixels sent to the screen in {frame.RectanglesPushed} rectangles)"));
    }

    // A link no browser opened: its address goes on the clipboard and into the note on screen.
    private static void OfferUnopenedLink(GameRuntime runtime, LinkNote note, double now)
    {
        if (((SystemBrowser)runtime.Browser).TakeUnopened() is { } address)
        {
            SDL_SetClipboardText(address);
            note.Show(address, now);
            runtime.Log.Write($"{LinkNote.ShownLine} {address}");
        }
        note.Update(now);
    }

    // Draws what changed into the window's frame and sends it to the screen, all of it where the screen lost
    // what the window showed. False when the window has no surface to draw in.
    private static bool DrawAndSend(WindowFrame frame, Renderer renderer, GameRuntime runtime, ref ScreenLayout layout, ref bool exposed)
    {
        if (!frame.Fit(out bool remade)) return false;
        if (remade) layout = frame.Layout;
        var changed = renderer.DrawChanges(frame.Canvas, runtime, layout, frame.ColorType);
        bool sent = exposed ? frame.PushWhole() : frame.Push(changed, renderer.ChangedParts);
        if (sent) exposed = false;
        return true;
    }

    // One line a frame: what it sent to the screen.
    private static void LogSent(GameRuntime runtime, WindowFrame frame, long drawn)
    {
        var r = frame.LastPushed;
        runtime.Log.Write(r.IsEmpty
            ? string.Create(CultureInfo.InvariantCulture, $"{FrameLine} {drawn}: sent nothing")
            : frame.LastRectangles == 1 && frame.LastPixels == (long)r.Width * r.Height
            ? string.Create(CultureInfo.InvariantCulture, $"{FrameLine} {drawn}: sent {r.Width}x{r.Height} at {r.Left},{r.Top}")
            : string.Create(CultureInfo.InvariantCulture,
                $"{FrameLine} {drawn}: sent {r.Width}x{r.Height} at {r.Left},{r.Top} in {frame.LastRectangles} parts, {frame.LastPixels} pixels"));
    }
}
