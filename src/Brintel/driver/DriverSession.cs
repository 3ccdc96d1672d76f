using Brintel.Drawing;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Services;

namespace Brintel.Driver;

/// <summary>
/// The game as the driver runs it: the preference store in the data folder, a headless host, and what the
/// queries read across restarts (the quit count, and what log, audio, opened and posts have not shown yet).
/// </summary>
internal sealed class DriverSession : IDisposable
{
    private readonly GameDescription game;
    private readonly string sceneName;
    private readonly string dataDir;
    private readonly bool ownsDataDir;
    // What the game of an earlier start left unread, and the store's lines from before the game was up.
    private readonly LineFeed unreadLog = Queue(), unreadAudio = Queue(), unreadOpened = Queue(), unreadPosts = Queue();
    private DataFolderLock? folderLock;
    private HeadlessHost? host;
    private FilePreferenceStore? store;
    private bool storeClosed;
    // Why the store of the game that quit did not reach storage at its quit.
    private string? unsavedAtQuit;
    private int earlierQuits;

    private DriverSession(GameDescription game, string sceneName, string dataDir, bool ownsDataDir)
    {
        this.game = game;
        this.sceneName = sceneName;
        this.dataDir = dataDir;
        this.ownsDataDir = ownsDataDir;
    }

    /// <summary>
    /// Locks the data folder for the session, opens the store and brings the scene up. Throws
    /// <see cref="ArgumentException"/> for a scene the game does not have, and IO errors for a data folder
    /// that cannot be made, that another game holds, or that keeps a file that cannot be read.
    /// </summary>
    public static DriverSession Start(GameDescription game, string? sceneName, string? dataDir)
    {
        bool owns = dataDir == null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "brintel-scenario-" + Guid.NewGuid().ToString("N"));
        var session = new DriverSession(game, sceneName ?? game.FirstScene, dataDir, owns);
        try
        {
            Directory.CreateDirectory(dataDir);
            session.folderLock = DataFolderLock.Acquire(dataDir, session.StoreLog);
            session.Boot();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    public HeadlessHost Host => host ?? throw new InvalidOperationException("the game is not running");
    public GameRuntime Runtime => Host.Runtime;
    public IPreferenceStore Prefs => store ?? throw new InvalidOperationException("no store is open");

    /// <summary>The game asked to quit in a frame that has run; only a restart brings it back.</summary>
    public bool Ended => Runtime.HasQuit;

    public int Quits => earlierQuits + Runtime.QuitRequests;

    /// <summary>
    /// Writes the current frame as a PNG (<see cref="FrameShot"/>), at <paramref name="size"/> or the game's
    /// reference size. Why it could not be written, or null when it was.
    /// </summary>
    public string? Shoot(string path, (int Width, int Height)? size = null) =>
        FrameShot.Write(Runtime, game.Screen, size ?? ScreenLayout.ReferenceSize(game.Screen), path);

    /// <summary>
    /// The process ends as at a quit and starts again on the same data folder. Fails the line, and starts
    /// nothing, when the store does not reach storage: a new process would start without that progress.
    /// </summary>
    public void Restart()
    {
        if (CloseStore() is { } problem) throw new LineFailure(Unsaved("at restart", problem));
        KeepUnread();
        earlierQuits += Runtime.QuitRequests;
        host = null;
        Boot();
    }

    /// <summary>Fails the line in whose frame the game quit with progress it could not save, as the window then ends with 1.</summary>
    public void CheckQuit()
    {
        if (unsavedAtQuit is { } problem) throw new LineFailure(Unsaved("at its quit", problem));
    }

    /// <summary>The end of the script: the store reaches storage. Why it did not, or null when it did.</summary>
    public string? End() => CloseStore() is { } problem ? Unsaved("at the end of the script", problem) : null;

    public IReadOnlyList<string> TakeLog() => Take(unreadLog, Runtime.Log.TakeNew());
    public IReadOnlyList<string> TakeAudio() => Take(unreadAudio, Host.TakeAudio());
    public IReadOnlyList<string> TakeOpened() => Take(unreadOpened, Host.TakeUrls());
    public IReadOnlyList<string> TakePosts() => Take(unreadPosts, Posts());

    public void Dispose()
    {
        CloseStore();
        folderLock?.Dispose();
        if (ownsDataDir)
        {
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder that cannot be removed is left for the system to clear.
            }
        }
    }

    private void Boot()
    {
        store = FilePreferenceStore.Open(dataDir, StoreLog);
        storeClosed = false;
        host = new HeadlessHost(store);
        host.Runtime.Quitting += () => unsavedAtQuit = CloseStore();
        host.Start(game, dataDir, sceneName);
    }

    // The store reaches storage at a quit, at a restart and at the end. Writes made after a quit (pref set)
    // stay in the closed store's memory until the next of these. Gives why the store is not on disk, if it is not.
    private string? CloseStore()
    {
        if (store == null) return null;
        if (!storeClosed) store.Dispose();
        storeClosed = true;
        return store.Flush() ? null : store.SaveProblem ?? "the store could not be written";
    }

    private string Unsaved(string when, string problem) =>
        $"the game ended {when} with progress it could not save in {dataDir}: {problem}";

    // The store's messages go to the game's debug log; those from before the game is up wait for it.
    private void StoreLog(string message)
    {
        var current = host;
        if (current != null)
        {
            current.Runtime.Log.Write(message);
            return;
        }
        unreadLog.Add(message);
    }

    private void KeepUnread()
    {
        unreadLog.AddRange(Runtime.Log.TakeNew());
        unreadAudio.AddRange(Host.TakeAudio());
        unreadOpened.AddRange(Host.TakeUrls());
        unreadPosts.AddRange(Posts());
    }

    private IReadOnlyList<string> Posts() => Runtime.Services.Find<PostedNotices>()?.TakeNew() ?? [];

    private static LineFeed Queue() => new(keepRead: false);

    private static IReadOnlyList<string> Take(LineFeed unread, IReadOnlyList<string> fresh)
    {
        unread.AddRange(fresh);
        return unread.TakeNew();
    }
}
