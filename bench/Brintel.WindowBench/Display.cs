using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Brintel.Tests.Desktop;

namespace Brintel.Bench.Window;

/// <summary>
/// The X display to measure on, checked to answer before anything runs on it: an Xvfb of the bench's own,
/// pinned to the server's core, when DISPLAY is unset; else the current display, whose server (found through
/// its lock file where it runs on this machine) is measured but left where it runs.
/// </summary>
internal sealed partial class Display : IDisposable
{
    public const int ScreenWidth = 1280, ScreenHeight = 1024;

    private readonly Process? own;

    private Display(string name, int? serverPid, string description, Process? own)
    {
        Name = name;
        ServerPid = serverPid;
        Description = description;
        this.own = own;
    }

    public string Name { get; }

    /// <summary>The X server's process, where the bench can see it: its CPU is counted beside each program's.</summary>
    public int? ServerPid { get; }

    public string Description { get; }

    public static Display Open(Cores cores)
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name) return Current(name);
        XTools.Require("Xvfb");
        return Own(cores.Server);
    }

    private static Display Current(string name)
    {
        XDisplay.WaitUntilUp(name, TimeSpan.FromSeconds(5));
        int? pid = LocalServer(name);
        return new Display(name, pid, pid is { } p
            ? $"display {name} (not the bench's own: its X server, {ProcFs.Command(p)} pid {p}, is counted but not pinned)"
            : $"display {name} (not the bench's own, and its X server is not a process of this machine that can be seen: the X server's CPU is left out)", null);
    }

    // Xvfb picks a free display number itself and says it on standard output once it accepts clients.
    private static Display Own(int core)
    {
        var (server, name) = XDisplay.StartXvfb(Cores.Pinned(core.ToString(CultureInfo.InvariantCulture), "Xvfb",
            XDisplay.XvfbArguments(ScreenWidth, ScreenHeight, 24)));
        return new Display(name, server.Id, $"display {name} (the bench's own Xvfb, pid {server.Id}, on core {core})", server);
    }

    // A local display (":N", ":N.S", "unix:N") listens on /tmp/.X11-unix/XN (or its abstract twin): the server
    // is the process holding a socket of that name. A lock file is not always there (a server that chose its own
    // number writes none).
    private static int? LocalServer(string name)
    {
        var m = LocalName().Match(name);
        if (!m.Success) return null;
        string socket = "/tmp/.X11-unix/X" + m.Groups[1].Value;
        var inodes = new HashSet<string>();
        foreach (var line in File.ReadLines("/proc/net/unix").Skip(1))
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length >= 8 && (f[7] == socket || f[7] == "@" + socket)) inodes.Add($"socket:[{f[6]}]");
        }
        if (inodes.Count == 0) return null;
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), CultureInfo.InvariantCulture, out int pid)) continue;
            try
            {
                foreach (var fd in Directory.EnumerateFileSystemEntries(Path.Combine(dir, "fd")))
                    if (new FileInfo(fd).LinkTarget is { } target && inodes.Contains(target)) return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another user's process, or one that just ended.
            }
        }
        return null;
    }

    [GeneratedRegex(@"^(?:unix)?:(\d+)(?:\.\d+)?$")]
    private static partial Regex LocalName();

    public void Dispose()
    {
        if (own != null) XDisplay.Stop(own);
    }
}
