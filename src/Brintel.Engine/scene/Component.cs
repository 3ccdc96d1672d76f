namespace Brintel.Engine;

/// <summary>Something a scene object carries: a UI element, a sound or a behaviour.</summary>
public abstract class Component
{
    /// <summary>The object carrying the component, set when it is attached (a component is used only once attached).</summary>
    public GameObject GameObject { get; internal set; } = null!;

    /// <summary>The runtime of the carrying object's scene; null for templates.</summary>
    public GameRuntime? Runtime => GameObject?.Scene?.Runtime;

    public string Name => GameObject.Name;

    /// <summary>A field-by-field copy; references into the copied tree are fixed by the cloner afterwards.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Lets a component fix copied state that the field-by-field copy shares (lists, delegates).</summary>
    protected internal virtual void OnCloned(Func<object?, object?> map) { }
}
