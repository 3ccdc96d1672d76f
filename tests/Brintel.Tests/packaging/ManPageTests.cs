using System.Text.RegularExpressions;

namespace Brintel.Tests.Packaging;

/// <summary>
/// The committed manual page is the one written from the options table, and it lists the very options and
/// environment variables that <c>brintel --help</c> prints. After the options change,
/// `BRINTEL_WRITE_MANPAGE=1 dotnet test tests/Brintel.Tests --filter ManPageTests` writes it anew.
/// </summary>
public partial class ManPageTests
{
    [Fact]
    public void The_committed_man_page_is_written_from_the_options_table()
    {
        string written = ManPage.Write(AppSettings.Options);
        if (Environment.GetEnvironmentVariable("BRINTEL_WRITE_MANPAGE") == "1") File.WriteAllText(ManPage.Path, written);
        Assert.True(written == File.ReadAllText(ManPage.Path),
            $"{ManPage.Path} is not written from the options table: BRINTEL_WRITE_MANPAGE=1 dotnet test tests/Brintel.Tests --filter ManPageTests");
    }

    [Fact]
    public void The_man_page_lists_what_help_prints()
    {
        var (code, output, _) = ProgramProcess.Run("", ["--help"]);
        Assert.Equal(0, code);
        string help = System.Text.Encoding.UTF8.GetString(output);
        // The page as roff writes it: "\-\-data\-dir" is --data-dir.
        string page = File.ReadAllText(ManPage.Path).Replace(@"\-", "-");
        string options = Section(page, "OPTIONS"), environment = Section(page, "ENVIRONMENT");

        Assert.Equal(Names(OptionName(), help), Names(OptionName(), options));
        Assert.Equal(Names(Variable(), help), Names(Variable(), environment));
        Assert.Contains("--record", Names(OptionName(), options));
        Assert.Contains("--fps", Names(OptionName(), options));
    }

    private static string Section(string page, string name)
    {
        int start = page.IndexOf($".SH {name}\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"the man page has no {name} section");
        int end = page.IndexOf("\n.SH ", start + 1, StringComparison.Ordinal);
        return end < 0 ? page[start..] : page[start..end];
    }

    private static SortedSet<string> Names(Regex pattern, string text) => new(pattern.Matches(text).Select(m => m.Value), StringComparer.Ordinal);

    [GeneratedRegex("--[a-z][a-z-]*")]
    private static partial Regex OptionName();

    [GeneratedRegex("BRINTEL_[A-Z_]+")]
    private static partial Regex Variable();
}
