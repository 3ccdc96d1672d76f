using System.Collections.Concurrent;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Enemy;

namespace Brintel.Game.Tests.Support;

/// <summary>
/// The main scene as a new process starts it, optionally with a data folder (where the signed-in user is
/// kept) and a clock for the daily reward. Nothing has run yet: the first frame starts the scene.
/// </summary>
internal sealed class AccountGame
{
    public AccountGame(IPreferenceStore? prefs = null, string? dataDir = null, GameSettings? settings = null,
        Func<DateTime>? clock = null)
    {
        Host = new HeadlessHost(prefs ?? new MemoryPreferenceStore())
            .Start(BrintelGame.Description(settings ?? new GameSettings()), dataDir);
        if (clock != null) Rewards.clock = clock;
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public IPreferenceStore Prefs => Host.Prefs;
    public Scene Scene => Runtime.ActiveScene!;
    public AnonymousAuth Auth => AnonymousAuth.DefaultInstance!;
    public ZavUvare Controller => One<ZavUvare>();
    public DailyRewards Rewards => One<DailyRewards>();
    public IReadOnlyList<string> Log => Runtime.Log.Lines;

    public T One<T>() where T : class => Scene.AllObjects().Select(o => o.GetComponent<T>()).Single(c => c != null)!;

    public GameObject Object(string name) => Scene.AllObjects().Single(o => o.Name == name);
    public string Label(string name) => Object(name).GetComponent<Label>()!.Text;
    public bool Shown(string name) => Object(name).ActiveInHierarchy;

    public void Frame(int n = 1) => Host.Frame(n);
    public void Tap(string name) => Host.Tap(Object(name));

    /// <summary>Runs frames until the sign-in and everything waiting on it are done.</summary>
    public void Settle() => Assert.True(Host.Settle(TimeSpan.FromSeconds(10)), "background work did not finish");
}

/// <summary>
/// A task scheduler that runs nothing until told to: continuations attached while it is current wait in it,
/// so a test decides when they run on its own thread.
/// </summary>
internal sealed class HeldScheduler : TaskScheduler
{
    private readonly ConcurrentQueue<Task> queue = new();

    public int Waiting => queue.Count;

    /// <summary>Runs <paramref name="action"/> now, on this thread, with this scheduler current.</summary>
    public void RunAsCurrent(Action action)
    {
        var task = Task.Factory.StartNew(action, CancellationToken.None, TaskCreationOptions.None, this);
        Assert.True(queue.TryDequeue(out var queued) && queued == task);
        TryExecuteTask(task);
        task.GetAwaiter().GetResult();
    }

    public void WaitFor(int count) =>
        Assert.True(SpinWait.SpinUntil(() => queue.Count >= count, TimeSpan.FromSeconds(10)), "nothing was queued");

    public void RunWaiting()
    {
        while (queue.TryDequeue(out var task)) TryExecuteTask(task);
    }

    protected override void QueueTask(Task task) => queue.Enqueue(task);
    protected override bool TryExecuteTaskInline(Task task, bool taskWasPreviouslyQueued) => false;
    protected override IEnumerable<Task> GetScheduledTasks() => queue.ToArray();
}
