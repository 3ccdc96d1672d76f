using System.Diagnostics;
using System.Globalization;

namespace Brintel.Bench.Window;

/// <summary>What /proc says of a process: its CPU time (every thread's, the ended ones' too) and its memory.</summary>
internal static class ProcFs
{
    private static readonly double TicksPerSecond = ClockTicks();

    public static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime and stime are the 14th and 15th fields; the text after the name starts at the 3rd.
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Percent of one core that <paramref name="program"/> and (where known) <paramref name="server"/> each used
    /// over the same next <paramref name="seconds"/>; NaN for no server.
    /// </summary>
    public static Cpu Sample(int program, int? server, double seconds)
    {
        long p0 = CpuTicks(program), s0 = server is { } s ? CpuTicks(s) : 0;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        long p1 = CpuTicks(program), s1 = server is { } t ? CpuTicks(t) : 0;
        double scale = 100 / TicksPerSecond / wall.Elapsed.TotalSeconds;
        return new Cpu((p1 - p0) * scale, server == null ? double.NaN : (s1 - s0) * scale);
    }

    /// <summary>Resident memory and its anonymous part (the heaps, not the mapped files) in MB.</summary>
    public static (double Resident, double Anonymous) Memory(int pid)
    {
        double resident = double.NaN, anonymous = double.NaN;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Kilobytes(line) / 1024.0;
            else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anonymous = Kilobytes(line) / 1024.0;
        }
        return (resident, anonymous);
    }

    public static bool Alive(int pid) => Directory.Exists($"/proc/{pid}");

    public static string Command(int pid) => File.ReadAllText($"/proc/{pid}/comm").Trim();

    private static long Kilobytes(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);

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
}

/// <summary>CPU over one sample, in percent of a core: the program's, the X server's (NaN where unknown).</summary>
internal readonly record struct Cpu(double Program, double Server)
{
    /// <summary>The whole cost of showing the program: its own and the X server's; the program's alone without a server.</summary>
    public double Total => double.IsNaN(Server) ? Program : Program + Server;
}
