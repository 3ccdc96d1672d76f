namespace Brintel.Game.Services;

/// <summary>The withdrawal notices this game has sent, each as its request body, for the hosts to show.</summary>
public sealed class PostedNotices
{
    private readonly List<string> bodies = new();
    private readonly object gate = new();
    private int readUpTo;

    public void Add(string body)
    {
        lock (gate) bodies.Add(body);
    }

    public IReadOnlyList<string> All
    {
        get { lock (gate) return bodies.ToArray(); }
    }

    /// <summary>The notices sent since the previous call.</summary>
    public IReadOnlyList<string> TakeNew()
    {
        lock (gate)
        {
            var fresh = bodies.Skip(readUpTo).ToArray();
            readUpTo = bodies.Count;
            return fresh;
        }
    }
}
