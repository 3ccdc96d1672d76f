using System.Globalization;
using System.Text;
using Brintel.Engine.Storage;

namespace Brintel.Desktop;

/// <summary>
/// Where the debug log goes in the desktop program: every line to standard error, and with its time to a log
/// file in the data folder. Control characters in a line (line breaks above all) are escaped on the way out,
/// so text from outside can never pass for a line of its own. The file never passes <see cref="MaxBytes"/>: a
/// line that would take it past the limit first turns it into <c>NAME.1</c> (replacing the older one) and
/// starts a new file, and a single line longer than the limit is cut. The file is opened as the store opens its
/// own (see <see cref="RegularFile"/>), at the start and after each turn. Safe to call from any thread, and it never
/// throws: a file that cannot be written is given up with one line to standard error.
/// </summary>
public sealed class LogSink : IDisposable
{
    public const long MaxBytes = 1L << 20;

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff ";

    private readonly object gate = new();
    private readonly string? path;
    private readonly TextWriter? console;
    private char[] text = new char[256];
    private byte[] bytes = new byte[1024];
    private FileStream? file;
    private long length;
    private bool fileFailed;

    public LogSink(string? path, TextWriter? console)
    {
        this.path = path;
        this.console = console;
        if (path == null) return;
        lock (gate)
        {
            try
            {
                Open();
            }
            catch (Exception e) when (IsFileFault(e))
            {
                GiveUp(e);
            }
        }
    }

    public void Write(string line)
    {
        lock (gate)
        {
            int escaped = LogText.Escape(line, ref text);
            var shown = escaped < 0 ? line.AsSpan() : text.AsSpan(0, escaped);
            try
            {
                console?.WriteLine(shown);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A closed standard error is no reason to stop.
            }
            if (file == null) return;
            try
            {
                Append(shown);
            }
            catch (Exception e) when (IsFileFault(e))
            {
                GiveUp(e);
            }
        }
    }

    private void Append(ReadOnlySpan<char> line)
    {
        int count = Encode(line);
        if (length > 0 && length + count > MaxBytes)
        {
            Close();
            File.Move(path!, path + ".1", overwrite: true);
            Open();
        }
        file!.Write(bytes, 0, count);
        length += count;
    }

    // The line with its time and line break as UTF-8 in the reused buffer, cut to the limit if it is longer.
    private int Encode(ReadOnlySpan<char> line)
    {
        Span<char> time = stackalloc char[TimeFormat.Length + 8];
        DateTime.Now.TryFormat(time, out int timeLength, TimeFormat, CultureInfo.InvariantCulture);
        long room = MaxBytes - timeLength - 1;
        if (Encoding.UTF8.GetByteCount(line) > room) line = line[..CutAt(line, room)];

        int count = timeLength + Encoding.UTF8.GetByteCount(line) + 1;
        if (bytes.Length < count) bytes = new byte[Math.Max(count, bytes.Length * 2)];
        int used = Encoding.UTF8.GetBytes(time[..timeLength], bytes);
        used += Encoding.UTF8.GetBytes(line, bytes.AsSpan(used));
        bytes[used] = (byte)'\n';
        return used + 1;
    }

    // How many characters of the line fit in so many bytes of UTF-8, never parting a surrogate pair.
    private static int CutAt(ReadOnlySpan<char> line, long room)
    {
        int chars = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            room -= rune.Utf8SequenceLength;
            if (room < 0) break;
            chars += rune.Utf16SequenceLength;
        }
        return chars;
    }

    // Only a regular file, never through a link, never waiting on a pipe: the game's start must not hang on its log.
    private void Open()
    {
        // Unbuffered: each line is one write, so a failure shows at that write and closing has nothing left to flush.
        file = RegularFile.OpenToAppend(path!, bufferSize: 0);
        length = file.Length;
    }

    private void Close()
    {
        var closing = file;
        file = null;
        closing?.Dispose();
    }

    private static bool IsFileFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException;

    // A file that fails once is given up for good, said once on standard error; the game goes on without it.
    private void GiveUp(Exception e)
    {
        try
        {
            Close();
        }
        catch (Exception again) when (IsFileFault(again))
        {
            // Already given up; nothing more to lose.
        }
        if (fileFailed) return;
        fileFailed = true;
        try
        {
            console?.WriteLine($"The log file {path} cannot be written ({LogText.Escaped(e.Message)}); logging to standard error only");
        }
        catch (Exception ignored) when (ignored is IOException or ObjectDisposedException)
        {
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try
            {
                Close();
            }
            catch (Exception e) when (IsFileFault(e))
            {
                // Nothing is left unwritten; closing cannot lose a line.
            }
        }
    }
}
