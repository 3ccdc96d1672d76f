namespace Brintel.Engine;

/// <summary>
/// Lines that arrive over time and are read either whole or as what came since the last read: the debug log,
/// the notices the game posted, the addresses it opened, the sounds it played. Safe to add to from any thread.
/// With limits, only the newest lines stay, as many as the line limit allows and as the byte limit holds (the
/// newest line always stays), in a ring that once full costs nothing per line beyond the line.
/// </summary>
public class LineFeed
{
    private readonly object gate = new();
    private readonly int limit;
    private readonly long byteLimit;
    private readonly bool keepRead;
    private string?[] ring = new string?[16];
    // Absolute numbers: lines first..written-1 are kept, readUpTo is where the next TakeNew starts.
    private long first;
    private long written;
    private long readUpTo;
    private long bytes;

    /// <param name="limit">How many of the newest lines are kept; with none, every line.</param>
    /// <param name="byteLimit">How many bytes the kept lines may take on the heap (see <see cref="Cost"/>).</param>
    /// <param name="keepRead">Whether lines once taken stay in <see cref="All"/>; a queue that is only ever
    /// taken from lets them go.</param>
    public LineFeed(int limit = int.MaxValue, long byteLimit = long.MaxValue, bool keepRead = true)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        this.limit = limit;
        this.byteLimit = byteLimit;
        this.keepRead = keepRead;
    }

    /// <summary>What a line takes on the heap: two bytes a unit and the string's own header.</summary>
    public static long Cost(string line) => 24 + 2L * line.Length;

    public void Add(string line)
    {
        lock (gate)
        {
            if (written - first == ring.Length)
            {
                if (ring.Length < limit) Grow();
                else DropOldest();
            }
            ring[written % ring.Length] = line;
            written++;
            bytes += Cost(line);
            while (bytes > byteLimit && written - first > 1) DropOldest();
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

    /// <summary>The lines added since the previous call; of more than the limits keep, the newest.</summary>
    public IReadOnlyList<string> TakeNew()
    {
        lock (gate)
        {
            var fresh = Since(readUpTo);
            readUpTo = written;
            if (!keepRead)
            {
                Array.Clear(ring);
                first = written = readUpTo = bytes = 0;
            }
            return fresh;
        }
    }

    private void DropOldest()
    {
        long at = first % ring.Length;
        bytes -= Cost(ring[at]!);
        ring[at] = null;
        first++;
    }

    // Twice the room, the kept lines laid out again for the new length.
    private void Grow()
    {
        var larger = new string?[(int)Math.Min((long)ring.Length * 2, limit)];
        for (long i = first; i < written; i++) larger[i % larger.Length] = ring[i % ring.Length];
        ring = larger;
    }

    private string[] Since(long from)
    {
        from = Math.Max(from, first);
        var lines = new string[written - from];
        for (long i = from; i < written; i++) lines[i - from] = ring[i % ring.Length]!;
        return lines;
    }
}
