using System.Runtime.Versioning;
using System.Text;
using Brintel.Engine.Tests.Storage;

namespace Brintel.Tests.Driver;

/// <summary>
/// Saves that do not reach the disk, in the program itself: a real full disk (a small tmpfs) and a folder the
/// game may not write in. A run whose progress was lost never ends with 0, as the window ends with 1.
/// </summary>
[SupportedOSPlatform("linux")]
public class UnsavedProgressTests
{
    public static TheoryData<string, string, string, string> Lost => new()
    {
        // place, script, what it prints before it fails, where it fails
        { "full disk", "pref set balbit 5\nrestart\npref get balbit\n", "", "LINE 2: the game ended at restart" },
        { "full disk", "pref set balbit 5\npref get balbit\n", "pref get balbit => 5\n", "END: the game ended at the end of the script" },
        { "full disk", "frame\ntap agree\nback\nback\ntap DialogQuit/card/quit\nquits\n", "", "LINE 5: the game ended at its quit" },
        { "read-only folder", "pref set balbit 5\nrestart\n", "", "LINE 2: the game ended at restart" },
        { "read-only folder", "frame\n", "", "END: the game ended at the end of the script" },
    };

    [Theory]
    [MemberData(nameof(Lost))]
    public void Progress_that_cannot_be_saved_fails_the_run_where_it_is_lost(string place, string script, string output, string failure)
    {
        using var disk = new SmallDisk();
        string problem;
        if (place == "full disk")
        {
            disk.Leave(0);
            problem = "the disk is full";
        }
        else
        {
            // The lock file may be opened, but nothing new may be made beside it: nobody does not own the folder.
            File.WriteAllText(Path.Combine(disk.Data, "brintel.lock"), "");
            File.SetUnixFileMode(Path.Combine(disk.Data, "brintel.lock"), (UnixFileMode)0x1B6 /* 0666 */);
            File.SetUnixFileMode(disk.Data, (UnixFileMode)0x1ED /* 0755 */);
            problem = "the data folder may not be written";
        }

        var run = ProgramProcess.Run(script, ["--headless", "--script", "-", "--data-dir", disk.Data], asNobody: place != "full disk");

        Assert.Equal((1, output, $"error: {failure} with progress it could not save in {disk.Data}: {problem}\n"),
            (run.Code, Encoding.UTF8.GetString(run.Output), run.Error));
        Assert.False(File.Exists(Path.Combine(disk.Data, "prefs.dat")));
    }

    [Fact]
    public async Task A_save_that_failed_while_the_game_ran_and_reached_the_disk_at_restart_fails_nothing()
    {
        using var disk = new SmallDisk();
        disk.Leave(0);
        using var game = System.Diagnostics.Process.Start(ProgramProcess.StartInfo(["--headless", "--script", "-", "--data-dir", disk.Data]))!;
        var error = game.StandardError.ReadToEndAsync();

        // The store's own timer tries within half a second, and fails.
        game.StandardInput.Write("pref set balbit 5\n");
        string log;
        do
        {
            game.StandardInput.Write("log\n");
            game.StandardInput.Flush();
            log = await game.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)) ?? "";
        } while (log == "log => []" && await Delay());
        Assert.Contains("Could not save preferences", log);

        disk.Empty();
        game.StandardInput.Write("restart\npref get balbit\nlog\n");
        game.StandardInput.Close();
        string rest = await game.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await game.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));

        Assert.Equal((0, "pref get balbit => 5\nlog => [\"Preferences saved again after the earlier failure.\"]\n", ""),
            (game.ExitCode, rest, await error));
    }

    private static async Task<bool> Delay()
    {
        await Task.Delay(100);
        return true;
    }

    // Folders where not even the lock file can be made stop the start before any line runs.
    [Theory]
    [InlineData("/proc/self", "No such file or directory")]
    [InlineData("/sys", "Permission denied")]
    public void A_folder_that_takes_no_file_stops_the_start(string folder, string why)
    {
        var run = ProgramProcess.Run("pref set balbit 5\nrestart\n", ["--headless", "--script", "-", "--data-dir", folder]);

        Assert.Equal(2, run.Code);
        Assert.Empty(run.Output);
        Assert.Contains($"cannot be locked against a second game, so the game does not start: {folder}/brintel.lock cannot be made or opened ({why})", run.Error);
    }
}
