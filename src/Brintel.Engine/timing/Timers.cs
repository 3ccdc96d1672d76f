namespace Brintel.Engine;

/// <summary>Operations called on game time: first after a delay, then (for repeating ones) every period.</summary>
public sealed class Timers
{
    // Game time is a sum of frame times; a due time this close counts as reached.
    internal const double Tolerance = 1e-9;

    private sealed class Entry
    {
        public required Behaviour Owner;
        public required Action Action;
        public double Due;
        public double? Period;
        public long Order;
    }

    private readonly GameRuntime runtime;
    private readonly List<Entry> entries = new();
    private long nextOrder;

    internal Timers(GameRuntime runtime) => this.runtime = runtime;

    public int Count => entries.Count;

    /// <summary>The game time at which the earliest call is due, or null when none waits.</summary>
    public double? NextDue
    {
        get
        {
            double? due = null;
            foreach (var e in entries)
                if (!e.Owner.GameObject.IsDestroyed && (due == null || e.Due < due)) due = e.Due;
            return due;
        }
    }

    internal void Add(Behaviour owner, Action action, float delay, float? period)
    {
        entries.Add(new Entry
        {
            Owner = owner, Action = action, Due = runtime.Clock.Time + delay,
            Period = period is > 0 ? period : null, Order = nextOrder++,
        });
    }

    /// <summary>Runs every call that is due, earliest first; a repeating timer catches up within one frame.</summary>
    internal void RunDue()
    {
        double now = runtime.Clock.Time;
        while (true)
        {
            entries.RemoveAll(e => e.Owner.GameObject.IsDestroyed);
            Entry? next = null;
            foreach (var e in entries)
                if (e.Due <= now + Tolerance && (next == null || e.Due < next.Due || (e.Due == next.Due && e.Order < next.Order)))
                    next = e;
            if (next == null) return;
            if (next.Period is { } p) next.Due += p;
            else entries.Remove(next);
            runtime.Guard(next.Action);
        }
    }

    internal void RemoveOwnedBy(GameObject obj) => entries.RemoveAll(e => e.Owner.GameObject == obj);
}
