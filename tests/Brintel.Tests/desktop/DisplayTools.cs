using Brintel.Drawing.Tests;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Whether the window tests run here: they need the programs they drive (<see cref="XDisplay"/>: an X server,
/// real input with xdotool, screenshots with ImageMagick's import). Where one is missing the tests are skipped,
/// unless BRINTEL_REQUIRE_DISPLAY=1 (CI), then they fail.
/// </summary>
internal static class DisplayTools
{
    /// <summary>Why a test that needs these tools beside the display's own is skipped, or null when it runs.</summary>
    public static string? SkipReason(string[] moreTools)
    {
        if (RequiredRun.IsRequired) return null;
        return XDisplay.Missing(["Xvfb", "xdotool", "xdpyinfo", .. moreTools]) is { } missing
            ? $"{missing} is not installed (set {RequiredRun.Variable}=1 to fail instead)"
            : null;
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
