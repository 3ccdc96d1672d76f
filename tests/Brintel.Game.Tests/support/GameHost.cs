using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Services;

namespace Brintel.Game.Tests.Support;

/// <summary>The game in a headless host, as a new process would start it, on a store the test may keep.</summary>
public sealed class GameHost
{
    public GameHost(IPreferenceStore? prefs = null, GameSettings? settings = null, string scene = BrintelGame.MainScene)
    {
        Host = new HeadlessHost(prefs ?? new MemoryPreferenceStore())
            .Start(BrintelGame.Description(settings ?? new GameSettings()), scene: scene);
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public IPreferenceStore Prefs => Host.Prefs;
    public Scene Scene => Runtime.ActiveScene!;

    /// <summary>The one object of the scene with this name, shown or not.</summary>
    public GameObject Object(string name)
    {
        var found = Scene.AllObjects().Where(o => o.Name == name).ToArray();
        return found.Length == 1 ? found[0]
            : throw new InvalidOperationException($"{found.Length} objects named '{name}'");
    }

    public string Label(string name) => Object(name).GetComponent<Label>()!.Text;

    public T Behaviour<T>() where T : class =>
        Scene.AllObjects().Select(o => o.GetComponent<T>()).Single(b => b != null)!;

    public IReadOnlyList<string> Log => Runtime.Log.Lines;
    public IReadOnlyList<string> NewLog() => Runtime.Log.TakeNew();

    public void Frame(int n = 1)
    {
        Host.Frame(n);
        AwaitSignIn();
    }

    public void Tap(string name)
    {
        Host.Tap(Object(name));
        AwaitSignIn();
    }

    private bool signInAwaited;

    // The sign-in completes on a worker thread and logs from there; after the first frame the fixture waits
    // for that line once, without running frames, so that later log reads see only what the test caused.
    private void AwaitSignIn()
    {
        if (signInAwaited || Runtime.ActiveScene?.Name != BrintelGame.MainScene || Runtime.Clock.FrameCount == 0) return;
        signInAwaited = true;
        SpinWait.SpinUntil(() => Log.Any(l => l.StartsWith("User signed in successfully: ", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(10));
    }

    /// <summary>The same store, as the next start of the game would find it.</summary>
    public GameHost Restart() => new(Prefs);
}

/// <summary>Tests that touch the game's process-wide values run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessState
{
    public const string Name = "process state";
}
