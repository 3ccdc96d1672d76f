namespace Brintel.Engine.Storage;

/// <summary>
/// Preferences kept in memory and written to <c>prefs.dat</c> in a directory of their own.
/// <para>
/// Reads and writes touch only the in-memory map. A background timer writes pending changes
/// within <see cref="FlushDelay"/> of the first unsaved write; <see cref="Save"/>,
/// <see cref="Flush"/> and <see cref="Dispose"/> write them at once and return when they are on
/// disk. Each file write is atomic (see <see cref="DurableFile"/>) and then keeps the previous
/// version as <c>prefs.dat.bak</c>, while the disk has room for that copy beside the next save (on a
/// nearly full disk the save gets the room). A write that would put the same bytes on disk again is skipped,
/// so a game that rewrites unchanged values every frame never touches the disk.
/// </para>
/// <para>
/// A failed write (disk full, permissions) never throws: <see cref="SaveProblem"/> says why, the log hears
/// of each change of that state once, the changes stay pending and the timer retries. The log may be
/// called from the background thread.
/// </para>
/// <para>
/// After <see cref="Dispose"/> the background timer is gone, but the store still works:
/// Set calls change memory and an explicit <see cref="Save"/> or <see cref="Flush"/> writes them.
/// </para>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.dat";
    public static readonly TimeSpan FlushDelay = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan RetryDelay = TimeSpan.FromSeconds(2);

    private readonly Action<string>? log;
    private readonly PreferenceValues values;
    private readonly Timer timer;

    // gate guards the map and the bookkeeping below; writeGate lets one file write run at a time.
    private readonly Lock gate = new();
    private readonly Lock writeGate = new();
    private long version;
    private long writtenVersion;
    // What waits for a version to reach the disk, oldest first.
    private readonly Queue<(long Version, TaskCompletionSource Done)> durableWaiters = new();
    private bool timerArmed;
    private bool disposed;

    // Owned by whoever holds writeGate: the bytes of the current file when it is known to be good (they
    // become the backup at the next write), and whether refreshing the backup failed last time.
    private byte[]? goodContents;
    private bool backupFailing;
    private volatile string? saveProblem;

    private FilePreferenceStore(string directory, Action<string>? log, PreferenceFileLoader.Result loaded)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        this.log = log;
        values = loaded.Values;
        goodContents = loaded.GoodContents;
        timer = new Timer(_ => OnTimer());
    }

    public string Directory { get; }
    public string FilePath { get; }
    internal string BackupPath => FilePath + ".bak";

    /// <summary>
    /// Opens (creating if needed) the store in <paramref name="directory"/>. Damaged files are set
    /// aside and logged, never thrown. A file that cannot be read at all throws
    /// <see cref="UnreadableFileException"/> and is left untouched; a directory that cannot be created
    /// throws the usual <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static FilePreferenceStore Open(string directory, Action<string>? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        string full = Path.GetFullPath(directory);
        System.IO.Directory.CreateDirectory(full);

        var loaded = PreferenceFileLoader.Load(Path.Combine(full, FileName), log);
        var store = new FilePreferenceStore(full, log, loaded);
        if (loaded.RestoredFromBackup)
        {
            // Put the restored values back in place now, so the next start finds a current file.
            lock (store.gate)
                store.MarkDirty();
            store.Flush();
        }
        return store;
    }

    /// <summary>The per-user data directory: <c>$XDG_DATA_HOME/brintel</c> on Linux.</summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    internal static string DefaultDirectory(bool linux, Func<string, string?> env, Func<Environment.SpecialFolder, string> folder)
    {
        if (!linux)
            return Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "Brintel");

        string? dataHome = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
        {
            // Relative values are to be ignored, as if unset.
            string? home = env("HOME");
            if (string.IsNullOrEmpty(home))
                home = folder(Environment.SpecialFolder.UserProfile);
            dataHome = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, "brintel");
    }

    public float GetFloat(string key) { lock (gate) return values.GetFloat(key); }
    public int GetInt(string key) { lock (gate) return values.GetInt(key); }
    public bool HasKey(string key) { lock (gate) return values.HasKey(key); }

    /// <summary>A copy of every value now in memory, by key.</summary>
    public KeyValuePair<string, PreferenceValue>[] Entries() { lock (gate) return values.CopyEntries(); }

    public void SetFloat(string key, float value)
    {
        lock (gate)
        {
            if (values.SetFloat(key, value))
                MarkDirty();
        }
    }

    public void SetInt(string key, int value)
    {
        lock (gate)
        {
            if (values.SetInt(key, value))
                MarkDirty();
        }
    }

    public bool IsDirty { get { lock (gate) return version != writtenVersion; } }

    /// <summary>Why the last write failed, for the player; null while saving works.</summary>
    public string? SaveProblem => saveProblem;

    /// <summary>How many times the file was really written since the store opened.</summary>
    public int WriteCount { get; private set; }

    public void Save() => Flush();

    public Task WhenDurable()
    {
        lock (gate)
        {
            if (version == writtenVersion)
                return Task.CompletedTask;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            durableWaiters.Enqueue((version, done));
            return done.Task;
        }
    }

    /// <summary>
    /// Writes pending changes and returns once they are on disk. Returns false (after logging)
    /// if the write failed; the changes stay pending and are retried in the background.
    /// </summary>
    public bool Flush()
    {
        lock (writeGate)
        {
            KeyValuePair<string, PreferenceValue>[] snapshot;
            long snapshotVersion;
            lock (gate)
            {
                if (version == writtenVersion)
                    return true;
                snapshot = values.CopyEntries();
                snapshotVersion = version;
            }

            byte[] encoded = PreferenceFileCodec.Encode(snapshot);
            if (goodContents == null || !encoded.AsSpan().SequenceEqual(goodContents))
            {
                // The save first, then the previous good copy: on a nearly full disk the room goes to the save.
                string? backupProblem;
                try
                {
                    backupProblem = WriteMakingRoom(encoded);
                    WriteCount++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    ReportProblem(DurableFile.Describe(e), $"Could not save preferences to {FilePath}: {e.Message} Will keep trying.");
                    lock (gate)
                        ArmTimer(RetryDelay);
                    return false;
                }
                byte[]? previous = goodContents;
                goodContents = encoded;
                ReportBackup(backupProblem ?? RefreshBackup(previous, encoded.Length));
            }

            ReportProblem(null, "Preferences saved again after the earlier failure.");
            lock (gate)
            {
                writtenVersion = snapshotVersion;
                while (durableWaiters.TryPeek(out var waiter) && waiter.Version <= snapshotVersion)
                    durableWaiters.Dequeue().Done.SetResult();
            }
            return true;
        }
    }

    /// <summary>Room kept free beyond the files' own sizes: each may round up to whole blocks.</summary>
    private const long BlockSlack = 16 * 1024;

    // Writes the current file. When the disk has no room for it and the file in place is known good, the older
    // copy beside it gives way: the save matters more than a second copy of what is already whole on disk.
    // Gives why the copy is gone, or null when it was not touched.
    private string? WriteMakingRoom(byte[] encoded)
    {
        try
        {
            DurableFile.Write(FilePath, encoded, log);
            return null;
        }
        catch (IOException e) when (DurableFile.IsOutOfRoom(e) && goodContents != null && File.Exists(BackupPath))
        {
            File.Delete(BackupPath);
            DurableFile.Write(FilePath, encoded, log);
            return "the disk had no room for both; it was removed so that the save fits.";
        }
    }

    // The previous good copy is a convenience: it is written only after the save, and only while the disk keeps
    // room for the next save beside it, so that it never takes the room a save needs. Gives why it was not kept.
    private string? RefreshBackup(byte[]? previous, int nextSave)
    {
        if (previous == null)
            return null;
        try
        {
            if (FreeRoom() < previous.Length + nextSave + 2 * BlockSlack)
                return "the disk has no room for it beside the next save.";
            DurableFile.Write(BackupPath, previous, log);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    // The room left on the store's disk; as good as endless where the system cannot tell.
    private long FreeRoom()
    {
        try
        {
            return new DriveInfo(Directory).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return long.MaxValue;
        }
    }

    // Heard of only once the current file is saved, and once for each change: when nothing can be written, the
    // save's own problem says it all.
    private void ReportBackup(string? problem)
    {
        if (problem != null && !backupFailing)
            log?.Invoke($"Could not keep the previous good copy {BackupPath}: {problem} Saving the preferences without it.");
        else if (problem == null && backupFailing)
            log?.Invoke("The previous good copy of the preferences is kept again.");
        backupFailing = problem != null;
    }

    // Logs once for each change of the problem, not for each failed try.
    private void ReportProblem(string? problem, string line)
    {
        if (problem == saveProblem)
            return;
        saveProblem = problem;
        log?.Invoke(line);
    }

    /// <summary>Stops the background timer, then writes anything pending.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
        }
        // Wait for a timer write in progress, so nothing runs in the background after this.
        using (var stopped = new ManualResetEvent(false))
        {
            if (timer.Dispose(stopped))
                stopped.WaitOne();
        }
        Flush();
    }

    private void MarkDirty()
    {
        version++;
        ArmTimer(FlushDelay);
    }

    // Caller holds gate.
    private void ArmTimer(TimeSpan delay)
    {
        if (timerArmed || disposed)
            return;
        timerArmed = true;
        timer.Change(delay, Timeout.InfiniteTimeSpan);
    }

    private void OnTimer()
    {
        lock (gate)
            timerArmed = false;
        try
        {
            Flush();
        }
        catch (Exception e)
        {
            // Never let a background write take the game down.
            log?.Invoke($"Background save of preferences failed: {e}");
        }
    }
}
