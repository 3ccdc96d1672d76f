using System.Diagnostics;
using System.Globalization;
using Brintel.Tests.Desktop;

namespace Brintel.Bench.Window;

/// <summary>What the bench does with the windows on its display, through xdotool (<see cref="XDisplay"/> runs it).</summary>
internal static class XTools
{
    /// <summary>Fails, naming them, when tools the run needs are not on the PATH.</summary>
    public static void Require(params string[] tools)
    {
        var missing = tools.Where(t => XDisplay.Find(t) == null).ToList();
        if (missing.Count > 0) throw new InvalidOperationException($"the window bench needs {string.Join(", ", missing)} on the PATH");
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
                string found = XDisplay.Run("xdotool", display, ["search", "--onlyvisible", .. args]);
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
        XDisplay.Run("xdotool", display, "windowfocus", "--sync", window);
        string focused = XDisplay.Run("xdotool", display, "getwindowfocus").Trim();
        if (focused != window) throw new InvalidOperationException($"window {window} did not take the focus on {display} ({focused} has it)");
    }

    /// <summary>Unmaps <paramref name="window"/>, as a window manager does when it is minimised.</summary>
    public static void Unmap(string display, string window) => XDisplay.Run("xdotool", display, "windowunmap", "--sync", window);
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
