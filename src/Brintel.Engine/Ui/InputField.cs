namespace Brintel.Engine;

/// <summary>
/// A text entry control: what the player types or pastes, within a character limit, shown masked for
/// secrets; every edit runs the actions the scene bound to it.
/// </summary>
public sealed class InputField : Component
{
    private List<Action> editActions = new();
    private string text = "";

    public string Text => text;
    public string Placeholder { get; set; } = "";

    /// <summary>Most 16-bit text units the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shows every character as a dot (passwords).</summary>
    public bool Masked { get; set; }

    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 24;

    public IReadOnlyList<Action> EditActions => editActions;

    public void OnEdit(Action action) => editActions.Add(action);

    /// <summary>What the field shows: its text, or one dot per character when masked.</summary>
    public string DisplayText => Masked ? new string('•', System.Globalization.StringInfo.ParseCombiningCharacters(text).Length) : text;

    /// <summary>Replaces the text as the player would (limit applied, edit actions run).</summary>
    public void SetTextAsPlayer(string value) => Edit(Limit(value));

    /// <summary>Sets the text from the scene or code; no edit actions run.</summary>
    public void SetText(string value) => text = Limit(value);

    internal void Type(string typed)
    {
        if (!Interactable) return;
        // Line breaks and other control characters never enter a single-line field.
        var clean = new string(typed.Where(ch => !char.IsControl(ch)).ToArray());
        if (clean.Length == 0) return;
        Edit(Limit(text + clean));
    }

    internal void EraseLast()
    {
        if (!Interactable || text.Length == 0) return;
        int cut = text.Length >= 2 && char.IsLowSurrogate(text[^1]) && char.IsHighSurrogate(text[^2]) ? 2 : 1;
        Edit(text[..^cut]);
    }

    private void Edit(string value)
    {
        if (value == text) return;
        text = value;
        var runtime = Runtime;
        foreach (var a in editActions.ToArray())
        {
            if (runtime != null) runtime.Guard(a);
            else a();
        }
    }

    private string Limit(string value)
    {
        if (CharacterLimit <= 0 || value.Length <= CharacterLimit) return value;
        int n = CharacterLimit;
        if (char.IsHighSurrogate(value[n - 1])) n--; // never split a pair
        return value[..n];
    }

    // A copied field runs its edit actions on the copies of the behaviours they were bound to.
    protected internal override void OnCloned(Func<object?, object?> map) =>
        editActions = editActions.Select(a => Cloner.Rebind(a, map)).ToList();
}
