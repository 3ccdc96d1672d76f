using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brintel.Engine.Storage;

/// <summary>
/// Opens a file the program writes as it goes (a log, a record) the way the store treats its own files: only
/// a regular file, made when missing, never through a link, never blocking on a named pipe. What else stands at
/// the path is left as it is and named in the exception, so the caller can say why it does without the file.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// Opens the file to write at its end. Throws <see cref="IOException"/> when something other than a regular
    /// file stands there or it cannot be opened, <see cref="UnauthorizedAccessException"/> when it may not be.
    /// </summary>
    public static FileStream OpenToAppend(string path, int bufferSize = 0)
    {
        var stream = Open(path, bufferSize);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Opens the file emptied, as <see cref="OpenToAppend"/> does otherwise; nothing is emptied that is not a regular file.</summary>
    public static FileStream OpenEmptied(string path, int bufferSize = 4096)
    {
        var stream = Open(path, bufferSize);
        stream.SetLength(0);
        return stream;
    }

    /// <summary>The words for a link found where the file belongs.</summary>
    public const string LinkProblem = "it is a link, and links are not followed";

    private static FileStream Open(string path, int bufferSize)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return OpenOnLinux(path, bufferSize);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A libc without statx: the managed checks below still keep links and directories out.
            }
        }
        return OpenPortably(path, bufferSize);
    }

    // Permissions as .NET gives a new file: the user's umask decides.
    private const int NewFileMode = 0x1B6; // 0666

    private static FileStream OpenOnLinux(string path, int bufferSize)
    {
        // Not truncated at the open: a file is emptied only once it is known to be a regular one.
        int fd = Libc.open(path, Libc.O_WRONLY | Libc.O_CREAT | Libc.O_NOFOLLOW | Libc.O_NONBLOCK | Libc.O_CLOEXEC, NewFileMode);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Libc.ELOOP => Refused(LinkProblem, errno),
                Libc.EISDIR => Refused("it is " + Libc.TypeName(Libc.S_IFDIR) + ", not a regular file", errno),
                // A named pipe no one reads from; a device with nothing behind it.
                Libc.ENXIO => Refused("it is " + Libc.TypeName(Libc.S_IFIFO) + " or a device, not a regular file", errno),
                Libc.EACCES or Libc.EPERM => new UnauthorizedAccessException("it may not be written: " + Marshal.GetPInvokeErrorMessage(errno)),
                _ => Refused("it cannot be opened: " + Marshal.GetPInvokeErrorMessage(errno), errno),
            };
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!Libc.Stat(fd, out int type, out _))
                throw Refused("its type cannot be checked: " + Libc.LastError(), Marshal.GetLastPInvokeError());
            if (type != Libc.S_IFREG)
                throw Refused("it is " + Libc.TypeName(type) + ", not a regular file", 0);
            return new FileStream(handle, FileAccess.Write, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream OpenPortably(string path, int bufferSize)
    {
        if (new FileInfo(path).LinkTarget != null)
            throw Refused(LinkProblem, 0);
        if (Directory.Exists(path))
            throw Refused("it is " + Libc.TypeName(Libc.S_IFDIR) + ", not a regular file", 0);
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize);
    }

    // The errno travels as the result, as in the IO exceptions .NET throws on Unix.
    private static IOException Refused(string problem, int errno) => errno == 0 ? new(problem) : new(problem, errno);
}
