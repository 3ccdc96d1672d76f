using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Brintel.Desktop;

/// <summary>
/// A start that finds the game already running on its data folder says so where the player looks: the running
/// game is asked to bring its window to the front, then a message window with the same words as the log's line
/// waits to be closed. A start with no display (a server, a terminal without one) shows and asks nothing.
/// </summary>
internal static unsafe class SecondStart
{
    /// <summary>The title of the message window a second start shows once it has asked the running game forward.</summary>
    public const string Title = "Brintel is already running";

    public static void Tell(string directory, string message, Action<string> log)
    {
        if (!HasDisplay()) return;
        // Windows lets only the program in front bring another forward; this start is that program.
        if (OperatingSystem.IsWindows()) AllowSetForegroundWindow(AnyProcess);
        if (!RaiseEndpoint.Ask(directory)) log("The running game's window could not be brought to the front");
        // The log's words, broken after the first clause: on one line they are wider than many screens.
        // Called before SDL starts, SDL finds the system's message window itself.
        if (!SDL_ShowSimpleMessageBox(SDL_MessageBoxFlags.SDL_MESSAGEBOX_INFORMATION, Title, message.Replace("; ", ";\n"), null))
            log($"The message could not be shown in a window: {SDL_GetError()}");
        SDL_Quit();
    }

    // On Linux and the BSDs a display is named in the environment; other systems always have their own.
    private static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    private const uint AnyProcess = unchecked((uint)-1); // ASFW_ANY

    [DllImport("user32.dll")]
    private static extern bool AllowSetForegroundWindow(uint processId);
}
