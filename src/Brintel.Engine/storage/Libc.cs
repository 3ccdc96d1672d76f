using System.Runtime.InteropServices;

namespace Brintel.Engine.Storage;

/// <summary>
/// The few Linux calls the storage and the program's own files need that .NET does not offer: opening without
/// following a link or blocking on a pipe, checking a file's type on the open handle, flushing a directory, locking a file.
/// Values are those of x86-64 and arm64 Linux; statx's layout, unlike stat's, is one for all architectures,
/// so the two fields read here sit at fixed offsets.
/// </summary>
internal static class Libc
{
    public const int O_RDONLY = 0;
    public const int O_WRONLY = 1;
    public const int O_RDWR = 2;
    public const int O_CREAT = 0x40;
    public const int O_NONBLOCK = 0x800;
    public const int O_CLOEXEC = 0x80000;
    public const int AT_EMPTY_PATH = 0x1000;
    public const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100;
    public const int LOCK_EX = 2, LOCK_NB = 4;
    public const int S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFREG = 0x8000, S_IFBLK = 0x6000, S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;
    public const int EPERM = 1, ENOENT = 2, ENXIO = 6, EWOULDBLOCK = 11, EACCES = 13, EISDIR = 21, ENOTDIR = 20, ENOSPC = 28, EROFS = 30, ELOOP = 40, EDQUOT = 122;

    /// <summary>The one flag that differs between the two: arm's headers number it apart from x86's.</summary>
    public static readonly int O_NOFOLLOW =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int StatxSize = 256;
    private const int StatxModeOffset = 0x1C;
    private const int StatxSizeOffset = 0x28;

    /// <summary>The type bits (<see cref="S_IFMT"/>) and the size of an open file; false with errno set when that fails.</summary>
    public static bool Stat(int fd, out int type, out ulong size)
    {
        var status = new byte[StatxSize];
        type = 0;
        size = 0;
        if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, status) != 0)
            return false;
        type = BitConverter.ToUInt16(status, StatxModeOffset) & S_IFMT;
        size = BitConverter.ToUInt64(status, StatxSizeOffset);
        return true;
    }

    /// <summary>The type bits of the entry at a path itself, a link not followed; false with errno set when that fails.</summary>
    public static bool StatEntry(string path, out int type)
    {
        var status = new byte[StatxSize];
        type = 0;
        if (statx(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, status) != 0)
            return false;
        type = BitConverter.ToUInt16(status, StatxModeOffset) & S_IFMT;
        return true;
    }

    /// <summary>What a file of this type is, for a message: "a directory", "a named pipe".</summary>
    public static string TypeName(int type) => type switch
    {
        S_IFDIR => "a directory",
        S_IFIFO => "a named pipe",
        S_IFCHR or S_IFBLK => "a device",
        S_IFSOCK => "a socket",
        _ => "something else",
    };

    /// <summary>The words of the last call's errno.</summary>
    public static string LastError() => Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());

    [DllImport("libc", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    // open's mode is variadic; on x86-64 and arm64 Linux a variadic int travels as a fixed one does.
    [DllImport("libc", SetLastError = true)]
    public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    public static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    public static extern int flock(int fd, int operation);

    [DllImport("libc")]
    public static extern int close(int fd);
}
