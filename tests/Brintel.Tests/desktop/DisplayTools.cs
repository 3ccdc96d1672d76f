using System.Diagnostics;
using Brintel.Drawing.Tests;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The programs the window tests drive: an X server (Xvfb), real input (xdotool), screenshots (ImageMagick's
/// import). Where one is missing the tests are skipped, unless BRINTEL_REQUIRE_DISPLAY=1 (CI), then they fail.
/// </summary>
internal static class DisplayTools
{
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

    /// <summary>Why a test that needs these tools beside the display's own is skipped, or null when it runs.</summary>
    public static string? SkipReason(string[] moreTools)
    {
        if (RequiredRun.IsRequired) return null;
        return Missing(["Xvfb", "xdotool", "xdpyinfo", .. moreTools]) is { } missing
            ? $"{missing} is not installed (set {RequiredRun.Variable}=1 to fail instead)"
            : null;
    }

    /// <summary>Runs a tool to its end; its standard output, or an exception with what it said.</summary>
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
        if (!p.WaitForExit(30_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{tool} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }
}

/// <summary>A test that needs a display and input tools; skipped without them unless they are required.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute(params string[] moreTools) => Skip = DisplayTools.SkipReason(moreTools);

    /// <summary>A file the test needs that only some systems have (a device); skipped where it is missing, whatever is required.</summary>
    public string? Needs
    {
        get => needs;
        set
        {
            needs = value;
            if (value != null && !File.Exists(value)) Skip = $"{value} is not on this system";
        }
    }

    private string? needs;
}

/// <summary>A test of what the program does on Linux only; skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "this runs on Linux only";
    }
}

/// <summary>A table of cases that needs a display and input tools, skipped as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(params string[] moreTools) => Skip = DisplayTools.SkipReason(moreTools);
}
