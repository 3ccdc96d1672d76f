namespace Brintel.Engine;

/// <summary>The keys that act on a control as a click does.</summary>
public enum ActivationKey { Enter, Space }

/// <summary>The editing keys of an input field.</summary>
public enum FieldKey { Left, Right, Home, End, Delete, SelectAll, Copy, Cut }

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
    private sealed record Tab(bool Backwards) : Event;
    private sealed record KeyDown(ActivationKey Key) : Event;
    private sealed record KeyUp(ActivationKey Key) : Event;
    private sealed record FieldEdit(FieldKey Key, bool Extend) : Event;

    private readonly List<Event> pending = new();
    private readonly object gate = new();

    // The key that holds the current press, when a key rather than the pointer made it.
    private ActivationKey? pressKey;

    // The behaviours the current press reached: its release goes to them (one list, kept from press to press).
    private readonly List<Behaviour> pressHeard = new();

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

    /// <summary>The control the keyboard is on.</summary>
    public KeyboardFocus Keyboard { get; } = new();

    /// <summary>The control under the pointer, as the host last found it (drawing only: it never changes the game).</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>Raised with the text copied or cut from a field, for the host's clipboard.</summary>
    public event Action<string>? Copied;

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

    /// <summary>Tab (or Shift+Tab): the keyboard focus moves to the next (or previous) control.</summary>
    public void FocusNext(bool backwards = false) => Enqueue(new Tab(backwards));

    /// <summary>Enter or Space goes down: the focused control (or a field's main control) is pressed.</summary>
    public void ActivationDown(ActivationKey key) => Enqueue(new KeyDown(key));

    /// <summary>The key comes up: the control it pressed gets its tap and release, as at a click.</summary>
    public void ActivationUp(ActivationKey key) => Enqueue(new KeyUp(key));

    /// <summary>An editing key in the focused input field; <paramref name="extend"/> (Shift) grows the selection.</summary>
    public void EditField(FieldKey key, bool extend = false) => Enqueue(new FieldEdit(key, extend));

    /// <summary>The host found this control under the pointer (null: none).</summary>
    public void PointerOver(GameObject? control) => Hovered = control;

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
        for (int i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e is Back && BackKeyDown)
            {
                // The game reads the Back key once a frame: a second press waits for the next frame (with
                // everything after it, to keep the order), so two quick presses count as two.
                lock (gate) pending.InsertRange(0, events[i..]);
                break;
            }
            switch (e)
            {
                case Down d:
                    if (d.Target.IsDestroyed || !d.Target.ActiveInHierarchy || pressKey != null) break;
                    Keyboard.PointerPressed(d.Target);
                    Pressed = d.Target;
                    Focused = d.Target.GetComponent<InputField>() is { Interactable: true } f ? f : null;
                    PressResolved?.Invoke(d.Target);
                    runtime.Press(d.Target, pressHeard);
                    break;
                case Up u:
                    if (Pressed is not { } p || pressKey != null) break;
                    LetGo(runtime, p, u.Over == p);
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
                case Tab tab:
                    Keyboard.Move(runtime.ActiveScene, this, tab.Backwards);
                    break;
                case KeyDown k:
                    PressByKey(runtime, k.Key);
                    break;
                case KeyUp k:
                    if (Pressed is not { } held || pressKey != k.Key) break;
                    // Observers see a key's click as a click: the press above, the pointer-up over it here.
                    LetGo(runtime, held, true);
                    break;
                case FieldEdit edit:
                    if (Focused is { } f3 && f3.GameObject.ActiveInHierarchy) Edit(runtime, f3, () => EditFocused(f3, edit));
                    break;
            }
        }
    }

    // The press ends: the tap when it came up over the object while shown, then the release, however the
    // object was hidden since the press, except by this very tap: a control its own action closed has done
    // its part (it sets its own look for that), and a removed one hears nothing more.
    private void LetGo(GameRuntime runtime, GameObject pressed, bool over)
    {
        Pressed = null;
        pressKey = null;
        PointerUpResolved?.Invoke(pressed, over);
        bool tapped = over && pressed.ActiveInHierarchy;
        if (tapped) runtime.Tap(pressed);
        if (tapped && !pressed.ActiveInHierarchy) pressHeard.Clear();
        else runtime.Release(pressed, pressHeard);
    }

    private void Edit(GameRuntime runtime, InputField field, Action edit)
    {
        string before = field.Text;
        runtime.Guard(edit);
        if (field.Text != before) FieldEdited?.Invoke(field);
    }

    // One press at a time: a key never takes over a press the pointer (or the other key) holds.
    private void PressByKey(GameRuntime runtime, ActivationKey key)
    {
        if (Pressed != null || runtime.ActiveScene is not { } scene) return;
        GameObject? target;
        if (Focused is { } field && field.GameObject.ActiveInHierarchy && Keyboard.Uncovered(scene, field.GameObject))
        {
            // In a field Space types (as text); Enter acts on the form's main control.
            if (key != ActivationKey.Enter) return;
            target = field.SubmitControl;
        }
        else
        {
            // With nothing focused in the open panel (a dialog that just opened), Enter takes its default choice.
            target = Keyboard.Current(scene) ?? (key == ActivationKey.Enter ? Keyboard.DefaultControl(scene) : null);
        }
        if (target is not { ActiveInHierarchy: true, IsDestroyPending: false }) return;
        Pressed = target;
        pressKey = key;
        PressPoint = null; // a key's click has no point: what rises from a click rises from the control
        PressResolved?.Invoke(target);
        runtime.Press(target, pressHeard);
    }

    private void EditFocused(InputField field, FieldEdit edit)
    {
        switch (edit.Key)
        {
            case FieldKey.Delete: field.EraseNext(); break;
            case FieldKey.SelectAll: field.SelectAll(); break;
            // A secret is never copied out of its field.
            case FieldKey.Copy when !field.Masked && field.SelectedText is { Length: > 0 } copied: Copied?.Invoke(copied); break;
            case FieldKey.Cut when !field.Masked && field.SelectedText.Length > 0: Copied?.Invoke(field.CutSelection()); break;
            case FieldKey.Left: field.MoveCaret(CaretMove.Left, edit.Extend); break;
            case FieldKey.Right: field.MoveCaret(CaretMove.Right, edit.Extend); break;
            case FieldKey.Home: field.MoveCaret(CaretMove.Home, edit.Extend); break;
            case FieldKey.End: field.MoveCaret(CaretMove.End, edit.Extend); break;
        }
    }
}
