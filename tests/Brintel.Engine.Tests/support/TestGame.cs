namespace Brintel.Engine.Tests;

/// <summary>A headless game with one journal and a scene named "Main" built by the test.</summary>
internal sealed class TestGame
{
    public TestGame(Action<TestGame, Scene>? build = null, ReferenceScreen? screen = null)
    {
        Host.Start(new GameDescription
        {
            Install = (runtime, _) => runtime.RegisterScene("Main", scene => build?.Invoke(this, scene)),
            FirstScene = "Main",
            Screen = screen ?? Screen,
        });
    }

    /// <summary>A portrait screen 540x960 reference pixels, its camera 10 world units tall (96 pixels a unit).</summary>
    public static readonly ReferenceScreen Screen = new(540f, 960f, 10f);

    public HeadlessHost Host { get; } = new() { FrameTime = 0.25f };
    public GameRuntime Runtime => Host.Runtime;
    public Journal Journal { get; } = new();
    public Scene Scene => Runtime.ActiveScene ?? throw new InvalidOperationException("no scene");

    /// <summary>An object carrying a probe, at the top of <paramref name="scene"/>.</summary>
    public Probe Add(Scene scene, string name, bool shown = true) => AddTo(null, scene, name, shown);

    /// <summary>An object carrying a probe, as the last child of <paramref name="parent"/>.</summary>
    public Probe Add(GameObject parent, string name, bool shown = true) => AddTo(parent, null, name, shown);

    /// <summary>An object carrying a probe and belonging to no scene.</summary>
    public Probe Loose(string name)
    {
        var obj = new GameObject(name);
        var probe = new Probe { Journal = Journal };
        obj.Attach(probe);
        return probe;
    }

    private Probe AddTo(GameObject? parent, Scene? scene, string name, bool shown)
    {
        var probe = Loose(name);
        if (!shown) probe.GameObject.SetActive(false);
        if (parent != null) parent.AddChild(probe.GameObject);
        else scene!.Add(probe.GameObject);
        return probe;
    }

    public void Frame(int count = 1) => Host.Frame(count);

    /// <summary>Runs frames, then hands back what they wrote into the journal.</summary>
    public string[] Run(int frames = 1)
    {
        Journal.Take();
        Frame(frames);
        return Journal.Take();
    }

    /// <summary>A press and a release over the object, both within the next frame.</summary>
    public void QueueClick(GameObject target)
    {
        Runtime.Input.PointerDown(target);
        Runtime.Input.PointerUp(target);
    }
}
