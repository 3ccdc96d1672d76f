namespace Brintel.Engine;

/// <summary>A loaded scene: its name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, GameRuntime? runtime)
    {
        Name = name;
        Runtime = runtime;
    }

    public string Name { get; }
    public GameRuntime? Runtime { get; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>The roots as they are now: callbacks run over them may add or remove roots.</summary>
    internal GameObject[] RootsNow() => roots.ToArray();

    /// <summary>Callbacks run for objects added once the scene has been brought up.</summary>
    internal bool IsLive { get; set; }

    public GameObject Add(GameObject obj)
    {
        if (obj.Parent != null) obj.Parent.RemoveChildInternal(obj);
        AddRootInternal(obj);
        return obj;
    }

    internal void AddRootInternal(GameObject obj)
    {
        obj.Scene?.roots.Remove(obj);
        obj.Scene?.Touch();
        roots.Add(obj);
        Touch();
        obj.SetSceneRecursive(this);
        if (IsLive) Runtime?.BringUp(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        roots.Remove(obj);
        Touch();
    }

    /// <summary>Counts changes of the tree and of the objects' components, so that lists made from it know when they are stale.</summary>
    internal int Version { get; private set; }

    internal void Touch() => Version++;

    /// <summary>Every object of the scene depth first in scene order, shown or not.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    /// <summary>Every component of type T in the scene, in the order of <see cref="AllObjects"/>.</summary>
    public IEnumerable<T> AllComponents<T>() where T : class
    {
        foreach (var o in AllObjects())
            foreach (var c in o.GetComponents<T>())
                yield return c;
    }

    /// <summary>
    /// The first object shown in effect whose name is exactly <paramref name="name"/>. An object marked for
    /// removal is still found until the end of the frame.
    /// </summary>
    public GameObject? Find(string name)
    {
        foreach (var o in AllObjects())
            if (o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    /// <summary>The object at a path of names from a root down ("Shop/Close"), shown or not.</summary>
    public GameObject? FindPath(string path)
    {
        var names = path.Split('/');
        IReadOnlyList<GameObject> level = roots;
        GameObject? found = null;
        foreach (var n in names)
        {
            found = Named(level, n);
            if (found == null) return null;
            level = found.Children;
        }
        return found;
    }

    private static GameObject? Named(IReadOnlyList<GameObject> objects, string name)
    {
        foreach (var o in objects)
            if (o.Name == name) return o;
        return null;
    }
}
