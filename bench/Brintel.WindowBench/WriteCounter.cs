using System.Diagnostics;

namespace Brintel.Bench.Window;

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
