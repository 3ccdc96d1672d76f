namespace Brintel.Engine;

/// <summary>
/// The development log: one line per message, handed to the host's sinks. Only the newest
/// <see cref="Kept"/> lines stay in memory (a game can write a line every frame for hours).
/// </summary>
public sealed class DebugLog
{
    /// <summary>How many of the newest lines are kept.</summary>
    public const int Kept = 4096;

    private readonly LineFeed lines = new(Kept);

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    public void Write(string message)
    {
        lines.Add(message);
        LineWritten?.Invoke(message);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines => lines.All;

    /// <summary>The lines written since the previous call; of more than <see cref="Kept"/>, the newest.</summary>
    public IReadOnlyList<string> TakeNew() => lines.TakeNew();
}
