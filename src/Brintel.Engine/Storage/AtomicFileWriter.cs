using System.Runtime.InteropServices;

namespace Brintel.Engine.Storage;

/// <summary>
/// Replaces a file so that a crash at any moment leaves the current file whole (old or new)
/// and never missing, and keeps the copy it replaces as the previous good copy.
/// </summary>
internal static class AtomicFileWriter
{
    /// <summary>
    /// Order matters: the new contents are on disk before anything is renamed, and the backup is
    /// refreshed (through its own temp file) before the current file moves on. The caller passes
    /// <paramref name="refreshBackup"/> false when the current file is not known to be good, so
    /// a damaged file never replaces the backup.
    /// </summary>
    public static void Replace(string path, string backupPath, byte[] contents, bool refreshBackup)
    {
        string newPath = path + ".new";
        WriteDurably(newPath, contents);

        if (refreshBackup && File.Exists(path))
        {
            string backupTemp = backupPath + ".new";
            WriteDurably(backupTemp, File.ReadAllBytes(path));
            File.Move(backupTemp, backupPath, overwrite: true);
        }

        File.Move(newPath, path, overwrite: true);
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    private static void WriteDurably(string path, byte[] contents)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(contents);
        stream.Flush(flushToDisk: true);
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

    private static class Libc
    {
        public const int O_RDONLY = 0;
        public const int O_CLOEXEC = 0x80000; // 02000000, the same on x86-64 and arm64

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc")]
        public static extern int close(int fd);
    }
}
