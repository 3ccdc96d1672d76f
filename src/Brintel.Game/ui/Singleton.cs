using Brintel.Engine;

/// <summary>
/// A base for behaviours of which only one instance may exist: the first to wake registers itself, any
/// later one removes its whole object. <see cref="Instance"/> finds or makes the instance on demand.
/// </summary>
/// <remarks>
/// <see cref="Instance"/> is static and so has no behaviour of its own to reach the engine through. While the
/// registered instance's object lives it needs none; otherwise it looks in, and makes the object in, the
/// runtime in which a singleton (of any type) last woke (see <see cref="SingletonHome"/>).
/// </remarks>
public class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>Keep the object across scene loads.</summary>
    public bool dontDestroy;

    private static T? m_instance;

    static Singleton() => SingletonHome.OnReset(() => m_instance = null);

    /// <summary>The registered instance of T, found in the loaded scene or made there if need be.</summary>
    public static T Instance
    {
        get
        {
            if (Registered is { } live) return live;
            var runtime = SingletonHome.Runtime
                ?? throw new InvalidOperationException($"{typeof(T).Name}: no game has woken a singleton yet");
            var scene = runtime.ActiveScene
                ?? throw new InvalidOperationException($"{typeof(T).Name}: no scene is loaded");

            m_instance = FindLive(scene);
            if (Registered is { } found) return found;

            var obj = scene.Add(new GameObject(typeof(T).Name));
            // Adding the behaviour to a live scene runs its creation step at once.
            m_instance = obj.AddComponent<T>();
            return m_instance;
        }
    }

    // An object marked for removal is on its way out: it is no instance to hand out.
    private static T? FindLive(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            if (o.ActiveInHierarchy && !o.IsDestroyPending && o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>The registered instance, unless there is none or its object has been removed.</summary>
    private static T? Registered => m_instance is { GameObject.IsDestroyed: false } t ? t : null;

    protected override void Awake()
    {
        SingletonHome.Remember(Runtime!);
        if (Registered != null)
        {
            Destroy(GameObject);
            return;
        }
        m_instance = (T)this;
        if (dontDestroy)
        {
            GameObject.DetachFromParent();
            GameObject.SurvivesSceneLoad = true;
        }
    }
}

/// <summary>
/// Where <see cref="Singleton{T}.Instance"/> makes its objects: the runtime in which a singleton last woke.
/// Held weakly, so a game that has ended is not kept alive by it; cleared, with every registered instance,
/// when the game starts again in the same process.
/// </summary>
internal static class SingletonHome
{
    private static readonly List<Action> resets = new();
    private static WeakReference<GameRuntime>? last;

    internal static GameRuntime? Runtime => last != null && last.TryGetTarget(out var r) ? r : null;

    internal static void Remember(GameRuntime runtime)
    {
        if (Runtime != runtime) last = new WeakReference<GameRuntime>(runtime);
    }

    internal static void OnReset(Action reset)
    {
        lock (resets) resets.Add(reset);
    }

    /// <summary>Forgets the runtime and every registered instance, as a new process would have none.</summary>
    internal static void Reset()
    {
        last = null;
        Action[] all;
        lock (resets) all = resets.ToArray();
        foreach (var reset in all) reset();
    }
}
