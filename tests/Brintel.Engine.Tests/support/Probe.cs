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
