namespace Brintel.Engine;

/// <summary>
/// Lines that arrive over time and are read either whole or as what came since the last read: the debug log,
/// the notices the game posted, the addresses it opened, the sounds it played. Safe to add to from any thread.
/// With a limit, only the newest lines stay, in a ring that once full costs nothing per line beyond the line.
/// </summary>
public class LineFeed
{
    private readonly object gate = new();
    private readonly int limit;
    private readonly bool keepRead;
    private string[] ring = new string[16];
    private long written;
    private long readUpTo;

    /// <param name="limit">How many of the newest lines are kept; with none, every line.</param>
    /// <param name="keepRead">Whether lines once taken stay in <see cref="All"/>; a queue that is only ever
    /// taken from lets them go.</param>
    public LineFeed(int limit = int.MaxValue, bool keepRead = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        this.limit = limit;
        this.keepRead = keepRead;
    }

    public void Add(string line)
    {
        lock (gate)
        {
            if (written == ring.Length && ring.Length < limit) Array.Resize(ref ring, (int)Math.Min((long)ring.Length * 2, limit));
            ring[written % ring.Length] = line;
            written++;
        }
    }

    public void AddRange(IEnumerable<string> lines)
    {
        foreach (var line in lines) Add(line);
    }

    /// <summary>The kept lines, oldest first.</summary>
    public IReadOnlyList<string> All
    {
        get { lock (gate) return Since(0); }
    }

    /// <summary>The lines added since the previous call; of more than the limit, the newest.</summary>
    public IReadOnlyList<string> TakeNew()
    {
        lock (gate)
        {
            var fresh = Since(readUpTo);
            readUpTo = written;
            if (!keepRead)
            {
                Array.Clear(ring);
                written = readUpTo = 0;
            }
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
