using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;

namespace Brintel.Bench.Window;

/// <summary>
/// The game's window against a bare SDL3 + Skia window of the same size, side by side on the current display
/// (or an Xvfb of its own where there is none), in interleaved rounds: uncapped frame rate, CPU at the
/// frame cap, start to first frame, resident memory after 30 s, the store's writes a minute while the player
/// does nothing, and CPU while the window is unmapped. Prints every figure with its ratio and the goal.
/// Both programs run as released: published self-contained with ReadyToRun code.
/// </summary>
public static class WindowBench
{
    private const string Usage = "Usage: Brintel.WindowBench [--rounds N] [--seconds S]   (S: each CPU and frame-rate sample, default 10)";

    public static int Run(string[] args)
    {
        int rounds = 2;
        double seconds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out rounds) && rounds > 0: i++; break;
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seconds) && seconds > 0: i++; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        var programs = Published.Make();
        using var display = Display.Current();
        Console.WriteLine($"display {display.Name}, {rounds} round(s), {seconds:0.#} s samples, {Environment.ProcessorCount} cores");
        var game = new Figures("Brintel");
        var bare = new Figures("bare window");
        for (int r = 0; r < rounds; r++)
        {
            // Each round starts with the other program, so neither always runs first.
            var order = r % 2 == 0 ? new[] { (game, true), (bare, false) } : new[] { (bare, false), (game, true) };
            foreach (var (figures, isGame) in order) Uncapped(figures, Launch(programs, isGame, display.Name, ["--fps", "0"]), seconds);
            foreach (var (figures, isGame) in order) Capped(figures, Launch(programs, isGame, display.Name, []), display.Name, seconds);
            Console.WriteLine($"round {r + 1}: {game.Last()} | {bare.Last()}");
        }
        Report(game, bare);
        return 0;
    }

    // ---- The two runs of each program ----

    private static void Uncapped(Figures f, Running started, double seconds)
    {
        using var run = started;
        f.StartMs.Add(run.WaitShown());
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        f.Fps.Add(run.EndAndCountFrames());
    }

    private static void Capped(Figures f, Running started, string display, double seconds)
    {
        using var run = started;
        f.StartMs.Add(run.WaitShown());
        Thread.Sleep(2000); // the game's loading cover and first paints are over
        using var writes = run.DataDir == null ? null : new WriteCounter(Path.Combine(run.DataDir, FilePreferenceStore.FileName));
        f.CpuAtCap.Add(run.Cpu(seconds));
        var left = TimeSpan.FromSeconds(30) - run.Clock.Elapsed;
        if (left > TimeSpan.Zero) Thread.Sleep(left);
        f.RssMb.Add(run.RssMb());
        if (writes != null) f.WritesPerMinute.Add(writes.PerMinute());
        if (run.Unmap(display)) f.CpuHidden.Add(run.Cpu(Math.Min(seconds, 5)));
        run.End();
    }

    private static Running Launch(Published.Programs programs, bool isGame, string display, string[] extra)
    {
        string? data = null;
        var start = new ProcessStartInfo(isGame ? programs.Game : programs.Bare)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (isGame)
        {
            data = ReturningPlayer();
            foreach (var a in (string[])["--data-dir", data, "--site", "http://127.0.0.1:9", "--search", "http://127.0.0.1:9"]) start.ArgumentList.Add(a);
        }
        foreach (var a in extra) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        foreach (var v in (string[])["BRINTEL_DATA", "BRINTEL_SITE", "BRINTEL_SEARCH", "BRINTEL_FPS", "WAYLAND_DISPLAY"]) start.Environment.Remove(v);
        return new Running(start, data);
    }

    // A player who has played before, with nothing to claim and nothing in the rack: a screen left alone.
    // Signed in on an earlier start, the player's id is in the user file, as the game writes it.
    private static string ReturningPlayer()
    {
        string data = Path.Combine(Path.GetTempPath(), "brintel-windowbench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        File.WriteAllBytes(Path.Combine(data, AnonymousAuth.FileName), JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
        {
            ["userId"] = "WindowBenchReturningPlayer01",
            ["displayName"] = "",
        }));
        using var store = FilePreferenceStore.Open(data);
        store.SetInt(PrefKeys.IsFirst, 1);
        store.SetInt(DailyRewards.LastClaimKey, 9999_12_31);
        store.SetInt(DailyRewards.CountKey, 1);
        store.Save();
        return data;
    }

    // ---- Report ----

    private static void Report(Figures game, Figures bare)
    {
        Console.WriteLine();
        Console.WriteLine("| what | Brintel | bare window | ratio | goal |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        Row("uncapped frame rate (fps)", game.Fps, bare.Fps, ">= 0.85", "0");
        Row("CPU at the frame cap (% of a core)", game.CpuAtCap, bare.CpuAtCap, "<= 1.1", "0.0");
        Row("start to first frame (ms)", game.StartMs, bare.StartMs, "<= 1.5", "0");
        Row("resident memory after 30 s (MB)", game.RssMb, bare.RssMb, "<= 1.15", "0");
        Console.WriteLine($"| store writes a minute, idle | {Median(game.WritesPerMinute):0.#} | - | - | 0 |");
        Row("CPU unmapped (% of a core)", game.CpuHidden, bare.CpuHidden, "game < 2 %", "0.00");
        Console.WriteLine();
        Console.WriteLine("Medians of the rounds; the bare window keeps drawing when unmapped.");
    }

    private static void Row(string what, List<double> game, List<double> bare, string goal, string format)
    {
        double g = Median(game), b = Median(bare);
        string ratio = b > 0 ? (g / b).ToString("0.00", CultureInfo.InvariantCulture) : "-";
        Console.WriteLine($"| {what} | {g.ToString(format, CultureInfo.InvariantCulture)} | {b.ToString(format, CultureInfo.InvariantCulture)} | {ratio} | {goal} |");
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    private sealed class Figures(string name)
    {
        public readonly List<double> Fps = new(), CpuAtCap = new(), StartMs = new(), RssMb = new(), WritesPerMinute = new(), CpuHidden = new();

        public string Last() => string.Create(CultureInfo.InvariantCulture,
            $"{name}: {Fps.LastOrDefault():0} fps, {CpuAtCap.LastOrDefault():0.0} % at cap, {StartMs.LastOrDefault():0} ms to frame, {RssMb.LastOrDefault():0} MB, " +
            $"{(WritesPerMinute.Count > 0 ? WritesPerMinute[^1].ToString("0.#", CultureInfo.InvariantCulture) + " writes/min, " : "")}{CpuHidden.LastOrDefault():0.00} % unmapped");
    }
}
