namespace Brintel.Engine;

/// <summary>A push control: an enabled state and the actions the scene binds to its tap.</summary>
public sealed class Button : Component
{
    private List<Action> actions = new();

    public bool Interactable { get; set; } = true;

    public IReadOnlyList<Action> Actions => actions;

    public void Bind(Action action) => actions.Add(action);

    internal void Click(GameRuntime runtime)
    {
        foreach (var a in actions.ToArray()) runtime.Guard(a);
    }

    // A copied button calls the copies of the behaviours its actions were bound to.
    protected internal override void OnCloned(Func<object?, object?> map) =>
        actions = Cloner.RebindAll(actions, map);
}
