using Brintel.Drawing.Tests;
using Brintel.Driver;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Recording;

namespace Brintel.Tests.Recording;

/// <summary>
/// The game as the window runs it with a recorder, minus the window: a store in a data folder of its own, the
/// recorder told of every frame, and input put into the engine's queue the way the window's event pump puts it
/// (several whole clicks may land in one frame). The script is replayed by the driver in this process.
/// </summary>
internal sealed class RecordedGame : IDisposable
{
    public const float Frame60 = 1f / 60f;

    private readonly string root = Path.Combine(Path.GetTempPath(), "brintel-record-" + Guid.NewGuid().ToString("N"));
    private readonly FilePreferenceStore store;
    private readonly SessionRecorder recorder;
    private readonly AppSettings settings;

    public RecordedGame(Action<IPreferenceStore> saves, string site = TestGame.Site)
    {
        DataDir = Path.Combine(root, "data");
        ScriptPath = Path.Combine(root, "session.scenario");
        store = FilePreferenceStore.Open(DataDir);
        saves(store);
        store.Flush();
        settings = new AppSettings { Game = new GameSettings { SiteAddress = site, SearchAddress = site }, DataDir = DataDir };
        var game = BrintelGame.Description(settings.Game);
        recorder = SessionRecorder.Start(ScriptPath, store.Entries, settings, game.Replay);
        Runtime = new GameRuntime(store);
        recorder.Attach(Runtime);
        Runtime.Start(game, DataDir);
    }

    public GameRuntime Runtime { get; }
    public string DataDir { get; }
    public string ScriptPath { get; }
    public IPreferenceStore Prefs => store;

    public void Frame(float dt = Frame60)
    {
        recorder.BeginFrame(dt);
        Runtime.Frame(dt);
        recorder.EndFrame();
    }

    public void Frames(int n, float dt = Frame60)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>The one shown object of that name (or path ending).</summary>
    public GameObject Shown(string path) =>
        Runtime.ActiveScene!.AllObjects().Single(o => o.ActiveInHierarchy && !o.IsDestroyPending && (o.Path == path || o.Path.EndsWith("/" + path, StringComparison.Ordinal)));

    /// <summary>Whole clicks, all within the next frame.</summary>
    public void Clicks(params string[] targets)
    {
        foreach (var t in targets)
        {
            var obj = Shown(t);
            Runtime.Input.PointerDown(obj);
            Runtime.Input.PointerUp(obj);
        }
        Frame();
    }

    /// <summary>Puts the focus on a field with a click, then types into it a few characters a frame.</summary>
    public void Type(string field, string text)
    {
        Clicks(field);
        foreach (var chunk in text.Chunk(3))
        {
            Runtime.Input.TypeText(new string(chunk));
            Frame();
        }
    }

    /// <summary>Ends the record as the window does when its loop ends; the script's text.</summary>
    public string Finish()
    {
        recorder.Finish();
        recorder.Dispose();
        store.Dispose();
        BrintelGame.ResetProcessState();
        return File.ReadAllText(ScriptPath);
    }

    /// <summary>Replays the script headless on a data folder of its own; the exit code, output and errors.</summary>
    public (int Code, string Output, string Error, string DataDir) Replay()
    {
        string replayDir = Path.Combine(root, "replay");
        using var script = new StreamReader(ScriptPath);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ScenarioDriver.Run(settings with { Headless = true, Script = ScriptPath, DataDir = replayDir }, script, output, error);
        BrintelGame.ResetProcessState();
        return (code, output.ToString(), error.ToString(), replayDir);
    }

    /// <summary>Every value kept in a data folder's store, as text to compare.</summary>
    public static string[] Saves(string dataDir)
    {
        var copy = FilePreferenceStore.Open(dataDir);
        copy.Dispose();
        return copy.Entries().OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}").ToArray();
    }

    public void Dispose()
    {
        recorder.Dispose();
        store.Dispose();
        BrintelGame.ResetProcessState();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
