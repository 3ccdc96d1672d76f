using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Brintel.Drawing.Tests;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The built program in a window on a test display, silent (SDL's dummy audio) and with a data folder of the
/// test's own. Its standard error is read line by line, so a test can wait for what the game logs; it logs
/// each frame it draws (<c>--log-frames</c>), and its log file tells how far it has got (see
/// <see cref="FrameLog"/>). Disposing kills it if it is still running.
/// </summary>
public sealed partial class GameProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly ChildProcess process;

    private GameProcess(ProcessStartInfo start, string dataDir)
    {
        process = new ChildProcess(start, "the game");
        frames = new FrameLog(Path.Combine(dataDir, Brintel.Desktop.DesktopHost.LogFileName));
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <param name="options">More of the program's options; a setting given again here wins.</param>
    public static GameProcess Start(string display, string dataDir, params string[] options) => Start(display, dataDir, null, options);

    /// <param name="adjust">Changes to the start (another environment) before the game starts.</param>
    /// <param name="options">More of the program's options; a setting given again here wins.</param>
    public static GameProcess Start(string display, string dataDir, Action<ProcessStartInfo>? adjust, params string[] options)
    {
        string dir = AppContext.BaseDirectory;
        string apphost = Path.Combine(dir, "brintel");
        var start = File.Exists(apphost)
            ? new ProcessStartInfo(apphost)
            : new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { ArgumentList = { "exec", Path.Combine(dir, "brintel.dll") } };
        // A loopback site and search address: nothing a test does may reach beyond this machine.
        foreach (var a in (string[])["--data-dir", dataDir, "--site", TestGame.Site, "--search", TestGame.Site, "--log-frames", .. options])
            start.ArgumentList.Add(a);
        start.StandardErrorEncoding = Encoding.UTF8;
        start.Environment["DISPLAY"] = display;
        start.Environment["SDL_AUDIO_DRIVER"] = "dummy";
        foreach (var v in (string[])["BRINTEL_DATA", "BRINTEL_SITE", "BRINTEL_SEARCH", "WAYLAND_DISPLAY", "SDL_VIDEO_DRIVER"]) start.Environment.Remove(v);
        adjust?.Invoke(start);
        return new GameProcess(start, dataDir);
    }

    /// <summary>Everything the game wrote to standard error so far.</summary>
    public string Log => process.Log;

    /// <summary>Waits until a line containing <paramref name="text"/> is logged; fails if the game ends first or takes too long.</summary>
    public void WaitForLine(string text) => process.WaitForLine(text, Patience);

    /// <summary>Sends SIGTERM, as a session ending or a service manager would.</summary>
    public void Terminate()
    {
        if (!process.Terminate()) throw new InvalidOperationException($"SIGTERM could not be sent: errno {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>The exit code, once the program has ended and its output has been read.</summary>
    public int WaitForExit() => process.WaitForExit(Patience) ?? throw new TimeoutException($"the game did not end. It logged:\n{Log}");

    public void Dispose() => process.Dispose();
}
