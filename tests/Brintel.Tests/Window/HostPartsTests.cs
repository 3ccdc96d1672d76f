/*
 * Covers two parts of the desktop host without opening a window or a browser. The browser tests
 * stop at the checked address and the start information built from it, and never launch the
 * process. The log test writes real files in a temporary directory of its own and deletes it at
 * the end, even after a failure.
 */
using Brintel.Desktop;

namespace Brintel.Tests.Window;

/// <summary>The desktop host's parts that need no window: the browser opener and the log file.</summary>
public class HostPartsTests
{
    [Theory]
    [InlineData("https://brintel.example/withdraw?id=7", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("HTTPS://Example.COM/a b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("https://", false)]
    [InlineData("https://example.com/\nrm -rf", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string url, bool opens)
    {
        Assert.Equal(opens, SystemBrowser.TryWebAddress(url, out var address));
        // The accepted case with "a b" in its path must come back with the space escaped or
        // otherwise gone.
        if (opens) Assert.DoesNotContain(' ', address);
    }

    [Fact]
    public void On_Linux_the_address_is_xdg_opens_only_argument_and_no_shell_runs()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The address carries characters a shell would act on. It is accepted as a web address, so
        // what matters is that it later travels as one argument.
        Assert.True(SystemBrowser.TryWebAddress("https://example.com/$(reboot);x`id`", out var address));

        var start = SystemBrowser.StartInfo(address);

        Assert.Equal("xdg-open", start.FileName);
        Assert.False(start.UseShellExecute);
        Assert.Equal([address], start.ArgumentList);
    }

    [Fact]
    public void The_log_file_is_rotated_past_a_mebibyte_and_every_line_still_reaches_standard_error()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brintel-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "brintel.log");
            var console = new StringWriter();
            string line = new('x', 1000);
            using (var sink = new LogSink(path, console))
                for (int i = 0; i < 3000; i++) sink.Write($"{i} {line}"); // about 3 MB in all

            // Allows one whole line past the limit, plus 64 bytes for whatever the sink adds
            // around it.
            long slack = line.Length + 64;
            Assert.InRange(new FileInfo(path).Length, 1, LogSink.MaxBytes + slack);
            Assert.InRange(new FileInfo(path + ".1").Length, LogSink.MaxBytes, LogSink.MaxBytes + slack);
            // About 3 MB passes a one-mebibyte limit more than once, so a later rotation has to
            // replace the earlier ".1" file and leave just these two.
            Assert.Equal(["brintel.log", "brintel.log.1"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
            Assert.EndsWith("2999 " + line, File.ReadLines(path).Last());
            Assert.Equal(3000, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

            // A file already past the limit is set aside at start.
            File.WriteAllText(path, new string('y', (int)LogSink.MaxBytes + 10));
            // Opened without a console, which the sink accepts.
            using (var sink = new LogSink(path, null)) sink.Write("fresh");
            Assert.EndsWith("fresh", File.ReadAllText(path).TrimEnd());
            Assert.StartsWith("yyyy", File.ReadAllText(path + ".1"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
