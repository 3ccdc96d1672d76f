using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brintel.Desktop;

/// <summary>
/// ALSA writes its own error lines to standard error (eight of them where there is no sound card) before SDL
/// can report that no device opens. Its error handler is replaced by one that drops them, so that the game
/// says it plays silently in one line of its own. Where ALSA is not installed there is nothing to quieten.
/// </summary>
internal static unsafe class AlsaQuiet
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded: SDL opens the same one, and the handler must outlive it.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var set)) return;
        var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set;
        setHandler(&Drop);
    }

    // ALSA's handler is variadic; the arguments after the format are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}
