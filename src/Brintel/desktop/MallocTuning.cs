using System.Runtime.InteropServices;

namespace Brintel.Desktop;

/// <summary>
/// Pictures the game lets go of (a turned spinner no longer shown, the first frame's scratch surfaces) go
/// back to the system: glibc otherwise raises its threshold for mapping big blocks each time one is freed
/// and keeps later ones in its heap for good. A fixed threshold keeps every big block mapped on its own.
/// </summary>
internal static class MallocTuning
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int BigBlock = 128 * 1024;

    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(MmapThreshold, BigBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc")]
    private static extern int mallopt(int param, int value);
}
