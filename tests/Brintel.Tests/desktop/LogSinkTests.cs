/*
 * Exercises LogSink by writing lines and reading back its two outputs: the log file, where each
 * line carries a timestamp and older lines move to a ".1" file beside it, and the console writer,
 * which gets the text without a timestamp. The sink is disposed before the file is read back.
 * xUnit builds a new instance for each test case, so the cases share no folder, and Dispose
 * removes it afterwards.
 */
using System.Text;
using System.Text.RegularExpressions;
using Brintel.Desktop;
using Brintel.Engine.Tests.Storage;

namespace Brintel.Tests.Desktop;

/// <summary>The desktop log file, written through real files: its size limit, escaping and failures.</summary>
public sealed partial class LogSinkTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brintel-log-" + Guid.NewGuid().ToString("N"));
    private readonly string path;

    public LogSinkTests()
    {
        Directory.CreateDirectory(dir);
        path = Path.Combine(dir, "brintel.log");
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void The_log_file_rotates_before_it_would_pass_a_mebibyte_and_every_line_still_reaches_standard_error()
    {
        var console = new StringWriter();
        string line = new('x', 1000);
        // A line takes about 1,030 bytes with its timestamp, number and line break, so roughly
        // 1,018 fit in one file and 3,000 lines rotate it twice. The second rotation has to
        // replace the first ".1" file.
        using (var sink = new LogSink(path, console))
            for (int i = 0; i < 3000; i++) sink.Write($"{i} {line}"); // about 3 MB in all

        // Rotation comes when the next line would not fit, so the full file may fall short of the
        // limit by up to one line. The 64 covers the 24 characters of timestamp and space, the
        // number and the line break.
        long slack = line.Length + 64;
        Assert.InRange(new FileInfo(path).Length, 1, LogSink.MaxBytes);
        Assert.InRange(new FileInfo(path + ".1").Length, LogSink.MaxBytes - slack, LogSink.MaxBytes);
        Assert.Equal(["brintel.log", "brintel.log.1"], Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        Assert.EndsWith("2999 " + line, File.ReadLines(path).Last());
        Assert.Equal(3000, console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        // A file already past the limit is set aside before the first line.
        File.WriteAllText(path, new string('y', (int)LogSink.MaxBytes + 10));
        // A null console leaves the file as the only output.
        using (var sink = new LogSink(path, null)) sink.Write("fresh");
        Assert.EndsWith("fresh", File.ReadAllText(path).TrimEnd());
        Assert.StartsWith("yyyy", File.ReadAllText(path + ".1"));
    }

    [Theory]
    [InlineData("€")] // three bytes each: the limit falls inside a character
    [InlineData("a😀")] // a surrogate pair in UTF-16, four bytes in UTF-8
    public void A_line_longer_than_the_limit_is_cut_to_it_at_a_whole_character(string piece)
    {
        var console = new StringWriter();
        // The piece is repeated as many times as the limit has bytes, so the text is several times
        // too long in UTF-8.
        string huge = string.Concat(Enumerable.Repeat(piece, (int)LogSink.MaxBytes));
        using (var sink = new LogSink(path, console))
        {
            sink.Write("before");
            sink.Write(huge);
        }

        byte[] bytes = File.ReadAllBytes(path);
        // A character takes at most four bytes, so cutting at a whole one wastes no more than
        // three; the line break counts towards the limit.
        Assert.InRange(bytes.Length, LogSink.MaxBytes - 4, LogSink.MaxBytes);
        Assert.Equal((byte)'\n', bytes[^1]);
        // The strict decoder throws if the cut left part of a character behind.
        string text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        // The long line has the file to itself, because the line before it was rotated away.
        Assert.Single(text.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("before", File.ReadAllText(path + ".1"));
        Assert.Contains(huge, console.ToString()); // standard error still has it whole
    }

    [Fact]
    public void Line_breaks_and_control_characters_are_escaped_so_no_text_starts_a_line_of_its_own()
    {
        (string Logged, string Written)[] cases =
        [
            ("answer: ok\n2026-01-01 00:00:00.000 Withdrawal sent", @"answer: ok\n2026-01-01 00:00:00.000 Withdrawal sent"),
            ("a\r\nb", @"a\u000D\nb"),
            ("bell\a esc\u001b[31m nul\0", @"bell\u0007 esc\u001B[31m nul\u0000"),
            ("tab\tdel\u007f nel\u0085", @"tab\u0009del\u007F nel\u0085"),
            ("line\u2028paragraph\u2029", @"line\u2028paragraph\u2029"),
            ("plain ünïcødé € 😀 C:\\path\\n", "plain ünïcødé € 😀 C:\\path\\n"),
        ];
        var console = new StringWriter();
        using (var sink = new LogSink(path, console))
            foreach (var (logged, _) in cases) sink.Write(logged);

        string[] fileLines = File.ReadAllText(path).Split('\n');
        // The file ends with a line break, so the split leaves one empty entry, which is not
        // counted as a line.
        Assert.Equal("", fileLines[^1]);
        Assert.Equal(cases.Length, fileLines.Length - 1);
        for (int i = 0; i < cases.Length; i++)
        {
            // A line break that got through unescaped would leave a piece without a timestamp,
            // which fails to match.
            var m = Timestamped().Match(fileLines[i]);
            Assert.True(m.Success, fileLines[i]);
            Assert.Equal(cases[i].Written, m.Groups[1].Value);
        }
        // The console text is escaped too, but ends its lines with the platform's line break where
        // the file uses a plain "\n".
        Assert.Equal(cases.Select(c => c.Written), console.ToString().Split(Environment.NewLine)[..^1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_goes_quiet_with_one_line_and_logging_goes_on()
    {
        // A real full disk: the file opens, and its first write fails.
        using var disk = new SmallDisk();
        disk.Leave(0);
        var console = new StringWriter();

        // Not in a using statement, because the test writes once more after disposing: that line
        // must still reach the console.
        var sink = new LogSink(Path.Combine(disk.Data, "brintel.log"), console);
        for (int i = 0; i < 5000; i++) sink.Write($"line {i}");
        sink.Dispose();
        sink.Write("after the end");

        string[] lines = console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal));
        // Apart from the one notice, the console must hold all lines in order, including those
        // written around the failure.
        Assert.Equal(Enumerable.Range(0, 5000).Select(i => $"line {i}").Append("after the end"),
            lines.Where(l => !l.Contains("cannot be written", StringComparison.Ordinal)));
    }

    [Fact]
    public void Writing_a_line_allocates_nothing_once_the_buffers_have_grown()
    {
        using var sink = new LogSink(path, null);
        string plain = "Ready", outside = "answer\nwith a break";
        // Both kinds of line, plain and escaped, run first so that buffer growth is not measured.
        for (int i = 0; i < 10; i++)
        {
            sink.Write(plain);
            sink.Write(outside);
        }

        // The counter covers this thread only, so tests running in parallel do not disturb it. The
        // lines come to about 75 KB in all, far below the limit, so no rotation falls within the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sink.Write(plain);
            sink.Write(outside);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (.*)$")]
    private static partial Regex Timestamped();
}
