using System.Runtime.Versioning;
using Brintel.Engine.Storage;
using Brintel.Engine.Tests.Storage;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The desktop program's own files, its log and its record, with something else in their place: the start goes on
/// without the log, or stops on the record, at once and without writing anywhere else.
/// </summary>
[SupportedOSPlatform("linux")]
public class StrayProgramFileTests
{
    // Long enough for a slow start on a busy machine; a start that waits on a pipe never ends.
    private static readonly TimeSpan Within = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("a named pipe", "it is a named pipe or a device, not a regular file")]
    [InlineData("a link to a file", RegularFile.LinkProblem)]
    [InlineData("a dangling link", RegularFile.LinkProblem)]
    [InlineData("a directory", "it is a directory, not a regular file")]
    public void A_log_file_that_is_not_a_regular_one_is_given_up_and_the_start_goes_on(string what, string problem)
    {
        using var data = new TempDirectory();
        using var outside = new TempDirectory();
        string log = data.File("brintel.log");
        StrayEntry.Plant(log, what, outside.Path);

        var (code, _, error) = RunWithoutDisplay(["--data-dir", data.Path]);

        // The start goes as far as the display, which is not there, and says so on standard error.
        Assert.Equal(1, code);
        Assert.Contains($"The log file {log} cannot be written ({problem}); logging to standard error only", error);
        Assert.Contains("SDL could not start", error);
        // Nothing was written or made where a link points.
        Assert.Equal(what == "a link to a file" ? ["victim"] : [], outside.FileNames());
        if (what == "a link to a file") Assert.Equal("kept", File.ReadAllText(Path.Combine(outside.Path, "victim")));
    }

    [Theory]
    [InlineData("a named pipe", "it is a named pipe or a device, not a regular file")]
    [InlineData("a link to a file", RegularFile.LinkProblem)]
    [InlineData("a directory", "it is a directory, not a regular file")]
    public void A_record_file_that_is_not_a_regular_one_stops_the_start(string what, string problem)
    {
        using var data = new TempDirectory();
        using var outside = new TempDirectory();
        string record = outside.File("session.scenario");
        StrayEntry.Plant(record, what, outside.Path);
        string[] before = StrayEntry.Entries(outside);

        var (code, _, error) = RunWithoutDisplay(["--data-dir", data.Path, "--record", record]);

        Assert.Equal(1, code);
        Assert.Contains($"The session cannot be recorded in {record}: {problem}", error);
        Assert.DoesNotContain("SDL could not start", error);
        Assert.Equal(before, StrayEntry.Entries(outside));
        if (what == "a link to a file") Assert.Equal("kept", File.ReadAllText(Path.Combine(outside.Path, "victim")));
    }

    // The window's start fails where it looks for a display, so the test needs none and shows how far it got.
    private static (int Code, byte[] Output, string Error) RunWithoutDisplay(string[] args)
    {
        var start = ProgramProcess.StartInfo(args);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["SDL_VIDEO_DRIVER"] = "x11";
        return ProgramProcess.Run(start, "", Within);
    }
}
