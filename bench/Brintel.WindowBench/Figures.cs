using System.Globalization;

namespace Brintel.Bench.Window;

/// <summary>A program the bench measures: the game or a bare window, and the arguments that make it so.</summary>
internal sealed record Subject(string Name, string Program, IReadOnlyList<string> Args, bool IsGame);

/// <summary>What the rounds measured of one subject, one value a round.</summary>
internal sealed class Figures(Subject subject)
{
    public Subject Subject { get; } = subject;

    /// <summary>The subject's own word on how it presents, from its first frame's line.</summary>
    public string ShownLine { get; set; } = "";

    public readonly List<double> Fps = new(), StartMs = new(), ResidentMb = new(), AnonymousMb = new(), WritesPerMinute = new();
    public readonly List<Cpu> Focused = new(), Unfocused = new(), Minimised = new();

    public static double Median(IEnumerable<double> values)
    {
        var s = values.Order().ToArray();
        if (s.Length == 0) return double.NaN;
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>The medians of the program's, the server's and their sum's CPU, each over the rounds.</summary>
    public static Cpu Median(List<Cpu> values) => new(Median(values.Select(c => c.Program)), Median(values.Select(c => c.Server)));

    public static double MedianTotal(List<Cpu> values) => Median(values.Select(c => c.Total));

    /// <summary>CPU as "program + X server = both", or the program's alone where the server is unknown.</summary>
    public static string CpuText(Cpu cpu, double total) => double.IsNaN(cpu.Program)
        ? "-"
        : double.IsNaN(cpu.Server)
            ? cpu.Program.ToString("0.00", CultureInfo.InvariantCulture)
            : string.Create(CultureInfo.InvariantCulture, $"{cpu.Program:0.00} + {cpu.Server:0.00} = {total:0.00}");

    public string Last()
    {
        string unfocused = Subject.IsGame ? Text(Unfocused) + " unfocused, " : "";
        string writes = WritesPerMinute.Count > 0 ? string.Create(CultureInfo.InvariantCulture, $", {WritesPerMinute[^1]:0.#} writes/min") : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Subject.Name}: {Fps.LastOrDefault():0} fps uncapped, {StartMs.LastOrDefault():0} ms to frame; CPU {Text(Focused)} at 60 fps, {unfocused}{Text(Minimised)} minimised; {ResidentMb.LastOrDefault():0} MB ({AnonymousMb.LastOrDefault():0} anonymous){writes}");
    }

    private static string Text(List<Cpu> cpu) => cpu.Count == 0 ? "-" : CpuText(cpu[^1], cpu[^1].Total);
}
