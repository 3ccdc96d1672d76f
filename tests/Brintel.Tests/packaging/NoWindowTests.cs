using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Brintel.Desktop;

namespace Brintel.Tests.Packaging;

/// <summary>
/// A window that cannot open is told in two plain lines a player can act on: that there is no display, which
/// library SDL could not load (with its Debian package), or which display did not answer. packaging/check
/// meets the same lines on a minimal Debian where the libraries really are missing.
/// </summary>
[SupportedOSPlatform("linux")]
public class NoWindowTests
{
    private const string SdlSays = "No available video device";

    public static TheoryData<string, string, string, string> Cases() => new()
    {
        // environment (NAME=VALUE;...), libraries missing (;...), the first line holds, the second line holds
        { "", "", "there is no display to open (neither DISPLAY nor WAYLAND_DISPLAY is set).", "desktop session" },
        { "DISPLAY=:0", "libX11.so.6;libXext.so.6", "SDL could not load libX11.so.6 and libXext.so.6 for the X11 display DISPLAY=:0.", "sudo apt install libx11-6 libxext6)" },
        { "DISPLAY=:0", "libXext.so.6", "SDL could not load libXext.so.6 for the X11 display DISPLAY=:0.", "Install it with the system's package manager (on Debian and Ubuntu: sudo apt install libxext6)." },
        { "DISPLAY=:0", "", $"the X11 display DISPLAY=:0 did not answer ({SdlSays}).", "Is the display server running" },
        { "WAYLAND_DISPLAY=wayland-0", "libwayland-egl.so.1;libxkbcommon.so.0", "SDL could not load libwayland-egl.so.1 and libxkbcommon.so.0 for the Wayland display WAYLAND_DISPLAY=wayland-0.", "sudo apt install libwayland-egl1 libxkbcommon0)" },
        // Both named: a display whose libraries are all there is the one that did not answer; with none, X11's are named.
        { "DISPLAY=:0;WAYLAND_DISPLAY=wayland-0", "libX11.so.6", $"the Wayland display WAYLAND_DISPLAY=wayland-0 did not answer ({SdlSays}).", "Is the display server running" },
        { "DISPLAY=:0;WAYLAND_DISPLAY=wayland-0", "libX11.so.6;libwayland-client.so.0", "SDL could not load libX11.so.6 for the X11 display DISPLAY=:0.", "sudo apt install libx11-6)" },
        // An empty variable names no display.
        { "DISPLAY=", "", "there is no display to open (neither DISPLAY nor WAYLAND_DISPLAY is set).", "desktop session" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_is_missing_is_named(string environment, string missing, string first, string second)
    {
        var env = Parse(environment);
        var absent = missing.Split(';', StringSplitOptions.RemoveEmptyEntries);
        var lines = NoWindowException.Explain(SdlSays, linux: true, name => env.GetValueOrDefault(name), lib => !absent.Contains(lib));
        Assert.Equal(2, lines.Length);
        Assert.Equal("The game's window cannot open: " + first, lines[0]);
        Assert.Contains(second, lines[1], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(true, "SDL_VIDEO_DRIVER=wayland;DISPLAY=:0")] // a driver chosen by hand
    [InlineData(false, "DISPLAY=:0")] // Windows, macOS: no libraries of a display to look for
    public void Otherwise_SDL_is_quoted(bool linux, string environment)
    {
        var env = Parse(environment);
        var lines = NoWindowException.Explain("wayland not available", linux, name => env.GetValueOrDefault(name), _ => false);
        Assert.Equal(["The game's window cannot open: SDL could not start its video (wayland not available)."], lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_program_says_it_plainly_and_exits_1(bool displayNamed)
    {
        string data = Path.Combine(Path.GetTempPath(), "brintel-nowindow-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = ProgramProcess.StartInfo(["--data-dir", data]);
            foreach (var v in (string[])["DISPLAY", "WAYLAND_DISPLAY", "SDL_VIDEO_DRIVER"]) start.Environment.Remove(v);
            if (displayNamed) start.Environment["DISPLAY"] = UnusedDisplay();
            using var process = Process.Start(start)!;
            process.StandardInput.Close();
            string error = process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(60_000), "brintel did not finish");

            Assert.Equal(1, process.ExitCode);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 2, error);
            // This machine's X11 libraries decide which: the display did not answer, or they are named.
            bool x11 = NativeLibrary.TryLoad("libX11.so.6", out _) && NativeLibrary.TryLoad("libXext.so.6", out _);
            string said = !displayNamed ? "there is no display to open" : x11 ? $"DISPLAY={start.Environment["DISPLAY"]} did not answer" : "SDL could not load";
            Assert.Contains(said, lines[0], StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
            Assert.DoesNotContain("\\n", error, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    private static Dictionary<string, string> Parse(string environment) =>
        environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    // A display number no X server here listens on: neither its lock file nor its socket exists.
    private static string UnusedDisplay()
    {
        string sockets = File.Exists("/proc/net/unix") ? File.ReadAllText("/proc/net/unix") : "";
        for (int n = 900; ; n++)
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}") && !sockets.Contains($"/tmp/.X11-unix/X{n}\n", StringComparison.Ordinal))
                return ":" + n;
    }
}
