using System.Diagnostics;
using System.Globalization;

namespace Brintel.Bench.Window;

/// <summary>
/// The fixed cores of a run: the X server on one, every program under test on the same others, so that no
/// program is measured on cores the others did not get and none competes with the server for a core.
/// </summary>
internal sealed record Cores(int Server, IReadOnlyList<int> Programs)
{
    public const string Usage = "--cores S,P,P...: the X server's core, then the programs' (default: the last three this process may use)";

    public string ProgramList => string.Join(',', Programs);

    /// <summary>The cores asked for, or the last three of those this process may run on.</summary>
    public static Cores Choose(string? asked)
    {
        var allowed = Allowed();
        if (asked == null)
        {
            if (allowed.Count < 3) throw new InvalidOperationException($"the bench pins the X server and the programs to three cores, and this process may use {allowed.Count}");
            return new Cores(allowed[^3], [allowed[^2], allowed[^1]]);
        }
        var cores = asked.Split(',').Select(c => int.TryParse(c, CultureInfo.InvariantCulture, out int n) ? n : -1).ToList();
        if (cores.Count < 2 || cores.Any(c => !allowed.Contains(c)) || cores.Distinct().Count() != cores.Count)
            throw new InvalidOperationException($"--cores {asked}: give two or more different cores of {string.Join(',', allowed)}");
        return new Cores(cores[0], cores.Skip(1).ToList());
    }

    /// <summary><paramref name="program"/> started on <paramref name="cores"/>: taskset runs it in its own place, so its id is the program's.</summary>
    public static ProcessStartInfo Pinned(string cores, string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("taskset") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["-c", cores, program, .. args]) start.ArgumentList.Add(a);
        return start;
    }

    // "Cpus_allowed_list:	0-3,8,10-11"
    private static List<int> Allowed()
    {
        string list = File.ReadLines("/proc/self/status").First(l => l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)).Split(':')[1].Trim();
        var cores = new List<int>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var ends = part.Split('-');
            int first = int.Parse(ends[0], CultureInfo.InvariantCulture), last = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            for (int c = first; c <= last; c++) cores.Add(c);
        }
        return cores;
    }
}
