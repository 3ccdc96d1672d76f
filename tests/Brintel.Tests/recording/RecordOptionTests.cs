/*
 * Checks that an unusable --record option stops the program early, either as a SettingsException
 * from AppSettings.Parse or, for a path that cannot be opened, as exit code 1 with an error naming
 * the file.
 */
using Brintel.Tests.Driver;

namespace Brintel.Tests.Recording;

public class RecordOptionTests
{
    [Theory]
    [InlineData("--record records a session in the window", "--headless", "--script", "-", "--record", "s.scenario")]
    [InlineData("--record must not be empty", "--record", " ")]
    [InlineData("--record needs a value", "--record")]
    public void A_bad_record_option_is_refused(string reason, params string[] args)
    {
        var e = Assert.Throws<SettingsException>(() => AppSettings.Parse(args, _ => null));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_record_file_that_cannot_be_made_stops_the_start_before_any_window()
    {
        using var folder = new ScratchFolder();
        // The missing parent folder is what makes creating the file fail, so nothing here may
        // create it.
        string file = Path.Combine(folder.Path, "no-such-folder", "s.scenario");

        var (code, _, error) = ProgramProcess.Run("", ["--data-dir", Path.Combine(folder.Path, "data"), "--record", file]);

        Assert.Equal(1, code);
        Assert.Contains($"The session cannot be recorded in {file}", error);
    }
}
