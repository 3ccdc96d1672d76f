/*
 * Exercises AppSettings.Parse on command lines and environment variables held in memory, so the
 * real environment of the test process plays no part. The private Parse helper turns name and
 * value pairs into the lookup that AppSettings asks. Bad input must surface as a
 * SettingsException; accepted input is read back from the returned settings.
 */
namespace Brintel.Tests;

public class SettingsTests
{
    /// <summary>
    /// For a name not in the list, FirstOrDefault gives a default tuple whose Value is null, so an
    /// unlisted variable and one listed with null look the same to the parser.
    /// </summary>
    private static AppSettings Parse(string[] args, params (string Name, string Value)[] env) =>
        AppSettings.Parse(args, name => env.FirstOrDefault(e => e.Name == name).Value);

    [Fact]
    public void An_option_wins_over_its_environment_variable()
    {
        // The site has both sources and the option wins, while the search address has only its
        // variable and takes that. The option's trailing slash is gone from the result.
        var s = Parse(["--site", "https://option.test/"], ("BRINTEL_SITE", "https://env.test"), ("BRINTEL_SEARCH", "https://find.test"));
        Assert.Equal("https://option.test", s.Game.SiteAddress);
        Assert.Equal("https://find.test", s.Game.SearchAddress);
    }

    [Theory]
    [InlineData("--site", "http://brintel.example")]
    [InlineData("--site", "ftp://brintel.example")]
    [InlineData("--search", "not an address")]
    [InlineData("--search", "https://find.test/?q=1")]
    [InlineData("--data-dir", " ")]
    [InlineData("--colour", "blue")]
    [InlineData("--fps", "-1")]
    [InlineData("--fps", "60.5")]
    [InlineData("--fps", "1001")]
    [InlineData("--fps", " 60")]
    public void A_bad_value_is_an_error_before_anything_starts(string option, string value)
    {
        Assert.Throws<SettingsException>(() => Parse([option, value]));
    }

    /// <summary>
    /// Null means no cap was given, which differs from an explicit 0. With both sources present,
    /// 144 from the option beats 30 from the variable.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--fps", "0" }, null, 0)]
    [InlineData(new[] { "--fps", "144" }, "30", 144)]
    [InlineData(new string[0], "30", 30)]
    public void The_frame_cap_is_the_displays_pace_unless_a_number_is_given(string[] args, string? env, int? fps)
    {
        Assert.Equal(fps, Parse(args, ("BRINTEL_FPS", env!)).Fps);
    }

    [Theory]
    [InlineData(new string[0], null, false)]
    [InlineData(new string[0], "0", false)]
    [InlineData(new string[0], "1", true)]
    [InlineData(new[] { "--log-frames" }, null, true)]
    [InlineData(new[] { "--log-frames" }, "0", true)]
    public void Frames_are_logged_with_the_option_or_its_variable_set_to_1(string[] args, string? env, bool logged)
    {
        Assert.Equal(logged, Parse(args, ("BRINTEL_LOG_FRAMES", env!)).LogFrames);
    }

    [Fact]
    public void A_log_frames_variable_that_is_neither_0_nor_1_is_an_error()
    {
        Assert.Throws<SettingsException>(() => Parse([], ("BRINTEL_LOG_FRAMES", "yes")));
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080")]
    [InlineData("http://localhost:9000")]
    public void Plain_http_is_accepted_for_a_loopback_host(string site)
    {
        Assert.Equal(site, Parse(["--site", site]).Game.SiteAddress);
    }

    /// <summary>
    /// The first case uses a loopback host, where plain http is accepted, so the credentials alone
    /// cause the refusal. The message must not leak them, hence the checks for their text.
    /// </summary>
    [Theory]
    [InlineData("--site", "http://user:pw@127.0.0.1:9")]
    [InlineData("--site", "https://user@brintel.example")]
    [InlineData("--search", "https://:pw@find.test")]
    public void An_address_with_a_user_or_password_is_refused_without_repeating_it(string option, string value)
    {
        var refusal = Assert.Throws<SettingsException>(() => Parse([option, value]));
        Assert.Contains("user name or password", refusal.Message);
        Assert.DoesNotContain("pw", refusal.Message);
        Assert.DoesNotContain("user@", refusal.Message);
    }

    [Fact]
    public void The_driver_needs_its_script()
    {
        // Each option alone is refused, and only the pair parses.
        Assert.Throws<SettingsException>(() => Parse(["--headless"]));
        Assert.Throws<SettingsException>(() => Parse(["--script", "a.scenario"]));
        Assert.Equal("a.scenario", Parse(["--headless", "--script", "a.scenario"]).Script);
    }
}
