namespace Brintel.Engine.Storage;

/// <summary>
/// One process per data folder: an OS lock on <see cref="FileName"/> in the folder, held until disposed.
/// Two games saving into one folder would each overwrite the other's progress. The lock is the kernel's
/// (flock on Unix, a sharing lock on Windows), so it ends with the process however that ends, and a killed
/// game never leaves a stale lock behind; the file itself stays and means nothing while unlocked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "brintel.lock";

    private readonly FileStream? stream;

    private DataFolderLock(FileStream? stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock on an existing folder. Throws <see cref="DataFolderInUseException"/> when another
    /// process holds it. A folder where the lock file cannot be made at all (read-only) is not locked: no
    /// process can save there, so none can overwrite another's progress, and the store says it cannot save.
    /// </summary>
    public static DataFolderLock Acquire(string directory, Action<string>? log = null)
    {
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        try
        {
            // FileShare.None is an exclusive lock taken without waiting.
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is LockedOnLinux or SharingViolation)
        {
            throw new DataFolderInUseException(Path.GetFullPath(directory), e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"The data folder cannot be locked against a second game ({e.Message}); going on without the lock.");
            return new DataFolderLock(null);
        }
    }

    // The lock refused, as opposed to a file that cannot be opened at all: EWOULDBLOCK from flock on
    // Linux, a sharing violation on Windows.
    private const int LockedOnLinux = 11;
    private const int SharingViolation = unchecked((int)0x80070020);

    public void Dispose() => stream?.Dispose();
}

/// <summary>Another game already runs with this data folder.</summary>
public sealed class DataFolderInUseException(string directory, Exception inner)
    : IOException($"Brintel is already running with the data folder {directory}; close that game first (or start this one with another data folder).", inner)
{
    public string Directory { get; } = directory;
}
