using System.Diagnostics;
using System.Globalization;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The X tools the window tests and the window bench (which links this file) work a display with: finding them
/// on the PATH, an Xvfb of their own, and a tool (xdotool, xdpyinfo, xprop, import) run to its end on a display.
/// </summary>
internal static class XDisplay
{
    private static readonly TimeSpan ToolPatience = TimeSpan.FromSeconds(30);

    /// <summary>The first of <paramref name="tools"/> that is not on the PATH, or null when all are.</summary>
    public static string? Missing(IEnumerable<string> tools) => tools.FirstOrDefault(t => Find(t) == null);

    public static string? Find(string tool)
    {
        if (!OperatingSystem.IsLinux()) return null;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs a tool on <paramref name="display"/> to its end; its standard output, or an exception with what it said.</summary>
    public static string Run(string tool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(ToolPatience))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result.Trim()}");
        return stdout.Result;
    }

    /// <summary>The arguments of an Xvfb that picks a free display number itself and says it on its standard output.</summary>
    public static string[] XvfbArguments(int width, int height, int depth) =>
        ["-displayfd", "1", "-screen", "0", $"{width}x{height}x{depth}", "-nolisten", "tcp"];

    /// <summary>
    /// Starts an Xvfb (<paramref name="start"/> runs it with <see cref="XvfbArguments"/>, perhaps through a
    /// launcher) and waits until its display answers; the server and the display's name (":N"). A server that
    /// does not come up is stopped and the start fails saying why.
    /// </summary>
    public static (Process Server, string Name) StartXvfb(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        try
        {
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, CultureInfo.InvariantCulture, out int number))
                throw new InvalidOperationException("Xvfb did not report its display");
            string name = ":" + number.ToString(CultureInfo.InvariantCulture);
            WaitUntilUp(name, TimeSpan.FromSeconds(30), () => server.HasExited);
            return (server, name);
        }
        catch
        {
            Stop(server);
            throw;
        }
    }

    /// <summary>Ends a server this class started.</summary>
    public static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // Ended meanwhile.
        }
        server.Dispose();
    }

    /// <summary>Waits until the display answers (xdpyinfo), up to <paramref name="patience"/>; fails saying why.</summary>
    /// <param name="serverGone">Whether the display's server has ended, after which there is nothing to wait for.</param>
    public static void WaitUntilUp(string display, TimeSpan patience, Func<bool>? serverGone = null)
    {
        var deadline = DateTime.UtcNow + patience;
        while (true)
        {
            try
            {
                Run("xdpyinfo", display, "-display", display);
                return;
            }
            catch (InvalidOperationException e)
            {
                if (DateTime.UtcNow > deadline || serverGone?.Invoke() == true)
                    throw new InvalidOperationException($"the display {display} did not come up: {e.Message}", e);
                Thread.Sleep(100);
            }
        }
    }
}
