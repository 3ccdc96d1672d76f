namespace Brintel.Engine.Storage;

/// <summary>
/// The file a local socket leaves in a folder: it stays when its program ends without removing it (a crash),
/// and a new socket cannot be made at its path until it is gone.
/// </summary>
public static class SocketFile
{
    /// <summary>
    /// Whether a socket itself stands at the path: not a link to one, not a folder, not a file with content.
    /// On Linux by the entry's own type; on Windows a socket is a reparse point that is no link; elsewhere an
    /// empty entry that is neither a link nor a folder counts, as .NET tells no more there.
    /// </summary>
    public static bool StandsAt(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                return Libc.StatEntry(path, out int type) && type == Libc.S_IFSOCK;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // A libc without statx: told as elsewhere.
            }
        }
        var entry = new FileInfo(path);
        if (!entry.Exists || entry.LinkTarget != null) return false;
        if (OperatingSystem.IsWindows()) return entry.Attributes.HasFlag(FileAttributes.ReparsePoint);
        return entry.Length == 0;
    }
}
