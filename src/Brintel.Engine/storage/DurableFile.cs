using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brintel.Engine.Storage;

/// <summary>What a read of a stored file found.</summary>
public enum StoredFileRead
{
    /// <summary>Nothing is there (or only a link to nothing): a first start.</summary>
    Missing,

    /// <summary>The file's bytes were read; whether they are good is the caller's check.</summary>
    Read,

    /// <summary>Something is there that cannot be read as a file: permissions, not a regular file, too large.</summary>
    Unreadable,
}

/// <summary>
/// The one way the engine and the game keep a small file of their own: read only when it is a regular
/// file of sane size, written whole or not at all (a fresh temporary file flushed to disk, renamed over
/// the old one, the directory flushed), and set aside under a new name when it proves damaged.
/// </summary>
public static class DurableFile
{
    /// <summary>Far above any real store (a few kilobytes), far below what would hurt the process.</summary>
    public const int MaxBytes = 16 << 20;

    /// <summary>Where a write puts the new contents before they replace the file.</summary>
    public static string TempPath(string path) => path + ".new";

    /// <summary>
    /// Reads the file at <paramref name="path"/> without ever blocking on a pipe or reading a device:
    /// the file is opened non-blocking and its type checked on the open handle before any read.
    /// </summary>
    public static StoredFileRead TryRead(string path, out byte[] data, out string problem)
    {
        data = [];
        problem = "";
        try
        {
            if (OperatingSystem.IsLinux())
            {
                try
                {
                    return ReadOnLinux(path, out data, out problem);
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                {
                    // A libc without statx: the managed checks below still keep directories out.
                }
            }
            return ReadPortably(path, out data, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + e.Message;
            return StoredFileRead.Unreadable;
        }
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="contents"/> so that a crash at
    /// any moment leaves the old file or the new one, whole. What stands where the temporary file goes
    /// is the writer's own leftover and is cleared first; a directory in the file's own place is set
    /// aside, so one stray folder cannot stop every later write. Throws the usual IO exceptions.
    /// </summary>
    public static void Write(string path, byte[] contents, Action<string>? log = null)
    {
        string temp = TempPath(path);
        WriteFresh(temp, contents, log);
        if (IsRealDirectory(path))
            LogSetAside(path, "stood where the file belongs", log);
        File.Move(temp, path, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    /// <summary>
    /// Renames a damaged file aside as <c>NAME.bad-&lt;local time&gt;</c> (never deleting it, never over
    /// an earlier one) and returns the new file name. Throws when the rename fails.
    /// </summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.bad-{stamp}";
        for (int n = 2; Path.Exists(target) || IsLink(target); n++)
            target = $"{path}.bad-{stamp}-{n}";
        if (IsRealDirectory(path))
            Directory.Move(path, target);
        else
            File.Move(path, target);
        return Path.GetFileName(target);
    }

    /// <summary>A short reason, for the player, why a write failed; the log keeps the exception's own words.</summary>
    public static string Describe(Exception e) => e switch
    {
        UnauthorizedAccessException => "the data folder may not be written",
        DirectoryNotFoundException or IOException { HResult: Libc.ENOENT or Libc.ENOTDIR } => "the data folder is gone",
        IOException { HResult: Libc.ENOSPC or DiskFullOnWindows } => "the disk is full",
        IOException { HResult: Libc.EDQUOT } => "the disk quota is used up",
        IOException { HResult: Libc.EROFS } => "the data folder is on a read-only disk",
        _ => "the data folder cannot be written",
    };

    /// <summary>Whether a write failed for want of room: a full disk or a used-up quota.</summary>
    public static bool IsOutOfRoom(IOException e) => e.HResult is Libc.ENOSPC or Libc.EDQUOT or DiskFullOnWindows;

    private const int DiskFullOnWindows = unchecked((int)0x80070070);

    // The temporary file is always a new one: a link planted in its place is removed, never followed
    // (CreateNew is O_CREAT | O_EXCL, which refuses to open through a link that appears meanwhile).
    private static void WriteFresh(string path, byte[] contents, Action<string>? log)
    {
        if (IsRealDirectory(path))
            LogSetAside(path, "stood where the temporary file goes", log);
        else
            File.Delete(path);
        try
        {
            using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A part-written file on a full disk holds room the next try needs.
            TryDelete(path);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write clears it.
        }
    }

    private static void LogSetAside(string path, string why, Action<string>? log)
    {
        string name = SetAside(path);
        log?.Invoke($"A folder {why} ({path}); set aside as {name}.");
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static bool IsRealDirectory(string path) => Directory.Exists(path) && !IsLink(path);

    private static StoredFileRead ReadPortably(string path, out byte[] data, out string problem)
    {
        data = [];
        problem = "";
        if (!File.Exists(path))
        {
            if (!Path.Exists(path))
                return StoredFileRead.Missing;
            problem = "it is not a regular file";
            return StoredFileRead.Unreadable;
        }
        if (new FileInfo(path).Length > MaxBytes)
        {
            problem = TooLarge;
            return StoredFileRead.Unreadable;
        }
        data = File.ReadAllBytes(path);
        return StoredFileRead.Read;
    }

    private static readonly string TooLarge = $"it is larger than {MaxBytes} bytes, far more than any real file of this kind";

    private static StoredFileRead ReadOnLinux(string path, out byte[] data, out string problem)
    {
        data = [];
        problem = "";
        int fd = Libc.open(path, Libc.O_RDONLY | Libc.O_NONBLOCK | Libc.O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == Libc.ENOENT)
                return StoredFileRead.Missing;
            problem = "it could not be opened: " + Marshal.GetPInvokeErrorMessage(errno);
            return StoredFileRead.Unreadable;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!Libc.Stat(fd, out int type, out ulong size))
        {
            problem = "its type could not be checked: " + Libc.LastError();
            return StoredFileRead.Unreadable;
        }
        if (type != Libc.S_IFREG)
        {
            problem = "it is " + Libc.TypeName(type) + ", not a regular file";
            return StoredFileRead.Unreadable;
        }
        if (size > MaxBytes)
        {
            problem = TooLarge;
            return StoredFileRead.Unreadable;
        }

        // Read to the end rather than trusting the size, as the file may be growing, but into an array of
        // that size: the bytes of a file as it was measured are kept as they were read, never copied.
        var buffer = new byte[(int)size];
        Span<byte> probe = stackalloc byte[1];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (RandomAccess.Read(handle, probe, length) == 0)
                    break;
                if (length >= MaxBytes)
                {
                    problem = TooLarge;
                    return StoredFileRead.Unreadable;
                }
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(4096L, 2L * buffer.Length), MaxBytes));
                buffer[length++] = probe[0];
                continue;
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(length), length);
            if (n == 0)
                break;
            length += n;
        }
        data = length == buffer.Length ? buffer : buffer[..length];
        return StoredFileRead.Read;
    }

    /// <summary>
    /// Makes the renames themselves survive a power cut. .NET refuses to open a directory as a
    /// file, so this needs open/fsync from libc; on other systems the renames rely on the OS.
    /// </summary>
    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            int fd = Libc.open(directory, Libc.O_RDONLY | Libc.O_CLOEXEC);
            if (fd < 0)
                return;
            Libc.fsync(fd);
            Libc.close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // An unusual libc: the data is already on disk, only the rename may lag.
        }
    }
}
