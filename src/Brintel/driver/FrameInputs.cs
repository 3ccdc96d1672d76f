using Brintel.Engine;

namespace Brintel.Driver;

/// <summary>
/// The input of one frame, gathered line by line between <c>together</c> and <c>end</c> and then put into the
/// engine's input queue in order before a single frame runs, as the window queues what arrived during a frame.
/// <para>
/// The window types into the field that has the focus, which a Tab (never written down) may have moved; typing
/// here names its field. So the focus is put on the field of the next typing before the frame and again after
/// each input the engine resolves in it, where only the field's own events read it.
/// </para>
/// </summary>
internal sealed class FrameInputs
{
    private abstract record Step;
    private sealed record Down(GameObject Target) : Step;
    private sealed record Up(bool Outside) : Step;
    private sealed record BackKey : Step;
    private sealed record Typing(InputField Field, string Text) : Step;

    private readonly List<Step> steps = new();
    private int resolved;
    private InputQueue? input;

    public void Press(GameObject target) => steps.Add(new Down(target));

    public void Release(bool outside) => steps.Add(new Up(outside));

    public void Back()
    {
        // The game reads the Back key once a frame: the engine would hold a second one (and all after it) back.
        if (steps.Exists(s => s is BackKey)) throw new LineFailure("the Back key counts once a frame: a second back goes in a frame of its own");
        steps.Add(new BackKey());
    }

    public void Type(InputField field, string text) => steps.Add(new Typing(field, text));

    /// <summary>Queues the gathered input and runs one frame with it.</summary>
    public void Run(HeadlessHost host)
    {
        var queue = host.Runtime.Input;
        input = queue;
        // The pointer comes up over the object pressed by then: the one the last press went down on.
        var pressed = queue.Pressed;
        foreach (var step in steps)
        {
            switch (step)
            {
                case Down d:
                    queue.PointerDown(d.Target);
                    pressed = d.Target;
                    break;
                case Up u:
                    queue.PointerUp(u.Outside ? null : pressed);
                    pressed = null;
                    break;
                case BackKey:
                    queue.BackKey();
                    break;
                case Typing t:
                    // Typed text replaces the selection: all of it, so the field ends up holding the text.
                    queue.EditField(FieldKey.SelectAll);
                    if (t.Text.Length > 0) queue.TypeText(t.Text);
                    else queue.Backspace();
                    break;
            }
        }
        queue.PressResolved += OnPress;
        queue.PointerUpResolved += OnPointerUp;
        queue.BackKeyResolved += OnBack;
        queue.FieldEdited += OnEdit;
        try
        {
            resolved = 0;
            FocusNextTyping();
            host.Frame();
        }
        finally
        {
            queue.PressResolved -= OnPress;
            queue.PointerUpResolved -= OnPointerUp;
            queue.BackKeyResolved -= OnBack;
            queue.FieldEdited -= OnEdit;
            input = null;
        }
    }

    private void OnPress(GameObject target) => Resolved(s => s is Down d && d.Target == target);
    private void OnPointerUp(GameObject pressed, bool over) => Resolved(s => s is Up);
    private void OnBack() => Resolved(s => s is BackKey);
    private void OnEdit(InputField field) => Resolved(s => s is Typing t && t.Field == field);

    // An input the engine dropped (a press on an object an earlier tap hid) has no event: the next one that
    // matches is the one resolved now.
    private void Resolved(Predicate<Step> matches)
    {
        for (int i = resolved; i < steps.Count; i++)
        {
            if (!matches(steps[i])) continue;
            resolved = i + 1;
            FocusNextTyping();
            return;
        }
    }

    private void FocusNextTyping()
    {
        for (int i = resolved; i < steps.Count; i++)
        {
            if (steps[i] is not Typing t) continue;
            input!.Focused = t.Field;
            return;
        }
    }
}
