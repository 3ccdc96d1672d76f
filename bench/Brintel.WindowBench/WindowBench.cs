using System.Globalization;
using System.Text.Json;
using Brintel.Drawing.Tests;
using Brintel.Engine.Storage;
using Brintel.Game.Services;

namespace Brintel.Bench.Window;

/// <summary>
/// The game's window against two bare SDL3 + Skia windows of the same size: one that presents one cached frame
/// through SDL's GL renderer, and one that pushes a 200x200 square of its window surface each frame (the least
/// this platform does to show a turning spinner). Each runs pinned to the same cores with the X server on a core
/// of its own, in interleaved rounds: uncapped frame rate, start to first frame, CPU at 60 fps, unfocused and
/// minimised (the program's and the X server's), resident and anonymous memory after 30 s, and the store's
/// writes while the player does nothing. Prints every figure, then every goal with its ratio.
/// All three run as released: published self-contained with ReadyToRun code.
/// </summary>
public static class WindowBench
{
    private const string Usage = "Usage: Brintel.WindowBench [--rounds N] [--seconds S] [--cores S,P,P]   (S: each CPU and frame-rate sample, default 10; " + Cores.Usage + ")";

    /// <summary>Memory is read this long after the start, once the game has let go of what it needed only to start.</summary>
    private static readonly TimeSpan MemoryAt = TimeSpan.FromSeconds(30);

    public static int Run(string[] args)
    {
        int rounds = 2;
        double seconds = 10;
        string? cores = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rounds" when i + 1 < args.Length && int.TryParse(args[i + 1], out rounds) && rounds > 0: i++; break;
                case "--seconds" when i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out seconds) && seconds > 0: i++; break;
                case "--cores" when i + 1 < args.Length: cores = args[++i]; break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        XTools.Require("taskset", "xdpyinfo", "xdotool", "xmessage");
        var pinned = Cores.Choose(cores);
        using var display = Display.Open(pinned);
        using var taker = new FocusTaker(display.Name);
        var programs = Published.Make();
        Console.WriteLine(display.Description);
        Console.WriteLine($"programs on cores {pinned.ProgramList}; {rounds} round(s), {seconds:0.#} s samples, {Environment.ProcessorCount} cores");
        var bench = new Bench(display, pinned, taker, seconds);
        var game = new Figures(new Subject("Brintel", programs.Game, [], IsGame: true));
        var gl = new Figures(new Subject("bare GL window", programs.Bare, [], IsGame: false));
        var surface = new Figures(new Subject("bare window surface", programs.Bare, ["--surface"], IsGame: false));
        Figures[] all = [game, gl, surface];
        for (int r = 0; r < rounds; r++)
        {
            // Each round starts with another program, so none always runs first.
            var order = Enumerable.Range(0, all.Length).Select(k => all[(k + r) % all.Length]).ToArray();
            foreach (var f in order) bench.Uncapped(f);
            foreach (var f in order) bench.Capped(f);
            Console.WriteLine($"round {r + 1}:");
            foreach (var f in all) Console.WriteLine("  " + f.Last());
        }
        Report.Print(game, gl, surface, display.ServerPid != null);
        return 0;
    }

    private sealed class Bench(Display display, Cores cores, FocusTaker taker, double seconds)
    {
        private string X => display.Name;

        public void Uncapped(Figures f)
        {
            using var run = Launch(f.Subject, ["--fps", "0"]);
            f.StartMs.Add(run.WaitShown());
            f.ShownLine = run.ShownLine;
            // A window without the focus may draw less: the frame rate is the focused one.
            XTools.Focus(X, XTools.WindowOf(X, run.Pid));
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            f.Fps.Add(run.EndAndCountFrames());
        }

        public void Capped(Figures f)
        {
            using var run = Launch(f.Subject, []);
            f.StartMs.Add(run.WaitShown());
            string window = XTools.WindowOf(X, run.Pid);
            XTools.Focus(X, window);
            Thread.Sleep(2000); // the game's loading cover and first paints are over
            using var writes = run.DataDir == null ? null : new WriteCounter(Path.Combine(run.DataDir, FilePreferenceStore.FileName));
            f.Focused.Add(Sample(run));
            if (f.Subject.IsGame)
            {
                taker.Take();
                Thread.Sleep(1000);
                f.Unfocused.Add(Sample(run));
                XTools.Focus(X, window);
            }
            var left = MemoryAt - run.Clock.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            var (resident, anonymous) = ProcFs.Memory(run.Pid);
            f.ResidentMb.Add(resident);
            f.AnonymousMb.Add(anonymous);
            XTools.Unmap(X, window);
            Thread.Sleep(1000);
            f.Minimised.Add(Sample(run));
            if (writes != null) f.WritesPerMinute.Add(writes.PerMinute());
            run.End();
        }

        private Cpu Sample(Running run) => ProcFs.Sample(run.Pid, display.ServerPid, seconds);

        private Running Launch(Subject subject, string[] extra)
        {
            string? data = subject.IsGame ? ReturningPlayer() : null;
            string[] own = data == null ? [] : ["--data-dir", data, "--site", "http://127.0.0.1:9", "--search", "http://127.0.0.1:9"];
            var start = Cores.Pinned(cores.ProgramList, subject.Program, [.. own, .. subject.Args, .. extra]);
            start.Environment["DISPLAY"] = X;
            // Each program presents as it chooses: nothing of the caller's environment steers it.
            foreach (var v in (string[])["BRINTEL_DATA", "BRINTEL_SITE", "BRINTEL_SEARCH", "BRINTEL_FPS", "WAYLAND_DISPLAY",
                         "SDL_VIDEO_DRIVER", "SDL_VIDEODRIVER", "SDL_RENDER_DRIVER", "SDL_FRAMEBUFFER_ACCELERATION"])
                start.Environment.Remove(v);
            return new Running(start, subject.Name, data);
        }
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
        TestGame.ReturningPlayer(store);
        return data;
    }
}
