using System.Globalization;

namespace Brintel.Engine;

/// <summary>How a key moves the caret of an input field.</summary>
public enum CaretMove { Left, Right, Home, End }

/// <summary>
/// A text entry control: what the player types or pastes, within a character limit, shown masked for
/// secrets; every edit runs the actions the scene bound to it. A caret and a selection say where typing
/// goes: typed text replaces the selection, or goes in at the caret.
/// </summary>
public sealed class InputField : Component
{
    private List<Action> editActions = new();
    private string text = "";
    private int caret, anchor;

    public string Text => text;
    public string Placeholder { get; set; } = "";

    /// <summary>Most 16-bit text units the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shows every character as a dot (passwords).</summary>
    public bool Masked { get; set; }

    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 24;

    /// <summary>The form's main control, which Enter in the field acts on as a click would.</summary>
    public GameObject? SubmitControl { get; set; }

    /// <summary>Where typing goes, in 16-bit text units from the start.</summary>
    public int Caret => caret;

    /// <summary>The selected range (start, length); empty when nothing is selected.</summary>
    public (int Start, int Length) Selection => (Math.Min(anchor, caret), Math.Abs(caret - anchor));

    public string SelectedText => text.Substring(Selection.Start, Selection.Length);

    public void OnEdit(Action action) => editActions.Add(action);

    /// <summary>What the field shows: its text, or one dot per character when masked.</summary>
    public string DisplayText => Masked ? new string('•', Elements(text)) : text;

    /// <summary>Where a place in the text lies in <see cref="DisplayText"/> (masking shows one dot per character).</summary>
    public int DisplayIndex(int index) => Masked ? Elements(text[..Math.Clamp(index, 0, text.Length)]) : Math.Clamp(index, 0, text.Length);

    /// <summary>Replaces the text as the player would (limit applied, edit actions run).</summary>
    public void SetTextAsPlayer(string value)
    {
        Edit(Limit(value));
        caret = anchor = text.Length;
    }

    /// <summary>Sets the text from the scene or code; no edit actions run.</summary>
    public void SetText(string value)
    {
        text = Limit(value);
        caret = anchor = text.Length;
    }

    internal void Type(string typed)
    {
        if (!Interactable) return;
        var (start, length) = Selection;
        int room = CharacterLimit > 0 ? Math.Max(0, CharacterLimit - (text.Length - length)) : int.MaxValue;
        var clean = Fitting(typed, room, out bool anyTyped);
        if (!anyTyped) return;
        if (clean.Length == 0 && length == 0) return;
        Replace(start, length, clean);
    }

    // What of the typed text goes in: line breaks and other control characters never enter a single-line field,
    // and only as much as the room takes is looked at or copied, so a paste of megabytes costs what fits.
    // Tells whether anything but control characters was typed at all.
    private static string Fitting(string typed, int room, out bool anyTyped)
    {
        var kept = new System.Text.StringBuilder(room < typed.Length ? room + 1 : typed.Length);
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            kept.Append(ch);
            // One more than the room tells whether the cut would split a pair.
            if (kept.Length > room) break;
        }
        anyTyped = kept.Length > 0;
        return TextCut.Prefix(kept.ToString(), room);
    }

    /// <summary>Backspace: the selection, or the character before the caret.</summary>
    internal void EraseLast()
    {
        if (!Interactable) return;
        if (Selection.Length > 0) Replace(Selection.Start, Selection.Length, "");
        else if (caret > 0) Replace(Step(caret, -1), caret - Step(caret, -1), "");
    }

    /// <summary>Delete: the selection, or the character after the caret.</summary>
    internal void EraseNext()
    {
        if (!Interactable) return;
        if (Selection.Length > 0) Replace(Selection.Start, Selection.Length, "");
        else if (caret < text.Length) Replace(caret, Step(caret, 1) - caret, "");
    }

    /// <summary>Moves the caret; with <paramref name="extend"/> the selection grows or shrinks with it.</summary>
    internal void MoveCaret(CaretMove move, bool extend)
    {
        var (start, length) = Selection;
        caret = move switch
        {
            CaretMove.Home => 0,
            CaretMove.End => text.Length,
            // An arrow without Shift lands on the selection's edge on its side.
            CaretMove.Left => length > 0 && !extend ? start : Step(caret, -1),
            _ => length > 0 && !extend ? start + length : Step(caret, 1),
        };
        if (!extend) anchor = caret;
    }

    internal void SelectAll()
    {
        anchor = 0;
        caret = text.Length;
    }

    /// <summary>Takes the selection out of the field and gives it back (cut).</summary>
    internal string CutSelection()
    {
        string cut = SelectedText;
        if (Interactable && cut.Length > 0) Replace(Selection.Start, Selection.Length, "");
        return cut;
    }

    private void Replace(int start, int length, string inserted)
    {
        string value = text[..start] + inserted + text[(start + length)..];
        caret = anchor = start + inserted.Length;
        Edit(value);
    }

    // The neighbouring caret place: a whole character at a time (a letter with its marks, an emoji sequence),
    // never inside one.
    private int Step(int at, int direction)
    {
        if (direction > 0) return at >= text.Length ? text.Length : at + StringInfo.GetNextTextElementLength(text, at);
        int before = 0;
        for (int i = 0; i < at; i += StringInfo.GetNextTextElementLength(text, i)) before = i;
        return before;
    }

    private void Edit(string value)
    {
        if (value == text) return;
        text = value;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        var runtime = Runtime;
        foreach (var a in editActions.ToArray())
        {
            if (runtime != null) runtime.Guard(a);
            else a();
        }
    }

    private string Limit(string value) => CharacterLimit <= 0 ? value : TextCut.Prefix(value, CharacterLimit);

    private static int Elements(string s) => StringInfo.ParseCombiningCharacters(s).Length;

    // A copied field runs its edit actions on the copies of the behaviours they were bound to.
    protected internal override void OnCloned(Func<object?, object?> map) =>
        editActions = Cloner.RebindAll(editActions, map);
}
