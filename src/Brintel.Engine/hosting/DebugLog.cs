namespace Brintel.Engine;

/// <summary>
/// The development log: one line per message, handed to the host's sinks whole. Only the newest lines stay in
/// memory, at most <see cref="Kept"/> of them and <see cref="KeptBytes"/> together (a game can write a line every
/// frame for hours, and a line may be long); a line longer than all of that is kept cut to fit.
/// </summary>
public sealed class DebugLog
{
    /// <summary>How many of the newest lines are kept.</summary>
    public const int Kept = 4096;

    /// <summary>How much memory the kept lines may take, as <see cref="LineFeed.Cost"/> counts it.</summary>
    public const long KeptBytes = 1 << 20;

    // The most of one line that is kept: with the note of its length, it still fits the whole budget.
    private const int LongestKept = (int)(KeptBytes / 2) - 256;

    private readonly LineFeed lines = new(Kept, KeptBytes);

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    public void Write(string message)
    {
        lines.Add(TextCut.Shortened(message, LongestKept));
        LineWritten?.Invoke(message);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines.All;

    /// <summary>The lines written since the previous call; of more than are kept, the newest.</summary>
    public IReadOnlyList<string> TakeNew() => lines.TakeNew();
}
