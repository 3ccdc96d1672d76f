using System.Diagnostics;
using System.Globalization;
using Brintel.Tests.Desktop;

namespace Brintel.Bench.Window;

/// <summary>One started program (<see cref="ChildProcess"/>): ended by SIGTERM, its data folder removed after.</summary>
internal sealed class Running : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ChildProcess process;

    public Running(ProcessStartInfo start, string name, string? dataDir)
    {
        DataDir = dataDir;
        Clock = Stopwatch.StartNew();
        process = new ChildProcess(start, name);
    }

    public int Pid => process.Id;
    public string? DataDir { get; }
    public Stopwatch Clock { get; }

    /// <summary>The line with which the program said its first frame is on screen.</summary>
    public string ShownLine { get; private set; } = "";

    /// <summary>Milliseconds from the start until the first frame is on screen; fails when it does not come.</summary>
    public double WaitShown()
    {
        string shown = process.WaitForLine("Window shown", Patience);
        double ms = Clock.Elapsed.TotalMilliseconds;
        ShownLine = shown[shown.IndexOf("Window shown", StringComparison.Ordinal)..];
        return ms;
    }

    /// <summary>Sends SIGTERM and reads the frame rate from the closing line ("N frames drawn in T s").</summary>
    public double EndAndCountFrames()
    {
        End();
        string closing = process.LastLine("frames drawn in") ?? "";
        var words = closing[(closing.LastIndexOf('(') + 1)..].Split(' ');
        return words.Length >= 5 && double.TryParse(words[0], CultureInfo.InvariantCulture, out var frames)
                                 && double.TryParse(words[4], CultureInfo.InvariantCulture, out var secs) && secs > 0
            ? frames / secs
            : double.NaN;
    }

    public void End()
    {
        if (process.HasExited) return;
        process.Terminate();
        if (process.WaitForExit(Patience) == null) process.Kill();
    }

    public void Dispose()
    {
        process.Dispose();
        if (DataDir != null)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
