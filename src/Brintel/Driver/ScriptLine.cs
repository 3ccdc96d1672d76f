namespace Brintel.Driver;

/// <summary>
/// One line of a scenario: its command word and a cursor over its arguments. Words are separated by white
/// space; an argument that needs spaces can be written as a JSON string ("Panel (1)").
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
