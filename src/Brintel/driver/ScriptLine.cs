namespace Brintel.Driver;

/// <summary>
/// One line of a scenario: its command word and a cursor over its arguments. Words are separated by white
/// space; any argument can be written as a JSON string ("Panel (1)"), and one that is not a plain word must be
/// (see <see cref="Word"/>).
/// </summary>
internal sealed class ScriptLine
{
    private ScriptLine(string text, string command, string arguments)
    {
        Text = text;
        Command = command;
        Arguments = arguments;
    }

    /// <summary>The line as written, trimmed; queries echo it.</summary>
    public string Text { get; }
    public string Command { get; }

    /// <summary>Everything after the command word and the white space that follows it, untrimmed at the end.</summary>
    public string Arguments { get; }

    public bool IsBlank => Command.Length == 0;

    /// <summary>Splits a raw line; blank lines and comments (# ...) come back with an empty command.</summary>
    public static ScriptLine Parse(string raw)
    {
        string text = raw.Trim();
        if (text.Length == 0 || text[0] == '#') return new ScriptLine(text, "", "");
        string lead = raw.TrimStart();
        int space = 0;
        while (space < lead.Length && !char.IsWhiteSpace(lead[space])) space++;
        int args = space;
        while (args < lead.Length && char.IsWhiteSpace(lead[args])) args++;
        return new ScriptLine(text, lead[..space], lead[args..]);
    }

    public ArgumentCursor Args() => new(Arguments, Command);

    /// <summary>
    /// How a script writes <paramref name="word"/> so that the driver reads back exactly this one word, where a
    /// word or the rest of a line goes: as it is when it is plain, otherwise as a JSON string.
    /// </summary>
    public static string Word(string word) => IsPlain(word) ? word : Json.String(word);

    // Plain: read back unchanged as a word, and no part of it can be taken for the arrow of an expect line.
    private static bool IsPlain(string word)
    {
        if (word.Length == 0 || word[0] == '"' || word.Contains("=>", StringComparison.Ordinal)) return false;
        foreach (char c in word)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || char.IsSurrogate(c)) return false;
        return true;
    }

    /// <summary>
    /// Where <c>=&gt;</c> first stands outside a JSON string that opens a word, or -1: the end of an expect
    /// line's query, so that a quoted key or name may hold the arrow itself.
    /// </summary>
    public static int Arrow(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '"' && (i == 0 || char.IsWhiteSpace(text[i - 1])) && Json.TryReadString(text, i, out _, out int end))
                i = end - 1;
            else if (text[i] == '=' && i + 1 < text.Length && text[i + 1] == '>')
                return i;
        }
        return -1;
    }
}

/// <summary>Takes a line's arguments one by one, failing the line with a clear reason when they do not fit.</summary>
internal sealed class ArgumentCursor(string text, string command)
{
    private int pos;

    public bool AtEnd
    {
        get
        {
            SkipSpace();
            return pos >= text.Length;
        }
    }

    /// <summary>The next word, or the next JSON string; null at the end.</summary>
    public string? TryWord()
    {
        SkipSpace();
        if (pos >= text.Length) return null;
        if (text[pos] == '"')
        {
            if (!Json.TryReadString(text, pos, out string value, out int end)
                || (end < text.Length && !char.IsWhiteSpace(text[end])))
                throw new LineFailure($"{command}: {text[pos..].TrimEnd()} is not a well-formed JSON string");
            pos = end;
            return value;
        }
        int start = pos;
        while (pos < text.Length && !char.IsWhiteSpace(text[pos])) pos++;
        return text[start..pos];
    }

    public string Word(string what) => TryWord() ?? throw new LineFailure($"{command} needs {what}");

    /// <summary>The rest of the line, trimmed, as one argument (a JSON string is decoded); "" when nothing is left.</summary>
    public string Rest()
    {
        SkipSpace();
        string rest = text[pos..].TrimEnd();
        pos = text.Length;
        if (rest.StartsWith('"'))
        {
            if (!Json.TryReadString(rest, 0, out string value, out int end) || end != rest.Length)
                throw new LineFailure($"{command}: {rest} is not a well-formed JSON string");
            return value;
        }
        return rest;
    }

    /// <summary>
    /// The rest of the line exactly as written after the one white-space character that separates it from the
    /// previous argument (trailing spaces included); "" when nothing is left.
    /// </summary>
    public string RawRest()
    {
        if (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
        string rest = text[pos..];
        pos = text.Length;
        return rest;
    }

    public void End()
    {
        if (!AtEnd) throw new LineFailure($"{command}: unexpected '{text[pos..].TrimEnd()}'");
    }

    private void SkipSpace()
    {
        while (pos < text.Length && char.IsWhiteSpace(text[pos])) pos++;
    }
}
