using System.Collections;

namespace Brintel.Engine;

/// <summary>Waits a number of seconds of game time inside a delayed routine.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits inside a delayed routine until a task has completed (with a result or a failure).</summary>
public sealed class WaitForTask(Task task)
{
    public Task Task { get; } = task;
}

/// <summary>A running delayed routine: an iterator the engine steps on game time.</summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator steps)
    {
        Owner = owner;
        Steps = steps;
    }

    public Behaviour Owner { get; }
    internal IEnumerator Steps { get; }
    internal double ResumeAt { get; set; }
    internal int SteppedInFrame { get; set; }
    internal Task? WaitingFor { get; set; }
    public bool IsFinished { get; internal set; }
}

/// <summary>
/// The delayed routines behaviours have started, resumed each frame after the timers once their wait is
/// over; a routine ends with its owner's object, not while the object is only hidden.
/// </summary>
public sealed class Routines
{
    private readonly GameRuntime runtime;
    private readonly List<Routine> running = new();
    private readonly List<Routine> due = new();

    internal Routines(GameRuntime runtime) => this.runtime = runtime;

    public int Count => running.Count;

    /// <summary>True while a routine waits for a task that has not completed yet.</summary>
    public bool AnyWaitingForTask => running.Exists(r => r.WaitingFor != null);

    /// <summary>The game time at which the earliest routine waiting on time resumes, or null when none does.</summary>
    public double? NextResume
    {
        get
        {
            double? at = null;
            foreach (var r in running)
                if (r.WaitingFor == null && (at == null || r.ResumeAt < at)) at = r.ResumeAt;
            return at;
        }
    }

    internal Routine Start(Behaviour owner, IEnumerator steps)
    {
        var r = new Routine(owner, steps);
        if (Step(r)) running.Add(r);
        return r;
    }

    /// <summary>Resumes every routine whose wait is over; a routine that already stepped in this frame waits for the next.</summary>
    internal void RunDue()
    {
        double now = runtime.Clock.Time;
        // A step may start or end routines: the frame walks the ones there when it began.
        due.AddRange(running);
        foreach (var r in due)
        {
            if (r.Owner.GameObject.IsDestroyed) { Finish(r); continue; }
            if (r.SteppedInFrame == runtime.Clock.FrameCount) continue;
            bool ready = r.WaitingFor is { } t ? t.IsCompleted : r.ResumeAt <= now + Timers.Tolerance;
            if (ready && !Step(r)) Finish(r);
        }
        due.Clear();
    }

    private void Finish(Routine r)
    {
        r.IsFinished = true;
        running.Remove(r);
    }

    // Runs one step; false when the routine has ended (or failed, which the guard logs).
    private bool Step(Routine r)
    {
        bool more = false;
        r.SteppedInFrame = runtime.Clock.FrameCount;
        runtime.Guard(() => more = r.Steps.MoveNext());
        r.WaitingFor = null;
        if (!more) { r.IsFinished = true; return false; }
        switch (r.Steps.Current)
        {
            case WaitForSeconds w: r.ResumeAt = runtime.Clock.Time + w.Seconds; break;
            case WaitForTask w: r.WaitingFor = w.Task; runtime.Background.Track(w.Task); break;
            default: r.ResumeAt = runtime.Clock.Time; break; // next frame
        }
        return true;
    }

    internal void RemoveOwnedBy(GameObject obj)
    {
        foreach (var r in running.FindAll(r => r.Owner.GameObject == obj)) Finish(r);
    }
}
