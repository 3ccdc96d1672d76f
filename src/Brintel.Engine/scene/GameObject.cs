using System.Numerics;

namespace Brintel.Engine;

/// <summary>Which space an object is laid out in: the world camera or the overlay canvas above it.</summary>
public enum Space
{
    /// <summary>World units: the camera is 10 units tall, origin at the screen's centre, y up.</summary>
    World,
    /// <summary>Canvas pixels of the 540x960 reference screen, origin at the screen's centre, y up.</summary>
    Canvas,
}

/// <summary>
/// A named object of a scene: a node of the scene tree with a transform, a shown state and components.
/// An object made with <see cref="CreateTemplate"/> belongs to no scene and gets no callbacks.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public GameObject(string name) => Name = name;

    public string Name { get; set; }
    public GameObject? Parent { get; private set; }
    public IReadOnlyList<GameObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>The children as they are now: a walk over them may change the tree.</summary>
    internal GameObject[] ChildrenNow() => children.ToArray();

    /// <summary>The scene the object lives in; null for templates and removed objects.</summary>
    public Scene? Scene { get; internal set; }

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>Extent of the object's rectangle in its space, before scaling; used for drawing and hit tests.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The layout space of a root object; children take their root's.</summary>
    public Space Space
    {
        get => Parent?.Space ?? space;
        set => space = value;
    }
    private Space space = Space.World;

    /// <summary>Whether the pointer can land on this object (a control, or a panel that blocks what lies behind).</summary>
    public bool ReceivesPointer { get; set; }

    /// <summary>On a root: moved into the next scene loaded, with its state and no new creation callbacks.</summary>
    public bool SurvivesSceneLoad { get; set; }

    /// <summary>Set once the object has been removed at the end of a frame; a removed object counts as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Marked for removal at the end of the current frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Shown in effect: shown itself and through every parent.</summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true) && !IsDestroyed;

    public static GameObject CreateTemplate(string name) => new(name);

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        bool after = ActiveInHierarchy;
        if (before != after) Scene?.Runtime?.OnActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (a copy, or one with constructor arguments).</summary>
    public void Attach(Component component)
    {
        component.GameObject = this;
        components.Add(component);
        Scene?.Touch();
        Scene?.Runtime?.OnComponentAdded(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) yield return t;
    }

    /// <summary>The components of type T as they are now: callbacks run over it may add components.</summary>
    internal List<T> ComponentsNow<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T t) found.Add(t);
        return found;
    }

    public void AddChild(GameObject child)
    {
        if (child.Parent != null) child.Parent.children.Remove(child);
        else child.Scene?.RemoveRoot(child);
        child.Parent = this;
        children.Add(child);
        child.SetSceneRecursive(Scene);
        Scene?.Touch();
        if (Scene is { IsLive: true, Runtime: { } runtime }) runtime.BringUp(child);
    }

    /// <summary>Makes the object a root of its scene.</summary>
    public void DetachFromParent()
    {
        if (Parent == null) return;
        var scene = Scene;
        Parent.children.Remove(this);
        Parent = null;
        scene?.Touch();
        scene?.AddRootInternal(this);
    }

    internal void RemoveChildInternal(GameObject child)
    {
        Scene?.Touch();
        children.Remove(child);
        child.Parent = null;
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        foreach (var o in SelfAndDescendants()) o.Scene = scene;
    }

    /// <summary>This object, then its descendants depth first in order.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    /// <summary>
    /// <see cref="SelfAndDescendants"/> taken whole now, so that callbacks run over it may change the tree.
    /// </summary>
    internal List<GameObject> SelfAndDescendantsNow()
    {
        var tree = new List<GameObject>();
        AddSelfAndDescendants(tree);
        return tree;
    }

    private void AddSelfAndDescendants(List<GameObject> tree)
    {
        tree.Add(this);
        foreach (var c in children) c.AddSelfAndDescendants(tree);
    }

    /// <summary>Names from the root down to this object, joined by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>The scale in effect: the product of the local scales from the root down.</summary>
    public Vector3 WorldScale => (Parent?.WorldScale ?? Vector3.One) * LocalScale;

    /// <summary>The position in the object's space: parents' positions plus local positions scaled by the parents.</summary>
    public Vector3 WorldPosition =>
        Parent == null ? LocalPosition : Parent.WorldPosition + Parent.WorldScale * LocalPosition;

    public override string ToString() => Name;
}
