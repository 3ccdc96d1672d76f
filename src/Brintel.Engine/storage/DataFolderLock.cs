using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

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

    private readonly SafeFileHandle handle;

    private DataFolderLock(SafeFileHandle handle) => this.handle = handle;

    /// <summary>
    /// Takes the lock on an existing folder. Throws <see cref="DataFolderInUseException"/> when another
    /// process holds it, and <see cref="DataFolderLockException"/> when it cannot be taken at all (something
    /// other than a regular file at its place, a folder where it cannot be made): a game never runs unlocked.
    /// Nothing found in its place is moved or changed, and no link is followed.
    /// </summary>
    public static DataFolderLock Acquire(string directory, Action<string>? log = null)
    {
        string folder = Path.GetFullPath(directory);
        string path = Path.Combine(folder, FileName);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return AcquireOnLinux(folder, path, log);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A libc without these calls: the portable lock below, with its link check.
            }
        }
        return AcquirePortably(folder, path);
    }

    private static DataFolderLock AcquireOnLinux(string folder, string path, Action<string>? log)
    {
        // Read and write when it may be made; an existing file that may not be written (read-only, immutable)
        // locks as well when opened for reading, as flock cares only for the file, not the open's mode.
        int flags = Libc.O_NOFOLLOW | Libc.O_NONBLOCK | Libc.O_CLOEXEC;
        int fd = Libc.open(path, Libc.O_RDWR | Libc.O_CREAT | flags, 0x1A4 /* 0644 */);
        int errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        if (fd < 0 && errno is Libc.EACCES or Libc.EPERM or Libc.EROFS)
        {
            int reading = Libc.open(path, Libc.O_RDONLY | flags);
            if (reading >= 0)
            {
                fd = reading;
                log?.Invoke($"The lock file {path} may not be written ({Marshal.GetPInvokeErrorMessage(errno)}); it is locked all the same.");
            }
            else if (Marshal.GetLastPInvokeError() is not Libc.ENOENT and int other)
            {
                errno = other;
            }
        }
        if (fd < 0)
        {
            throw errno switch
            {
                Libc.ELOOP => DataFolderLockException.InTheWay(folder, $"{path} is a link"),
                Libc.EISDIR => DataFolderLockException.InTheWay(folder, $"{path} is a directory"),
                _ => DataFolderLockException.Unusable(folder, $"{path} cannot be made or opened ({Marshal.GetPInvokeErrorMessage(errno)})"),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!Libc.Stat(fd, out int type, out _))
                throw DataFolderLockException.Unusable(folder, $"the type of {path} cannot be checked ({Libc.LastError()})");
            // A pipe or a device would take the lock too, but only a regular file is surely the lock file.
            if (type != Libc.S_IFREG)
                throw DataFolderLockException.InTheWay(folder, $"{path} is {Libc.TypeName(type)}");
            if (Libc.flock(fd, Libc.LOCK_EX | Libc.LOCK_NB) != 0)
            {
                int lockErrno = Marshal.GetLastPInvokeError();
                if (lockErrno == Libc.EWOULDBLOCK)
                    throw new DataFolderInUseException(folder);
                throw DataFolderLockException.Unusable(folder, $"{path} cannot be locked ({Marshal.GetPInvokeErrorMessage(lockErrno)})");
            }
            return new DataFolderLock(handle);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static DataFolderLock AcquirePortably(string folder, string path)
    {
        if (new FileInfo(path).LinkTarget != null)
            throw DataFolderLockException.InTheWay(folder, $"{path} is a link");
        try
        {
            // FileShare.None is an exclusive lock taken without waiting.
            return new DataFolderLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (e.HResult is LockedOnLinux or LockedOnMac or SharingViolation)
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw DataFolderLockException.Unusable(folder, $"{path} cannot be made or opened ({e.Message})");
        }
    }

    // The lock refused, as opposed to a file that cannot be opened at all: EWOULDBLOCK from flock on
    // Linux and macOS, a sharing violation on Windows.
    private const int LockedOnLinux = 11, LockedOnMac = 35;
    private const int SharingViolation = unchecked((int)0x80070020);

    public void Dispose() => handle.Dispose();
}

/// <summary>
/// The data folder cannot be locked against a second game, so this one does not start: two games on one
/// folder would each overwrite the other's progress.
/// </summary>
public class DataFolderLockException(string directory, string message) : IOException(message)
{
    public string Directory { get; } = directory;

    internal static DataFolderLockException InTheWay(string directory, string what) => new(directory,
        $"The data folder {directory} cannot be locked against a second game, so the game does not start: {what}. " +
        "Nothing was changed; move it out of the way, then start again (or start with another data folder).");

    internal static DataFolderLockException Unusable(string directory, string what) => new(directory,
        $"The data folder {directory} cannot be locked against a second game, so the game does not start: {what}. " +
        "Let the game write in the folder, or start with another data folder.");
}

/// <summary>Another game already runs with this data folder.</summary>
public sealed class DataFolderInUseException(string directory) : DataFolderLockException(directory,
    $"Brintel is already running with the data folder {directory}; close that game first (or start this one with another data folder).");
