namespace Brintel.Engine;

/// <summary>Where a text may be cut short: never between the two halves of a surrogate pair.</summary>
public static class TextCut
{
    /// <summary>How many of the first <paramref name="most"/> units of <paramref name="text"/> can be kept without splitting a pair.</summary>
    public static int KeptLength(ReadOnlySpan<char> text, int most)
    {
        if (text.Length <= most) return text.Length;
        return most > 0 && char.IsHighSurrogate(text[most - 1]) ? most - 1 : most;
    }

    /// <summary>The text, or its first units up to <paramref name="most"/> without splitting a pair.</summary>
    public static string Prefix(string text, int most) => text.Length <= most ? text : text[..KeptLength(text, most)];

    /// <summary>
    /// The text, or when it is longer than <paramref name="most"/> its start followed by how long it was, for a
    /// log line that must stay short.
    /// </summary>
    public static string Shortened(string text, int most) =>
        text.Length <= most ? text : $"{Prefix(text, most)}… ({text.Length} characters in all)";
}
