/*
 * Turns the collected figures of three programs into two Markdown tables on the console. Print
 * first writes a row for each figure, with Row building the line and CpuCell or Num each cell,
 * then builds the list of Goal records and prints their lines and the count met. A goal's verdict
 * is settled when it is created, from the unrounded medians; formatting happens later, in Line.
 * NaN stands for a missing number throughout and is printed as a dash.
 */
using System.Globalization;

namespace Brintel.Bench.Window;

/// <summary>
/// The run's medians, one column a program, then each goal of the game with its ratio. CPU goals use the
/// program's and the X server's CPU together: the whole cost of showing it (the program's alone where the
/// server cannot be seen).
/// </summary>
internal static class Report
{
    public static void Print(Figures game, Figures gl, Figures surface, bool serverSeen)
    {
        Figures[] all = [game, gl, surface];
        Console.WriteLine();
        // The shown line is set by the uncapped run of each round, so the last round's is printed
        // here.
        foreach (var f in all) Console.WriteLine($"{f.Subject.Name}: {f.ShownLine}");
        Console.WriteLine();
        Console.WriteLine($"| figure | {string.Join(" | ", all.Select(f => f.Subject.Name))} |");
        // One label column and three programs: a fourth entry in the array above needs a fourth
        // cell here.
        Console.WriteLine("| --- | --- | --- | --- |");
        Row("uncapped frame rate (fps)", all, f => Num(Figures.Median(f.Fps), "0"));
        Row("start to first frame (ms)", all, f => Num(Figures.Median(f.StartMs), "0"));
        // serverSeen changes the wording only. The samples were taken with the same server process
        // id it is derived from, so label and numbers agree.
        string cpu = serverSeen ? "program + X server = both, % of a core" : "program, % of a core";
        Row($"CPU at 60 fps ({cpu})", all, f => CpuCell(f.Focused));
        Row("CPU unfocused", all, f => CpuCell(f.Unfocused));
        Row("CPU minimised (unmapped)", all, f => CpuCell(f.Minimised));
        Row("resident memory after 30 s (MB)", all, f => Num(Figures.Median(f.ResidentMb), "0"));
        Row("anonymous memory after 30 s (MB)", all, f => Num(Figures.Median(f.AnonymousMb), "0"));
        Row("store writes a minute, idle", all, f => Num(Figures.Median(f.WritesPerMinute), "0.#"));

        // Serves twice as the value of a goal and once as what the unfocused CPU is held against.
        double focused = Figures.MedianTotal(game.Focused);
        Goal[] goals =
        [
            Goal.AtMost("CPU at 60 fps, against the bare GL window", focused, Figures.MedianTotal(gl.Focused), 0.1, "0.00"),
            Goal.AtMost("CPU at 60 fps, against the bare window surface", focused, Figures.MedianTotal(surface.Focused), 3, "0.00"),
            Goal.AtMost("CPU unfocused, against the game focused", Figures.MedianTotal(game.Unfocused), focused, 0.3, "0.00"),
            Goal.Below("CPU minimised, % of a core", Figures.MedianTotal(game.Minimised), 0.5, "0.00"),
            Goal.AtLeast("uncapped frame rate, against the bare GL window", Figures.Median(game.Fps), Figures.Median(gl.Fps), 2, "0"),
            Goal.AtMost("resident memory after 30 s, against the bare GL window", Figures.Median(game.ResidentMb), Figures.Median(gl.ResidentMb), 0.6, "0"),
            Goal.AtMost("start to first frame, against the bare GL window", Figures.Median(game.StartMs), Figures.Median(gl.StartMs), 1.0, "0"),
            Goal.Below("store writes while idle (a minute)", Figures.Median(game.WritesPerMinute), 0, "0.#"),
        ];
        Console.WriteLine();
        Console.WriteLine($"Goals of {game.Subject.Name} (CPU: {(serverSeen ? "program + X server" : "the program's alone; the X server is not seen")}):");
        Console.WriteLine();
        Console.WriteLine($"| goal | {game.Subject.Name} | against | ratio | wanted | met |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
        foreach (var g in goals) Console.WriteLine(g.Line());
        Console.WriteLine();
        Console.WriteLine($"{goals.Count(g => g.Met)} of {goals.Length} goals met. Medians of the rounds; the bare windows do not look at the focus.");
    }

    private static void Row(string what, Figures[] all, Func<Figures, string> cell) =>
        Console.WriteLine($"| {what} | {string.Join(" | ", all.Select(cell))} |");

    /// <summary>
    /// An empty list means the program was not sampled in that state: the bare windows have no
    /// unfocused samples.
    /// </summary>
    private static string CpuCell(List<Cpu> cpu) => cpu.Count == 0 ? "-" : Figures.CpuText(Figures.Median(cpu), Figures.MedianTotal(cpu));

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string Num(double value, string format) => double.IsNaN(value) ? "-" : value.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>One goal: a figure, what it is held against (none for an absolute bound), the bound, whether it is met.</summary>
    private sealed record Goal(string What, double Value, double Against, string Wanted, bool Met, string Format)
    {
        private double Ratio => Value / Against;

        /// <summary>
        /// Compares the unrounded ratio, so 0.104 against a bound of 0.1 prints as 0.10 and still
        /// reads NO. If either figure is NaN, the comparison is false and the goal counts as not
        /// met.
        /// </summary>
        public static Goal AtMost(string what, double value, double against, double most, string format) =>
            new(what, value, against, "<= " + Num(most, "0.##"), value / against <= most, format);

        public static Goal AtLeast(string what, double value, double against, double least, string format) =>
            new(what, value, against, ">= " + Num(least, "0.##"), value / against >= least, format);

        /// <summary>Below <paramref name="bound"/>, or none at all for a bound of 0.</summary>
        public static Goal Below(string what, double value, double bound, string format) =>
            new(what, value, double.NaN, bound == 0 ? "0" : "< " + Num(bound, "0.##"), bound == 0 ? value == 0 : value < bound, format);

        /// <summary>
        /// A NaN in Against selects the form without a ratio. Below sets it on purpose, and a
        /// missing median of the compared program leads to the same form.
        /// </summary>
        public string Line() => double.IsNaN(Against)
            ? $"| {What} | {Num(Value, Format)} | - | - | {Wanted} | {(Met ? "yes" : "NO")} |"
            : $"| {What} | {Num(Value, Format)} | {Num(Against, Format)} | {Num(Ratio, "0.00")} | {Wanted} | {(Met ? "yes" : "NO")} |";
    }
}
