using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Brintel.Engine.Storage;
using Brintel.Game.State;

namespace Brintel.Tests.Desktop;

// A session played in the window with real X input and recorded, then replayed by the headless driver.
public sealed partial class WindowTests
{
    [DisplayFact("import")]
    public void A_session_recorded_in_the_window_replays_headless_to_the_same_saves_and_labels()
    {
        ReturningPlayer();
        using (var store = FilePreferenceStore.Open(dataDir))
        {
            store.SetFloat(PrefKeys.Balbit, 30f);
            store.SetFloat(PrefKeys.Baldol, 450f);
        }
        using var server = new NoticeServer();
        string script = Path.Combine(root, "session.scenario");
        StartGame("--record", script, "--site", server.Site);
        string window = GameWindow();
        System.Numerics.Vector2? pointer = null;
        long? lastBack = null;
        void Click(string path)
        {
            var at = Model.Value.Point(path);
            // xdotool's --sync waits for the pointer to move, so a second click on the same spot only clicks.
            if (at == pointer) Xdotool("click", "1");
            else Xdotool("mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y), "click", "1");
            pointer = at;
            game!.WaitForInputTaken(); // what the click opens is shown before the next one
        }
        void Escape()
        {
            // Past the last Back key's count on the game's clock, so that no quit dialog opens.
            if (lastBack is { } since) game!.WaitForGameTime(MainScreenModel.BackKeyCount, since);
            Xdotool("key", "Escape");
            lastBack = game!.WaitForInputTaken();
        }

        Click("coin");
        Click("coin");
        Click("coin");
        Click("Shop2");
        Click("Select1card");
        Click("sel_wall");
        Click("Select2");
        Escape();
        Click("Exchange2");
        Click("amount");
        Xdotool("type", "--delay", "60", "12");
        Click("address");
        Xdotool("type", "--delay", "60", "D9x/+z");
        Click("enter");
        Eventually(() => server.Bodies.Count == 1, "the withdrawal notice to reach the server");
        Click("popupclose");
        Click("ExchangeCard/Close");
        Click("Settings");
        Click("Music");
        Escape();
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());

        string recorded = File.ReadAllText(script);
        // The record holds the session as played, not an empty one that any replay would match: each line on
        // its own, or in a together block where its frame held more input (a click's press and release).
        foreach (var line in (string[])["press coin", "press Select1card", "press Select2", "back", "type amount 12", "type address D9x/+z", "press enter", "press Music"])
            Assert.Matches("\n(  )?" + Regex.Escape(line) + "\n", recorded);
        var played = Saves(dataDir);
        Assert.Contains($"{PrefKeys.Slot(1)}=1.1", played);
        Assert.Contains($"{PrefKeys.Selected(2)}=1", played);
        Assert.Contains($"{PrefKeys.IsMuted}=1", played);

        string sent = server.Bodies.Single();
        string replayDir = Path.Combine(root, "replay");
        var (code, output, error) = ProgramProcess.Run("", ["--headless", "--script", script, "--data-dir", replayDir, "--site", server.Site]);

        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{recorded}");
        Assert.Equal(played, Saves(replayDir));
        Assert.Matches(@"\nexpect label balance => ""[^""]+ DOGE""\n", recorded);
        // The same notice, but for the id the replay signed in with.
        string replayed = Regex.Match(Encoding.UTF8.GetString(output), @"^posts => \[""(.*)""\]$", RegexOptions.Multiline).Groups[1].Value;
        Assert.Equal(WithoutUid(sent), WithoutUid(replayed));
    }

    [DisplayFact("import")]
    public void A_killed_game_leaves_its_record_up_to_the_last_second()
    {
        ReturningPlayer();
        var coin = Model.Value.Point("coin");
        string script = Path.Combine(root, "killed.scenario");
        StartGame("--record", script);

        Xdotool("mousemove", "--window", GameWindow(), "--sync", Px(coin.X), Px(coin.Y), "click", "1");
        game!.WaitForInputTaken();
        // On disk within the second, while the game runs; the kill then loses none of it.
        var click = new Regex(@"\n(press coin\n(dt \S+\n)?release|together\n  press coin\n  release\nend)\n");
        Recording.RecordFile.WaitFor(script, click.IsMatch, TimeSpan.FromSeconds(2), "the click in the record on disk");
        using (var process = System.Diagnostics.Process.GetProcessById(game.Id)) process.Kill();
        game.WaitForExit();

        string recorded = File.ReadAllText(script);
        Assert.Contains("\nrestart\n", recorded);
        Assert.Matches(click, recorded);
    }

    private static string WithoutUid(string body) => Regex.Replace(body, "uid=[^&]*", "uid=");

    private static string[] Saves(string dir) =>
        ReadStore(dir).Entries().OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value.IsInt switch
        {
            true => e.Value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
            false => e.Value.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        }}").ToArray();

    /// <summary>The operator's server on loopback: it takes withdrawal notices and answers "0" (accepted).</summary>
    private sealed class NoticeServer : IDisposable
    {
        private readonly HttpListener listener = new();
        private readonly List<string> bodies = new();

        public NoticeServer()
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Site = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(Site + "/");
            listener.Start();
            _ = Serve();
        }

        public string Site { get; }

        public IReadOnlyList<string> Bodies
        {
            get { lock (bodies) return bodies.ToArray(); }
        }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
                {
                    return;
                }
                using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                {
                    string body = await reader.ReadToEndAsync();
                    lock (bodies) bodies.Add(body);
                }
                byte[] answer = Encoding.ASCII.GetBytes("0");
                context.Response.ContentLength64 = answer.Length;
                await context.Response.OutputStream.WriteAsync(answer);
                context.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }
}
