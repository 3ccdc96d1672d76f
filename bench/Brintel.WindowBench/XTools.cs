using System.Diagnostics;
using System.Globalization;

namespace Brintel.Bench.Window;

/// <summary>The X tools the bench works the windows with (xdpyinfo, xdotool), each run to its end on one display.</summary>
internal static class XTools
{
    /// <summary>Fails, naming it, when a tool the run needs is not on the PATH.</summary>
    public static void Require(params string[] tools)
    {
        var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries);
        var missing = tools.Where(t => !path.Any(d => File.Exists(Path.Combine(d, t)))).ToList();
        if (missing.Count > 0) throw new InvalidOperationException($"the window bench needs {string.Join(", ", missing)} on the PATH");
    }

    /// <summary>Runs <paramref name="tool"/> on <paramref name="display"/>; its standard output, or an error with what it said.</summary>
    public static string Run(string display, string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result.Trim()}");
        return output;
    }

    /// <summary>Waits until the display answers (xdpyinfo), up to <paramref name="seconds"/>; fails saying why.</summary>
    public static void WaitUntilUp(string display, double seconds, Func<bool>? serverGone = null)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            try
            {
                Run(display, "xdpyinfo", "-display", display);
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

    /// <summary>The shown top-level window of process <paramref name="pid"/> (by the id SDL sets on it).</summary>
    public static string WindowOf(string display, int pid) =>
        Search(display, $"process {pid}", "--pid", pid.ToString(CultureInfo.InvariantCulture));

    /// <summary>The first shown window <c>xdotool search</c> finds with <paramref name="args"/>, waiting up to 10 s for one.</summary>
    public static string Search(string display, string what, params string[] args)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (true)
        {
            try
            {
                // xdotool fails while nothing matches.
                string found = Run(display, "xdotool", ["search", "--onlyvisible", .. args]);
                if (found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() is { } window) return window;
            }
            catch (InvalidOperationException)
            {
            }
            if (DateTime.UtcNow > deadline) throw new InvalidOperationException($"no shown window of {what} on {display}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Gives <paramref name="window"/> the keyboard focus and checks that it has it.</summary>
    public static void Focus(string display, string window)
    {
        Run(display, "xdotool", "windowfocus", "--sync", window);
        string focused = Run(display, "xdotool", "getwindowfocus").Trim();
        if (focused != window) throw new InvalidOperationException($"window {window} did not take the focus on {display} ({focused} has it)");
    }

    /// <summary>Unmaps <paramref name="window"/>, as a window manager does when it is minimised.</summary>
    public static void Unmap(string display, string window) => Run(display, "xdotool", "windowunmap", "--sync", window);
}

/// <summary>
/// A small idle window of the bench's own (xmessage, in the screen's far corner, clear of the program's window)
/// that takes the focus away from the program under test, as another application does.
/// </summary>
internal sealed class FocusTaker : IDisposable
{
    private const string Title = "Brintel window bench: focus";

    private readonly Process process;
    private readonly string display;

    public FocusTaker(string display)
    {
        this.display = display;
        var start = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["-title", Title, "-geometry", "-0-0", "focus"]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        process = Process.Start(start) ?? throw new InvalidOperationException("xmessage did not start");
        try
        {
            Window = XTools.Search(display, "xmessage", "--name", Title);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string Window { get; }

    public void Take() => XTools.Focus(display, Window);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
        process.Dispose();
    }
}
