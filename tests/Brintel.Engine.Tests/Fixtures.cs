using System.Collections;
using System.Numerics;

namespace Brintel.Engine.Tests;

/// <summary>Callbacks in the order they happened, shared by every probe of one test.</summary>
/// <remarks>A class of its own, not a list, so that a copied probe writes into the same journal.</remarks>
internal sealed class Journal
{
    private readonly List<string> entries = new();

    public void Add(string entry) => entries.Add(entry);

    public IReadOnlyList<string> Entries => entries;

    /// <summary>The entries written since the previous call.</summary>
    public string[] Take()
    {
        var taken = entries.ToArray();
        entries.Clear();
        return taken;
    }
}

/// <summary>
/// A behaviour that writes "Object.callback" into a journal for every callback it gets, then runs the work
/// a test gave it for that callback. Its wrappers open the behaviour's services to the test.
/// </summary>
internal sealed class Probe : Behaviour
{
    public Journal Journal = null!;
    /// <summary>Written in place of the object's name, to tell apart several probes on one object.</summary>
    public string? Tag;
    public Action<Probe>? WhenCreated, WhenStarted, WhenTicked, WhenPressed, WhenTapped, WhenDestroyed;

    public void Note(string what) => Journal.Add($"{Tag ?? Name}.{what}");

    protected internal override void Awake() => Record("create", WhenCreated);
    protected internal override void OnEnable() => Record("enable");
    protected internal override void Start() => Record("start", WhenStarted);
    protected internal override void Update() => Record("tick", WhenTicked);
    protected internal override void OnPress() => Record("press", WhenPressed);
    protected internal override void OnTap() => Record("tap", WhenTapped);
    protected internal override void OnRelease() => Record("release");
    protected internal override void OnDisable() => Record("disable");
    protected internal override void OnDestroy() => Record("destroy", WhenDestroyed);

    private void Record(string callback, Action<Probe>? work = null)
    {
        Note(callback);
        work?.Invoke(this);
    }

    public int Frame => FrameCount;
    public double Now => Time;
    public void Every(float delay, float period, Action action) => InvokeRepeating(action, delay, period);
    public void After(float delay, Action action) => Invoke(action, delay);
    public Routine Run(IEnumerator routine) => StartCoroutine(routine);
    public void Remove(GameObject obj) => Destroy(obj);
    public GameObject Spawn(GameObject template) => Instantiate(template, new Vector3(1, 2, 0), Quaternion.Identity);
    public GameObject? Lookup(string name) => Find(name);
    public T? LookupType<T>() where T : class => FindObjectOfType<T>();
    public void Load(string scene) => LoadScene(scene);
    public void Exit() => Quit();
}

/// <summary>A thrown failure whose type name the debug log must show.</summary>
internal sealed class FixtureFault(string message) : Exception(message);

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
