using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Brintel.Bench.Window;

/// <summary>One started program: its standard error read line by line, ended by SIGTERM, its data folder removed after.</summary>
internal sealed class Running : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly string name;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    public Running(ProcessStartInfo start, string name, string? dataDir)
    {
        this.name = name;
        DataDir = dataDir;
        Clock = Stopwatch.StartNew();
        process = Process.Start(start) ?? throw new InvalidOperationException($"{name} did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (gate)
            {
                lines.Add(e.Data);
                Monitor.PulseAll(gate);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public int Pid => process.Id;
    public string? DataDir { get; }
    public Stopwatch Clock { get; }

    /// <summary>The line with which the program said its first frame is on screen.</summary>
    public string ShownLine { get; private set; } = "";

    /// <summary>Milliseconds from the start until the first frame is on screen; fails when it does not come.</summary>
    public double WaitShown()
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (gate)
        {
            string? shown;
            while ((shown = lines.FirstOrDefault(l => l.Contains("Window shown", StringComparison.Ordinal))) == null)
            {
                if (DateTime.UtcNow > deadline || process.HasExited)
                    throw new InvalidOperationException($"no first frame from {name}:\n{string.Join('\n', lines)}");
                Monitor.Wait(gate, 20);
            }
            ShownLine = shown[shown.IndexOf("Window shown", StringComparison.Ordinal)..];
            return Clock.Elapsed.TotalMilliseconds;
        }
    }

    /// <summary>Sends SIGTERM and reads the frame rate from the closing line ("N frames drawn in T s").</summary>
    public double EndAndCountFrames()
    {
        End();
        string closing;
        lock (gate) closing = lines.LastOrDefault(l => l.Contains("frames drawn in", StringComparison.Ordinal)) ?? "";
        var words = closing[(closing.LastIndexOf('(') + 1)..].Split(' ');
        return words.Length >= 5 && double.TryParse(words[0], CultureInfo.InvariantCulture, out var frames)
                                 && double.TryParse(words[4], CultureInfo.InvariantCulture, out var secs) && secs > 0
            ? frames / secs
            : double.NaN;
    }

    public void End()
    {
        if (process.HasExited) return;
        kill(process.Id, 15);
        if (!process.WaitForExit(Patience)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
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

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
