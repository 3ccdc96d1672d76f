namespace Brintel.Engine;

/// <summary>
/// The development log: one line per message, handed to the host's sinks. Only the newest
/// <see cref="Kept"/> lines stay in memory (a game can write a line every frame for hours), in a ring that,
/// once full, costs nothing per line beyond the line itself.
/// </summary>
public sealed class DebugLog
{
    /// <summary>How many of the newest lines are kept.</summary>
    public const int Kept = 4096;

    private readonly object gate = new();
    private string[] ring = new string[64];
    private long written;
    private long readUpTo;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    public void Write(string message)
    {
        lock (gate)
        {
            if (written == ring.Length && ring.Length < Kept) Array.Resize(ref ring, ring.Length * 2);
            ring[written % ring.Length] = message;
            written++;
        }
        LineWritten?.Invoke(message);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return Since(0); }
    }

    /// <summary>The lines written since the previous call; of more than <see cref="Kept"/>, the newest.</summary>
    public IReadOnlyList<string> TakeNew()
    {
        lock (gate)
        {
            var fresh = Since(readUpTo);
            readUpTo = written;
            return fresh;
        }
    }

    private string[] Since(long from)
    {
        from = Math.Max(from, written - ring.Length);
        var lines = new string[written - from];
        for (long i = from; i < written; i++) lines[i - from] = ring[i % ring.Length];
        return lines;
    }
}
