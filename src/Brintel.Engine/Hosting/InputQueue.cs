namespace Brintel.Engine;

/// <summary>
/// The player's input for the coming frame, in the order it happened. Hosts find the object under the
/// pointer; the queue only carries objects, so every press, tap and release reaches the engine whole.
/// </summary>
public sealed class InputQueue
{
    private abstract record Event;
    private sealed record Down(GameObject Target) : Event;
    private sealed record Up(GameObject? Over) : Event;
    private sealed record Back : Event;
    private sealed record Text(string Value) : Event;
    private sealed record Erase : Event;

    private readonly List<Event> pending = new();
    private readonly object gate = new();

    /// <summary>The object the pointer went down on, until it comes up.</summary>
    public GameObject? Pressed { get; private set; }

    /// <summary>The input field that takes typed text.</summary>
    public InputField? Focused { get; set; }

    /// <summary>
    /// Where the pointer last went down, in reference pixels (origin at the centre, y up), when the host knows
    /// it; for drawing only, as when a tap's reward rises from the point of the click.
    /// </summary>
    public System.Numerics.Vector2? PressPoint { get; private set; }

    /// <summary>The host tells where the pointer goes down, before it queues the press.</summary>
    public void PointerAt(System.Numerics.Vector2 reference) => PressPoint = reference;

    /// <summary>True during a frame in which the Back key went down.</summary>
    public bool BackKeyDown { get; private set; }

    // What the engine did with each event, for observers that keep a record of the session. Raised on the
    // main thread where the event is resolved: a press before the object hears it, a pointer-up (true when
    // it came up over the pressed object, so the tap is due) before the tap and release, an edit after the
    // focused field's text changed.
    public event Action<GameObject>? PressResolved;
    public event Action<GameObject, bool>? PointerUpResolved;
    public event Action? BackKeyResolved;
    public event Action<InputField>? FieldEdited;

    public void PointerDown(GameObject target) => Enqueue(new Down(target));

    /// <summary>The pointer comes up; <paramref name="over"/> is the object under it, if any.</summary>
    public void PointerUp(GameObject? over) => Enqueue(new Up(over));

    public void BackKey() => Enqueue(new Back());

    /// <summary>Text typed or pasted into the focused input field.</summary>
    public void TypeText(string text) => Enqueue(new Text(text));

    /// <summary>Erases the last character of the focused input field.</summary>
    public void Backspace() => Enqueue(new Erase());

    private void Enqueue(Event e)
    {
        lock (gate) pending.Add(e);
    }

    internal void Dispatch(GameRuntime runtime)
    {
        BackKeyDown = false;
        Event[] events;
        lock (gate)
        {
            events = pending.ToArray();
            pending.Clear();
        }
        foreach (var e in events)
        {
            switch (e)
            {
                case Down d:
                    if (d.Target.IsDestroyed || !d.Target.ActiveInHierarchy) break;
                    Pressed = d.Target;
                    Focused = d.Target.GetComponent<InputField>() is { Interactable: true } f ? f : null;
                    PressResolved?.Invoke(d.Target);
                    runtime.Press(d.Target);
                    break;
                case Up u:
                    if (Pressed is not { } p) break;
                    Pressed = null;
                    PointerUpResolved?.Invoke(p, u.Over == p);
                    if (u.Over == p && p.ActiveInHierarchy) runtime.Tap(p);
                    if (!p.IsDestroyed) runtime.Release(p);
                    break;
                case Back:
                    BackKeyDown = true;
                    BackKeyResolved?.Invoke();
                    break;
                case Text t:
                    if (Focused is { } field && field.GameObject.ActiveInHierarchy) Edit(runtime, field, () => field.Type(t.Value));
                    break;
                case Erase:
                    if (Focused is { } f2 && f2.GameObject.ActiveInHierarchy) Edit(runtime, f2, f2.EraseLast);
                    break;
            }
        }
    }

    private void Edit(GameRuntime runtime, InputField field, Action edit)
    {
        string before = field.Text;
        runtime.Guard(edit);
        if (field.Text != before) FieldEdited?.Invoke(field);
    }
}
