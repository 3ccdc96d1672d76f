/*
 * Runs the program as a separate process through ProgramProcess and checks its exit code, raw
 * output bytes and error text, which a run inside the test process would not cover.
 */
using System.Text;

namespace Brintel.Tests.Driver;

/// <summary>The program itself with --headless: the script on standard input, UTF-8 and "\n" out, exit status.</summary>
public class DriverProcessTests
{
    private static (int Code, byte[] Output, string Error) Brintel(string stdin, params string[] args) =>
        ProgramProcess.Run(stdin, args);

    [Fact]
    public void A_script_on_standard_input_prints_UTF8_lines_and_stops_at_the_failing_line()
    {
        var (code, output, error) = Brintel("set balance@Label.Text ü \"😀\"\r\nlabel balance\nquits\nnope\nquits\n", "--headless", "--script", "-");

        Assert.Equal("label balance => \"ü \\\"😀\\\"\"\nquits => 0\n", Encoding.UTF8.GetString(output));
        Assert.DoesNotContain((byte)0xEF, output.Take(3)); // no byte-order mark
        Assert.Equal("error: LINE 4: unknown command 'nope'\n", error);
        Assert.Equal(1, code);
    }

    [Fact]
    public void A_missing_script_is_an_unusable_argument()
    {
        var (code, output, error) = Brintel("", "--headless", "--script", Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N")));

        // Exit code 2 tells unusable arguments from a script line that fails, which gives 1.
        Assert.Equal(2, code);
        Assert.Empty(output);
        Assert.StartsWith("brintel: cannot read the script ", error);
    }
}
