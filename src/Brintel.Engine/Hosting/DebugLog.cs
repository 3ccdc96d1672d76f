namespace Brintel.Engine;

/// <summary>The development log: one line per message, kept in order and handed to the host's sinks.</summary>
public sealed class DebugLog
{
    private readonly List<string> lines = new();
    private readonly object gate = new();
    private int readUpTo;

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    public void Write(string message)
    {
        lock (gate) lines.Add(message);
        LineWritten?.Invoke(message);
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    /// <summary>The lines written since the previous call.</summary>
    public IReadOnlyList<string> TakeNew()
    {
        lock (gate)
        {
            var fresh = lines.Skip(readUpTo).ToArray();
            readUpTo = lines.Count;
            return fresh;
        }
    }
}
