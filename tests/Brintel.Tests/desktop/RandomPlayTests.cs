using System.Globalization;
using System.Text.RegularExpressions;
using Brintel.Desktop;
using Brintel.Drawing.Tests;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Exchange;
using Brintel.Tests.Recording;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Sessions of random play, recorded in the window under a window manager with real X input, each replayed
/// headless: every replay runs to its end, and the replay's store ends as the window's did. A failure names
/// the seed of each session that went otherwise; BRINTEL_RANDOM_PLAY_SEED and BRINTEL_RANDOM_PLAY_SESSIONS
/// play other or more sessions.
/// </summary>
public sealed partial class RandomPlayTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>
{
    private const int DefaultSeed = 1800;
    private const int DefaultSessions = 8;

    private static readonly Lazy<ScenePoints> Points = new(() => new ScenePoints());

    [DisplayFact("openbox", "xprop", "import")]
    public void Random_sessions_recorded_in_the_window_replay_headless_to_the_same_store()
    {
        int seed = Setting("BRINTEL_RANDOM_PLAY_SEED", DefaultSeed);
        int sessions = Setting("BRINTEL_RANDOM_PLAY_SESSIONS", DefaultSessions);
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"));
        var failures = new List<string>();
        for (int i = 0; i < sessions; i++)
            if (PlayAndReplay(seed + i, server.Site) is { } failure) failures.Add(failure);

        Assert.True(failures.Count == 0, $"{failures.Count} of {sessions} sessions went otherwise:\n\n{string.Join("\n\n", failures)}");
    }

    // One session: played and recorded in the window, then replayed. Null when the replay ended as the window did.
    private string? PlayAndReplay(int seed, string site)
    {
        string dir = Path.Combine(root, "session-" + seed.ToString(CultureInfo.InvariantCulture));
        string data = Path.Combine(dir, "data"), replayData = Path.Combine(dir, "replay"), script = Path.Combine(dir, "session.scenario");
        Directory.CreateDirectory(data);
        using (var store = FilePreferenceStore.Open(data))
        {
            TestGame.ReturningPlayer(store);
            store.SetFloat(PrefKeys.Balbit, 30f);
            store.SetFloat(PrefKeys.Baldol, 5000f);
            store.Save();
        }

        RandomPlayer player;
        using (var played = GameProcess.Start(display.Name, data, "--record", script, "--site", site))
        {
            played.WaitForLine(DesktopHost.ShownLine);
            string window = GameWindow();
            WaitUntilReady(window, dir, played);
            player = new RandomPlayer(seed, window, Points.Value, args =>
            {
                try
                {
                    Xdotool(args);
                }
                catch (InvalidOperationException) when (played.EndsOnInputSent())
                {
                    throw new RandomPlayer.GameEnded();
                }
            }, played, () => WaitUntilReady(window, dir, played));
            var ending = player.Play();
            if (ending != RandomPlayer.Ending.Terminate && !played.EndsOnInputSent())
            {
                // The quit the player meant missed (a click that landed otherwise): Ctrl+Q, or else SIGTERM.
                Xdotool("key", "ctrl+q");
                if (!played.EndsOnInputSent()) ending = RandomPlayer.Ending.Terminate;
            }
            if (ending == RandomPlayer.Ending.Terminate && !played.HasExited) played.Terminate();
            int exit = played.WaitForExit();
            if (exit != 0) return Report(seed, player, $"the window exited {exit}:\n{played.Log}", script);
        }

        var (code, _, error) = ProgramProcess.Run("", ["--headless", "--script", script, "--data-dir", replayData, "--site", site]);
        if (code != 0) return Report(seed, player, $"the replay exited {code}: {error}", script);
        string[] kept = RecordedGame.Saves(data), replayed = RecordedGame.Saves(replayData);
        if (!kept.SequenceEqual(replayed))
            return Report(seed, player, $"the stores differ:\n  window {string.Join(' ', kept)}\n  replay {string.Join(' ', replayed)}", script);
        return null;
    }

    // The loading cover lifts three seconds into the game; clicks before then land on it.
    private void WaitUntilReady(string window, string dir, GameProcess played)
    {
        string file = Path.Combine(dir, "waiting.png");
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        while (true)
        {
            XDisplay.Run("import", display.Name, "-display", display.Name, "-window", window, file);
            using (var shot = SkiaSharp.SKBitmap.Decode(file))
                if (shot != null && shot.Width == VirtualDisplay.Width && Model.Value.LooksReady(shot)) return;
            if (played.HasExited) throw new InvalidOperationException($"the game ended before its main screen showed. It logged:\n{played.Log}");
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"the main screen never showed. The game logged:\n{played.Log}");
            Thread.Sleep(100);
        }
    }

    private static string Report(int seed, RandomPlayer player, string what, string script)
    {
        string recorded = File.Exists(script) ? File.ReadAllText(script) : "";
        var lines = recorded.Split('\n');
        // Around the line the replay stopped at, or the file's end.
        int at = LineNumber().Match(what) is { Success: true } m ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : lines.Length;
        string near = string.Join('\n', lines.Skip(Math.Max(0, at - 25)).Take(30));
        return $"seed {seed}: {what}\n  played: {string.Join("; ", player.Done)}\n  the record near there:\n{near}";
    }

    [GeneratedRegex(@"LINE (\d+):")]
    private static partial Regex LineNumber();

    private static int Setting(string variable, int otherwise) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : otherwise;
}
