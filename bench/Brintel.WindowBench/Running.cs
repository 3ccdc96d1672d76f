using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Brintel.Bench.Window;

/// <summary>One started program: its standard error read line by line, its CPU time and memory read from /proc.</summary>
internal sealed class Running : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private static readonly double TicksPerSecond = ClockTicks();

    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    public Running(ProcessStartInfo start, string? dataDir)
    {
        DataDir = dataDir;
        Clock = Stopwatch.StartNew();
        process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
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

    public string? DataDir { get; }
    public Stopwatch Clock { get; }

    /// <summary>Milliseconds from the start until the first frame is on screen.</summary>
    public double WaitShown() => WaitFor("Window shown").TotalMilliseconds;

    private TimeSpan WaitFor(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (gate)
        {
            while (!lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                if (DateTime.UtcNow > deadline || process.HasExited)
                    throw new InvalidOperationException($"no '{text}' from {Path.GetFileName(process.StartInfo.FileName)}:\n{string.Join('\n', lines)}");
                Monitor.Wait(gate, 20);
            }
            return Clock.Elapsed;
        }
    }

    /// <summary>Percent of one core the process used over the next <paramref name="seconds"/>.</summary>
    public double Cpu(double seconds)
    {
        long before = CpuTicks();
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long after = CpuTicks();
        return (after - before) / TicksPerSecond / wall.Elapsed.TotalSeconds * 100;
    }

    public double RssMb()
    {
        foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    /// <summary>Unmaps the program's window, as a window manager does when it is minimised; false when it is not found.</summary>
    public bool Unmap(string display)
    {
        var search = Tool("xdotool", display, "search", "--pid", process.Id.ToString(CultureInfo.InvariantCulture));
        string? window = search.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        if (window == null) return false;
        Tool("xdotool", display, "windowunmap", "--sync", window);
        Thread.Sleep(1000);
        return true;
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

    private long CpuTicks()
    {
        string stat = File.ReadAllText($"/proc/{process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields; the text after the name starts at the 3rd.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static string Tool(string tool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static double ClockTicks()
    {
        try
        {
            var start = new ProcessStartInfo("getconf", "CLK_TCK") { UseShellExecute = false, RedirectStandardOutput = true };
            using var p = Process.Start(start)!;
            return double.Parse(p.StandardOutput.ReadToEnd().Trim(), CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or FormatException)
        {
            return 100;
        }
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

/// <summary>Counts how often a file is written: each change of its modification time or size, polled every 10 ms.</summary>
internal sealed class WriteCounter : IDisposable
{
    private readonly string path;
    private readonly Thread watcher;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private volatile bool stop;
    private int writes;

    public WriteCounter(string path)
    {
        this.path = path;
        watcher = new Thread(Watch) { IsBackground = true, Name = "write counter" };
        watcher.Start();
    }

    /// <summary>Writes a minute since the counter started.</summary>
    public double PerMinute() => Volatile.Read(ref writes) / clock.Elapsed.TotalMinutes;

    private void Watch()
    {
        var last = Stamp();
        while (!stop)
        {
            Thread.Sleep(10);
            var now = Stamp();
            if (now != last) Interlocked.Increment(ref writes);
            last = now;
        }
    }

    // A new file renamed over the old one brings its own modification time (kept to 100 ns).
    private (long Ticks, long Size) Stamp()
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? (info.LastWriteTimeUtc.Ticks, info.Length) : default;
        }
        catch (IOException)
        {
            return default;
        }
    }

    public void Dispose()
    {
        stop = true;
        watcher.Join();
    }
}
