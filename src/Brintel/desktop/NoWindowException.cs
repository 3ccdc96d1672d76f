using System.Runtime.InteropServices;

namespace Brintel.Desktop;

/// <summary>
/// The window cannot open, told in a line or two a player can act on (logged as they are, with no trace).
/// SDL says only "No available video device" whether there is no display, the display refuses the game or
/// a library of the display is missing, so on Linux the game looks for itself, as SDL did: the display each
/// variable names, and the client libraries SDL loads for it.
/// </summary>
public sealed class NoWindowException(IReadOnlyList<string> lines) : Exception(string.Join(" ", lines))
{
    public IReadOnlyList<string> Lines { get; } = lines;

    private const string Cannot = "The game's window cannot open: ";

    /// <summary>A display server and the libraries SDL must load to reach it, each with its Debian package.</summary>
    private sealed record Display(string Variable, string Kind, (string Library, string Package)[] Libraries);

    // In the order SDL tries them; it goes on to the next when a library is missing or the display does not answer.
    private static readonly Display[] Displays =
    [
        new("WAYLAND_DISPLAY", "Wayland", [("libwayland-client.so.0", "libwayland-client0"), ("libwayland-egl.so.1", "libwayland-egl1"),
            ("libwayland-cursor.so.0", "libwayland-cursor0"), ("libxkbcommon.so.0", "libxkbcommon0")]),
        new("DISPLAY", "X11", [("libX11.so.6", "libx11-6"), ("libXext.so.6", "libxext6")]),
    ];

    /// <summary>Why SDL could not start its video, from its own error and what this system lacks.</summary>
    public static NoWindowException SdlFailed(string? sdlError) =>
        new(Explain(sdlError ?? "", OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable, CanLoad));

    /// <summary>The window or its renderer could not be made although SDL started.</summary>
    public static NoWindowException CreateFailed(string what, string? sdlError) => new([$"{Cannot}the {what} could not be created ({sdlError})."]);

    // Loops, not LINQ: the game loads no LINQ, and this runs only on the way out.
    internal static string[] Explain(string sdlError, bool linux, Func<string, string?> env, Func<string, bool> canLoad)
    {
        // A driver chosen by hand, or another system: SDL's own words say it best.
        if (!linux || !string.IsNullOrEmpty(env("SDL_VIDEO_DRIVER"))) return [$"{Cannot}SDL could not start its video ({sdlError})."];

        Display? firstMissing = null;
        List<(string Library, string Package)> absent = [];
        bool named = false;
        foreach (var d in Displays)
        {
            string? value = env(d.Variable);
            if (string.IsNullOrEmpty(value)) continue;
            named = true;
            List<(string Library, string Package)> lacking = [];
            foreach (var l in d.Libraries)
                if (!canLoad(l.Library)) lacking.Add(l);
            // A display whose libraries are all there did not answer.
            if (lacking.Count == 0)
                return [$"{Cannot}the {d.Kind} display {d.Variable}={value} did not answer ({sdlError}).",
                    "Is the display server running, and may this user reach it?"];
            // X11's wins: most Wayland desktops run X11 programs too, and the Debian package depends on its libraries.
            if (firstMissing == null || d.Kind == "X11") (firstMissing, absent) = (d, lacking);
        }
        if (!named)
            return [$"{Cannot}there is no display to open (neither DISPLAY nor WAYLAND_DISPLAY is set).",
                "Start Brintel from a desktop session."];

        var libraries = new List<string>();
        var packages = new List<string>();
        foreach (var (library, package) in absent)
        {
            libraries.Add(library);
            packages.Add(package);
        }
        string them = libraries.Count == 1 ? libraries[0] : string.Join(", ", libraries.GetRange(0, libraries.Count - 1)) + " and " + libraries[^1];
        return [$"{Cannot}SDL could not load {them} for the {firstMissing!.Kind} display {firstMissing.Variable}={env(firstMissing.Variable)}.",
            $"Install {(libraries.Count == 1 ? "it" : "them")} with the system's package manager (on Debian and Ubuntu: sudo apt install {string.Join(' ', packages)})."];
    }

    private static bool CanLoad(string library)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return false;
        NativeLibrary.Free(handle);
        return true;
    }
}
