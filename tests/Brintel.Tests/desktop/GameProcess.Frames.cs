using System.Globalization;
using System.Text;
using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

// Waits on how far the game has got, read from the frames its log file counts: the file on disk holds every
// line written before it is read (each line is one unbuffered write), which standard error, read on the
// thread pool, cannot promise.
public sealed partial class GameProcess
{
    /// <summary>The frames after the last one on disk by which input sent before now has been taken and drawn.</summary>
    /// <remarks>
    /// A frame logged after the file was read began its frame (and read the window's events) after the
    /// frame before it was logged: the second frame after the last one read is the first that surely read
    /// events already sent; one more leaves the X server time to pass them on.
    /// </remarks>
    private const int FramesToTakeInput = 3;

    private readonly FrameLog frames;

    /// <summary>The number of the last frame drawn, as the log file says now; 0 before the first.</summary>
    public long FramesDrawn => frames.Read().LastOrDefault().Number;

    /// <summary>
    /// Waits until the game has taken the input sent before this call (xdotool's, which has returned) and has
    /// drawn the frame it brought; the number of a frame by which it has.
    /// </summary>
    public long WaitForInputTaken()
    {
        long by = FramesDrawn + FramesToTakeInput;
        WaitForFrame(by);
        return by;
    }

    /// <summary>Waits until the game has drawn frame <paramref name="number"/>.</summary>
    public void WaitForFrame(long number) => WaitUntil(() => FramesDrawn >= number, $"frame {number} to be drawn");

    /// <summary>
    /// Waits until the game's own clock has run at least <paramref name="seconds"/> past frame
    /// <paramref name="since"/>. Each frame's time step is the time since the one before, cut to
    /// <see cref="DesktopHost.MaxFrameTime"/>; so is each gap between drawn frames here, which makes the sum a
    /// lower bound of the game's time.
    /// </summary>
    public void WaitForGameTime(double seconds, long since)
    {
        const double Margin = 0.05; // the log's times are in milliseconds, taken after the frame's drawing
        WaitUntil(() => frames.GameTimeSince(since) >= seconds + Margin, $"{seconds} s of the game's time after frame {since}");
    }

    /// <summary>
    /// Whether the game ends on the input sent before this call: it exits, rather than go on to draw frames
    /// by which it has taken that input.
    /// </summary>
    public bool EndsOnInputSent()
    {
        long by = FramesDrawn + FramesToTakeInput;
        WaitUntil(() => process.HasExited || FramesDrawn >= by, "the game to end or to draw on");
        return process.HasExited;
    }

    private void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (process.HasExited && !condition()) throw new InvalidOperationException($"the game ended ({process.ExitCode}) while waiting for {what}. It logged:\n{Log}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"waited in vain for {what}. The game logged:\n{Log}");
            Thread.Sleep(10);
        }
    }

    /// <summary>The frame lines of the log file ("TIME Frame N: sent ..."): each frame's number and when it was drawn.</summary>
    private sealed class FrameLog(string path)
    {
        /// <summary>How much of the file's end is read: some minutes of frames at 60 a second.</summary>
        private const int Tail = 256 * 1024;

        private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";
        private static readonly string Marker = " " + DesktopHost.FrameLine + " ";

        public List<(long Number, DateTime At)> Read()
        {
            var found = new List<(long Number, DateTime At)>();
            // A file just turned over holds no frame yet: the last ones are in the one it became.
            foreach (var file in (string[])[path + ".1", path])
                if (File.Exists(file) && ReadTail(file) is { } text) Parse(text, found);
            return found;
        }

        /// <summary>The game's time from frame <paramref name="since"/> to the last one drawn, at least.</summary>
        public double GameTimeSince(long since)
        {
            double sum = 0;
            DateTime? last = null;
            long lastNumber = since - 1;
            foreach (var (number, at) in Read())
            {
                if (number < since || number == lastNumber) continue; // a frame sent again is no new frame
                if (last is { } previous) sum += Math.Min((at - previous).TotalSeconds, DesktopHost.MaxFrameTime);
                last = at;
                lastNumber = number;
            }
            return sum;
        }

        private static string? ReadTail(string file)
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                long from = Math.Max(0, stream.Length - Tail);
                stream.Position = from;
                var bytes = new byte[stream.Length - from];
                stream.ReadExactly(bytes);
                string text = Encoding.UTF8.GetString(bytes);
                // A cut first line is left out, and so is a last one still being written.
                int start = from > 0 ? text.IndexOf('\n') + 1 : 0;
                int end = text.LastIndexOf('\n') + 1;
                return end > start ? text[start..end] : "";
            }
            catch (FileNotFoundException)
            {
                return null;
            }
            catch (DirectoryNotFoundException)
            {
                return null;
            }
        }

        private static void Parse(string text, List<(long Number, DateTime At)> into)
        {
            foreach (var line in text.Split('\n'))
            {
                if (line.Length <= TimeFormat.Length || string.CompareOrdinal(line, TimeFormat.Length, Marker, 0, Marker.Length) != 0) continue;
                int colon = line.IndexOf(':', TimeFormat.Length + Marker.Length);
                if (colon < 0
                    || !long.TryParse(line.AsSpan(TimeFormat.Length + Marker.Length, colon - TimeFormat.Length - Marker.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long number)
                    || !DateTime.TryParseExact(line.AsSpan(0, TimeFormat.Length), TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
                    continue;
                into.Add((number, at));
            }
        }
    }
}
