using System.Collections.Concurrent;

namespace Brintel.Engine;

/// <summary>
/// Work of the game that runs off the main thread (an HTTP request, a sign-in): tracked so that a host can
/// wait until nothing is in flight, and a queue of actions that worker threads hand back to the main thread.
/// </summary>
public sealed class BackgroundWork
{
    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<Task> tasks = new();
    private readonly object gate = new();

    /// <summary>Keeps count of a task until it completes.</summary>
    public void Track(Task task)
    {
        lock (gate) tasks.Add(task);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread during the next frame. Safe from any thread.</summary>
    public void Post(Action action) => posted.Enqueue(action);

    /// <summary>True while a tracked task runs or a posted action waits.</summary>
    public bool Busy
    {
        get
        {
            lock (gate)
            {
                tasks.RemoveAll(t => t.IsCompleted);
                return tasks.Count > 0 || !posted.IsEmpty;
            }
        }
    }

    internal void RunPosted(GameRuntime runtime)
    {
        while (posted.TryDequeue(out var a)) runtime.Guard(a);
    }
}
