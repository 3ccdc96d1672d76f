using System.Numerics;
using Brintel.Engine.Storage;

namespace Brintel.Engine;

/// <summary>
/// One running game: its scenes, clock, input, timers, routines, store and log. Hosts (the window, the
/// headless driver, tests) create one, load a scene and call <see cref="Frame"/>.
/// </summary>
public sealed partial class GameRuntime
{
    private readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<GameObject> destroyQueue = new();
    private string? pendingScene;

    public GameRuntime(IPreferenceStore prefs, HostParts? host = null)
    {
        Prefs = prefs;
        host ??= new HostParts();
        Audio = host.Audio;
        Browser = host.Browser;
        Screen = host.Screen;
        Timers = new Timers(this);
        Routines = new Routines(this);
    }

    public IPreferenceStore Prefs { get; }
    public IAudioOutput Audio { get; }
    public IWebBrowser Browser { get; }
    public IScreenControl Screen { get; }
    public DebugLog Log { get; } = new();
    public FrameClock Clock { get; } = new();
    public InputQueue Input { get; } = new();
    public Timers Timers { get; }
    public Routines Routines { get; }
    public BackgroundWork Background { get; } = new();
    public ServiceRegistry Services { get; } = new();

    public Scene? ActiveScene { get; private set; }

    private ReferenceScreen? referenceScreen;

    /// <summary>The screen the running game's scenes are laid out on, from its description.</summary>
    public ReferenceScreen ReferenceScreen =>
        referenceScreen ?? throw new InvalidOperationException("no game has started here, and the reference screen comes with it");

    /// <summary>
    /// Every quit request the game has made, repeats within one frame included (it ends once, at that frame's
    /// end); a replay of a session compares the count.
    /// </summary>
    public int QuitRequests { get; private set; }

    /// <summary>Set at the end of a frame in which the game asked to quit.</summary>
    public bool HasQuit { get; private set; }

    private bool quitPending;

    /// <summary>Raised at the end of the frame in which the game asked to quit, before <see cref="HasQuit"/> is set.</summary>
    public event Action? Quitting;

    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    public IEnumerable<string> SceneNames => sceneBuilders.Keys;

    /// <summary>
    /// Starts <paramref name="game"/> here as a new process would: its process-wide values reset, the game
    /// installed, and its first scene (or <paramref name="scene"/>) loaded. Throws
    /// <see cref="ArgumentException"/> for a scene the game does not have.
    /// </summary>
    public void Start(GameDescription game, string? dataDirectory = null, string? scene = null)
    {
        game.ResetProcessState();
        referenceScreen = game.Screen;
        game.Install(this, dataDirectory);
        scene ??= game.FirstScene;
        if (!sceneBuilders.ContainsKey(scene))
            throw new ArgumentException($"the game has no scene named '{scene}' (it has {string.Join(", ", SceneNames)})");
        LoadScene(scene);
    }

    /// <summary>Loads a scene at once: the current one is unloaded, the new one built, created and enabled.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build))
        {
            Log.Write($"Scene '{name}' couldn't be loaded because it has not been added to the game");
            return;
        }
        var survivors = new List<GameObject>();
        if (ActiveScene is { } old)
        {
            foreach (var root in old.RootsNow())
            {
                if (root.SurvivesSceneLoad && !root.IsDestroyPending) survivors.Add(root);
                else Remove(root);
            }
        }
        var scene = new Scene(name, this);
        ActiveScene = scene;
        build(scene);
        foreach (var s in survivors) scene.AddRootInternal(s);
        scene.IsLive = true;
        foreach (var root in scene.RootsNow())
            if (!survivors.Contains(root)) BringUp(root);
        // Each object is looked at when the walk reaches it, after the sounds before it have started.
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var sound in o.GetComponents<Sound>())
                if (sound.PlayOnLoad) sound.Play();
        }
    }

    /// <summary>Loads a scene at the end of the current frame.</summary>
    public void RequestSceneLoad(string name) => pendingScene = name;

    public void RequestQuit()
    {
        QuitRequests++;
        quitPending = true;
    }

    /// <summary>
    /// One frame: time advances; input (press; tap, release); start of behaviours not yet started; frame ticks
    /// in scene order; due timers, routines and actions posted from worker threads; then removals, a
    /// requested scene load and a requested quit.
    /// </summary>
    public void Frame(float dt)
    {
        if (HasQuit) throw new InvalidOperationException("the game has ended");
        Clock.Advance(dt);
        // One-shot sounds end by themselves after their length of game time.
        foreach (var sound in SceneSounds()) sound.Tick(Clock.Time);
        Input.Dispatch(this);
        StartPending();
        // The ticks of a frame go to the behaviours active when the tick step begins, so every control of
        // a panel sees the frame's Back key even when an earlier one closes the panel.
        ticking.Clear();
        foreach (var b in Behaviours())
            if (b.Started && b.IsActiveAndEnabled) ticking.Add(b);
        foreach (var b in ticking)
            if (!b.GameObject.IsDestroyed) Tick(b);
        ticking.Clear();
        Background.RunPosted(this);
        Timers.RunDue();
        Routines.RunDue();
        EndOfFrame();
    }

    private void StartPending()
    {
        foreach (var b in Behaviours())
        {
            if (!b.IsActiveAndEnabled || b.Started) continue;
            b.Started = true;
            Guard(b.Start);
        }
    }

    private void EndOfFrame()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var o in batch) Remove(o);
        }
        if (pendingScene is { } name)
        {
            pendingScene = null;
            LoadScene(name);
        }
        if (quitPending)
        {
            quitPending = false;
            Quitting?.Invoke();
            HasQuit = true;
        }
    }

    // Behaviours on objects of the active scene, in scene order (a list kept until the scene changes), for the
    // frame's own walks, which make no enumerator. A walk goes on over the list it began with, even when a
    // callback changes the tree.
    private ReadOnlySpan<Behaviour> Behaviours()
    {
        RefreshLists();
        return behaviours;
    }

    /// <summary>The sounds of the active scene, shown or not.</summary>
    internal ReadOnlySpan<Sound> SceneSounds()
    {
        RefreshLists();
        return sounds;
    }

    // The frame walks these lists several times; they are made again only after the scene tree changes.
    private Scene? listedScene;
    private int listedVersion;
    private Behaviour[] behaviours = [];
    private Sound[] sounds = [];
    private readonly List<Behaviour> ticking = new();

    private void RefreshLists()
    {
        var scene = ActiveScene;
        if (scene == listedScene && (scene == null || scene.Version == listedVersion)) return;
        listedScene = scene;
        listedVersion = scene?.Version ?? 0;
        var foundBehaviours = new List<Behaviour>();
        var foundSounds = new List<Sound>();
        if (scene != null)
            foreach (var o in scene.AllObjects())
                foreach (var c in o.Components)
                {
                    if (c is Behaviour b) foundBehaviours.Add(b);
                    else if (c is Sound s) foundSounds.Add(s);
                }
        behaviours = foundBehaviours.ToArray();
        sounds = foundSounds.ToArray();
    }

    /// <summary>The first component of type T on an object shown in effect, in scene order (like <see cref="Scene.Find"/>).</summary>
    public T? FindObjectOfType<T>() where T : class
    {
        if (ActiveScene is not { } scene) return null;
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy && o.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Marks an object for removal at the end of the frame.</summary>
    public void Destroy(GameObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        destroyQueue.Add(obj);
    }

    /// <summary>A copy of a template (or of any object) at the top level of the active scene, named with "(Clone)".</summary>
    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation)
    {
        var copy = Cloner.Copy(template);
        copy.Name = template.Name + "(Clone)";
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        (ActiveScene ?? throw new InvalidOperationException("no scene is loaded")).Add(copy);
        return copy;
    }

    /// <summary>Runs a callback; an exception goes to the debug log with its type and message, and the frame goes on.</summary>
    public void Guard(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    // The frame tick guarded as Guard does, without a delegate made for every behaviour every frame.
    private void Tick(Behaviour b)
    {
        try
        {
            b.Update();
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private void LogFailure(Exception e) => Log.Write($"{e.GetType().Name}: {e.Message}");
}
