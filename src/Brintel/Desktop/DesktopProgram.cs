using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Recording;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// The game in a desktop window. It runs until the game asks to quit, the window is closed, or the process
/// is told to end (SIGTERM, SIGINT); every way out makes the store durable first and exits 0. An error that
/// escapes the frame loop is logged, the store still flushed, and the exit code is 1; so is it when the last
/// save failed, when another game holds the data folder, or when a stored file cannot be read.
/// </summary>
public static unsafe class DesktopProgram
{
    /// <summary>Logged once the first frame is on screen.</summary>
    public const string ShownLine = "Window shown";

    /// <summary>Logged when the window is minimised, unmapped or covered and drawing stops.</summary>
    public const string PausedLine = "Drawing paused: the window is not seen";

    /// <summary>Logged when the window is seen again and drawing goes on.</summary>
    public const string ResumedLine = "Drawing resumed";

    public const string LogFileName = "brintel.log";

    /// <summary>The longest frame time the game is given; a stall (a dragged window, a debugger) is not replayed.</summary>
    public const float MaxFrameTime = 0.25f;

    private const double FrameBudget = 1.0 / 60.0;

    /// <summary>The window icon's side in pixels, the largest a desktop commonly shows.</summary>
    private const int IconSide = 128;

    /// <summary>Logged when F11 or Alt+Enter switched the window, with the state it switched to.</summary>
    public const string FullscreenLine = "Window fullscreen:";

    private static volatile bool endRequested;

    public static int Run(AppSettings settings)
    {
        endRequested = false;
        string dir = settings.DataDir ?? FilePreferenceStore.DefaultDirectory();
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"brintel: the data folder {dir} cannot be used: {e.Message}");
            return 1;
        }

        using var sink = new LogSink(Path.Combine(dir, LogFileName), Console.Error);
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(dir, sink.Write);
        }
        catch (DataFolderInUseException e)
        {
            sink.Write(e.Message);
            return 1;
        }
        using var heldForLife = folderLock;
        GameRuntime? runtime = null;
        void Log(string line)
        {
            if (runtime != null) runtime.Log.Write(line);
            else sink.Write(line);
        }

        FilePreferenceStore store;
        try
        {
            store = FilePreferenceStore.Open(dir, Log);
        }
        catch (Exception e)
        {
            sink.Write($"The store in {dir} cannot be opened: {e.Message}");
            return 1;
        }

        SessionRecorder? recorder = null;
        try
        {
            // The record starts from the saves as they are before the game touches them.
            if (settings.Record is { } record) recorder = SessionRecorder.Start(record, store.Entries, settings);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            sink.Write($"The session cannot be recorded in {settings.Record}: {e.Message}");
            store.Dispose();
            return 1;
        }

        using var term = Listen(PosixSignal.SIGTERM);
        using var interrupt = Listen(PosixSignal.SIGINT);
        int status;
        try
        {
            status = RunWindow(settings, store, sink, Log, r =>
            {
                runtime = r;
                recorder?.Attach(r);
            }, recorder);
        }
        catch (UnreadableFileException e)
        {
            Log(e.Message);
            status = 1;
        }
        catch (Exception e)
        {
            // The last catch never throws: should even the log fail, the error still ends the program with 1.
            try
            {
                Log($"The game stopped on an error: {e}");
            }
            catch (Exception logFault)
            {
                LastWords.Say($"The game stopped on an error: {e}\nand logging it failed: {logFault}");
            }
            status = 1;
        }
        finally
        {
            // Dispose flushes what is pending and waits until it is on disk.
            store.Dispose();
            recorder?.Dispose();
            if (recorder?.Failure is { } failure) sink.Write($"The session record in {settings.Record} is incomplete: {failure.Message}");
        }
        if (store.SaveProblem is not { } problem) return status;
        Log($"The game ended with progress it could not save: {problem}");
        return 1;
    }

    private static PosixSignalRegistration? Listen(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true; // the loop ends by itself, flushing the store on its way out
                endRequested = true;
            });
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            return null;
        }
    }

    private static int RunWindow(AppSettings settings, FilePreferenceStore store, LogSink sink, Action<string> hostLog,
        Action<GameRuntime> created, SessionRecorder? recorder)
    {
        MallocTuning.Apply();
        // The program handles termination signals itself (above), so SDL must not turn them into events.
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_APP_NAME, "Brintel");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new InvalidOperationException("SDL could not start: " + SDL_GetError());
        try
        {
            var pacing = FramePacing.For(settings.Fps);
            // The game, its fonts and the first frame's art are made on a worker while SDL opens the window.
            var preparing = Task.Run(() => Prepare(settings, store, sink, hostLog));
            GameWindow window;
            try
            {
                window = GameWindow.Open(WindowPlacement.Load(store.Directory, hostLog), pacing.VSync);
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
                throw;
            }
            using var _ = window;
            using var game = preparing.GetAwaiter().GetResult();
            var (runtime, renderer) = (game.Runtime, game.Renderer);
            window.SetIcon(game.Art.Get("coin", IconSide, IconSide));
            created(runtime);
            var audio = (SdlAudio)runtime.Audio;
            try
            {
                Loop(runtime, window, renderer, audio, recorder, pacing);
                recorder?.Finish();
                window.Placement.Save(store.Directory, hostLog);
            }
            finally
            {
                audio.Dispose();
            }
            return 0;
        }
        finally
        {
            SDL_Quit();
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

    private static Prepared Prepare(AppSettings settings, FilePreferenceStore store, LogSink sink, Action<string> hostLog)
    {
        var fonts = new Fonts();
        var art = new ArtBook();
        var renderer = new Renderer(fonts, art);
        // The host's own messages go to the game's debug log once there is one (hostLog sees to that).
        var runtime = new GameRuntime(store, new HostParts
        {
            Audio = new SdlAudio(hostLog),
            Browser = new SystemBrowser(hostLog),
            Screen = new SdlScreen(),
        });
        runtime.Log.LineWritten += sink.Write;
        runtime.Start(BrintelGame.Description(settings.Game), store.Directory);
        // A rehearsal of the first frame off screen paints its art and readies the drawing code.
        using (var rehearsal = new SKBitmap(new SKImageInfo(GameWindow.DefaultWidth, GameWindow.DefaultHeight, SKColorType.Bgra8888, SKAlphaType.Premul)))
        using (var canvas = new SKCanvas(rehearsal))
            renderer.Draw(canvas, runtime, new ScreenLayout(GameWindow.DefaultWidth, GameWindow.DefaultHeight));
        return new Prepared(runtime, fonts, art, renderer);
    }

    private static void Loop(GameRuntime runtime, GameWindow window, Renderer renderer, SdlAudio audio, SessionRecorder? recorder, FramePacing pacing)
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
            bool ending = pump.CloseRequested || endRequested;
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

            renderer.Draw(window.Canvas, runtime, layout);
            window.Present();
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
        string why = runtime.HasQuit ? "the game quit" : endRequested ? "the program was told to end" : "the window was closed";
        double seconds = shown ? clock.Elapsed.TotalSeconds - firstShown : 0;
        runtime.Log.Write(string.Create(CultureInfo.InvariantCulture, $"Closing: {why} ({drawn} frames drawn in {seconds:0.0} s)"));
    }
}
