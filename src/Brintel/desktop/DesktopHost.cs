using System.Runtime.InteropServices;
using Brintel.Drawing;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Recording;

namespace Brintel.Desktop;

/// <summary>
/// The desktop host: runs a game in a window on the data folder of the settings. It runs until the game asks
/// to quit, the window is closed, or the process is told to end (SIGTERM, SIGINT); every way out makes the
/// store durable first and exits 0. An error that escapes the frame loop is logged, the store still flushed,
/// and the exit code is 1; so is it when the last save failed, when another game holds the data folder, or
/// when a stored file cannot be read. The window, its drawing and its frame loop are in DesktopHost.Window.cs.
/// </summary>
public sealed partial class DesktopHost(AppSettings settings)
{
    /// <summary>Logged once the first frame is on screen.</summary>
    public const string ShownLine = "Window shown";

    /// <summary>Logged when the window is minimised, unmapped or covered and drawing stops.</summary>
    public const string PausedLine = "Drawing paused: the window is not seen";

    /// <summary>Logged when the window is seen again and drawing goes on.</summary>
    public const string ResumedLine = "Drawing resumed";

    /// <summary>Logged when the window loses the keyboard focus and draws at a reduced rate.</summary>
    public const string SlowedLine = "Drawing slowed: the window has no focus";

    /// <summary>Logged when the window has the focus again and draws at its full rate.</summary>
    public const string FullRateLine = "Drawing at the full rate: the window has the focus";

    /// <summary>With <c>--log-frames</c>, begins the line that says what a drawn frame sent to the screen.</summary>
    public const string FrameLine = "Frame";

    public const string LogFileName = "brintel.log";

    /// <summary>The longest frame time the game is given; a stall (a dragged window, a debugger) is not replayed.</summary>
    public const float MaxFrameTime = 0.25f;

    private const double FrameBudget = 1.0 / 60.0;

    /// <summary>The window icon's side in pixels, the largest a desktop commonly shows.</summary>
    private const int IconSide = 128;

    /// <summary>Logged when F11 or Alt+Enter switched the window, with the state it switched to.</summary>
    public const string FullscreenLine = "Window fullscreen:";

    private volatile bool endRequested;

    // Set as the run gets them: the log file, the store and the record, then the running game.
    private LogSink sink = null!;
    private FilePreferenceStore store = null!;
    private SessionRecorder? recorder;
    private GameRuntime? runtime;

    /// <summary>Runs <paramref name="game"/> in a window until it ends; the process's exit status.</summary>
    public int Run(GameDescription game)
    {
        MallocTuning.Apply();
        // The fonts load Skia, the largest library the window needs: on a worker from the start, while the
        // data folder and the store are opened and SDL opens the window.
        fontsLoading = Task.Run(() => new Fonts());
        try
        {
            return RunOnDataFolder(game);
        }
        finally
        {
            // Fonts the window never took go once loaded; one that failed to load has nothing to let go.
            if (fontsLoading is { } left)
            {
                ((IAsyncResult)left).AsyncWaitHandle.WaitOne();
                if (left.IsCompletedSuccessfully) left.Result.Dispose();
            }
        }
    }

    private Task<Fonts>? fontsLoading;

    // The fonts, loaded by now or waited for; the caller owns them.
    private Fonts TakeFonts()
    {
        var loading = fontsLoading ?? throw new InvalidOperationException("the fonts are taken once");
        fontsLoading = null;
        return loading.GetAwaiter().GetResult();
    }

    private int RunOnDataFolder(GameDescription game)
    {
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

        using var logFile = new LogSink(Path.Combine(dir, LogFileName), Console.Error);
        sink = logFile;
        DataFolderLock folderLock;
        try
        {
            folderLock = DataFolderLock.Acquire(dir, sink.Write);
        }
        catch (DataFolderLockException e)
        {
            sink.Write(e.Message);
            if (e is DataFolderInUseException) SecondStart.Tell(dir, e.Message, sink.Write);
            return 1;
        }
        using var heldForLife = folderLock;
        try
        {
            store = FilePreferenceStore.Open(dir, Log);
        }
        catch (Exception e)
        {
            sink.Write($"The store in {dir} cannot be opened: {e.Message}");
            return 1;
        }

        try
        {
            // The record starts from the saves as they are before the game touches them.
            if (settings.Record is { } record) recorder = SessionRecorder.Start(record, store.Entries, settings, game.Replay);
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
            status = RunWindow(game);
        }
        catch (UnreadableFileException e)
        {
            Log(e.Message);
            status = 1;
        }
        catch (NoWindowException e)
        {
            foreach (var line in e.Lines) Log(line);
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

    // The host's own messages go to the game's debug log once there is one, and to the log file before.
    private void Log(string line)
    {
        if (runtime != null) runtime.Log.Write(line);
        else sink.Write(line);
    }

    private PosixSignalRegistration? Listen(PosixSignal signal)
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
}
