/*
 * Pins down when timers and routines run, counted in frames of a headless game. Each test builds a
 * game with one probe, hangs work on the probe's start or tick callback, then runs frames and
 * compares what was recorded, either in a local list or in the game's journal. The callbacks must
 * be set before the first frame, because that frame runs the start callback. Several tests also
 * check that the runtime's timer and routine counts return to zero.
 */
using System.Collections;

namespace Brintel.Engine.Tests;

// Every game here runs at 0.25 s a frame, so frame n ends at n/4 s of game time and no sum is inexact.
public class TimerAndRoutineTests
{
    /// <summary>
    /// The build callback has run by the time the constructor returns, so the owner is set here
    /// although the object has not started yet.
    /// </summary>
    private static (TestGame Game, Probe Owner) OneOwner()
    {
        Probe owner = null!;
        var game = new TestGame((g, s) => owner = g.Add(s, "Owner"));
        return (game, owner);
    }

    /// <summary>
    /// Schedules from the start callback, so delays count from 0.25 s, the end of frame 1, and the
    /// result holds one frame number per call.
    /// </summary>
    private static List<int> FramesOfCalls(TestGame game, Probe owner, Action<Action> schedule, int frames)
    {
        var calls = new List<int>();
        owner.WhenStarted = p => schedule(() => calls.Add(p.Frame));
        game.Frame(frames);
        return calls;
    }

    [Theory]
    [InlineData(1f, 0.5f, new[] { 5, 7, 9 })]   // started at 0.25 s: calls at 1.25, 1.75, 2.25 s
    [InlineData(0f, 1f, new[] { 1, 5, 9 })]     // no delay: the frame that started it
    [InlineData(0.1f, 0.25f, new[] { 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void A_repeating_timer_calls_first_after_its_delay_then_every_period(float delay, float period, int[] frames)
    {
        var (game, owner) = OneOwner();
        Assert.Equal(frames, FramesOfCalls(game, owner, call => owner.Every(delay, period, call), 10));
    }

    [Fact]
    public void A_timer_without_delay_runs_in_the_same_frame_after_the_ticks()
    {
        var (game, owner) = OneOwner();
        game.Add(game.Scene, "Other");
        owner.WhenStarted = p => p.Every(0, 10, () => p.Note("timer"));
        // The one-shot is scheduled during the tick, later than the repeating timer, and is
        // expected after it in that same frame. Clearing the callback keeps the second frame free
        // of new timers.
        owner.WhenTicked = p =>
        {
            p.After(0, () => p.Note("one-shot"));
            p.WhenTicked = null;
        };
        game.Journal.Take();

        Assert.Equal(["Owner.start", "Other.start", "Owner.tick", "Other.tick", "Owner.timer", "Owner.one-shot"], game.Run());
        Assert.Equal(["Owner.tick", "Other.tick"], game.Run());
    }

    [Fact]
    public void A_long_frame_catches_up_on_every_call_it_spans()
    {
        var (game, owner) = OneOwner();
        var calls = new List<double>();
        owner.WhenStarted = p => p.Every(0.5f, 1, () => calls.Add(p.Now));
        game.Frame(); // started at 0.25 s: due at 0.75, 1.75, 2.75, 3.75 s

        game.Host.FrameTime = 3;
        game.Frame();
        // The long frame ends at 3.25 s and covers three due times; each call sees the frame's end
        // as the time, not its own due time.
        Assert.Equal([3.25, 3.25, 3.25], calls);

        game.Host.FrameTime = 0.25f;
        game.Frame(2);
        // The next call comes at 3.75 s, so the period is counted from the due times and not from
        // the late frame.
        Assert.Equal([3.25, 3.25, 3.25, 3.75], calls);
    }

    [Fact]
    public void A_one_shot_timer_calls_once()
    {
        var (game, owner) = OneOwner();
        // Started at 0.25 s, due at 0.75 s, which is the end of frame 3.
        Assert.Equal([3], FramesOfCalls(game, owner, call => owner.After(0.5f, call), 8));
        Assert.Equal(0, game.Runtime.Timers.Count);
    }

    private static readonly string[] Callbacks = [".create", ".enable", ".start", ".tick"];

    /// <summary>What the test's own code wrote, without the callbacks around it.</summary>
    private static IEnumerable<string> Notes(IEnumerable<string> entries) =>
        entries.Where(e => !Callbacks.Any(e.EndsWith));

    /// <summary>
    /// Runs up to the yield inside the Run call, which is why its first note lands between "before"
    /// and "after".
    /// </summary>
    private static IEnumerator WaitThenNote(Probe p, object? wait)
    {
        p.Note($"first step in frame {p.Frame}");
        yield return wait;
        p.Note($"resumed in frame {p.Frame}");
    }

    /// <summary>
    /// Resume frames for a routine begun in frame 1: a wait of 0.5 ends at 0.75 s, frame 3, and a
    /// wait of 1 at 1.25 s, frame 5. Null and zero both cost one frame.
    /// </summary>
    public static TheoryData<string, int> Waits => new()
    {
        { "null", 2 },
        { "0", 2 },
        { "0.5", 3 },
        { "1", 5 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_runs_its_first_step_at_once_and_resumes_on_game_time(string wait, int resumeFrame)
    {
        var (game, owner) = OneOwner();
        object? yielded = wait == "null" ? null : new WaitForSeconds(float.Parse(wait, System.Globalization.CultureInfo.InvariantCulture));
        owner.WhenTicked = p =>
        {
            p.Note("before");
            p.Run(WaitThenNote(p, yielded));
            p.Note("after");
            p.WhenTicked = null;
        };

        game.Frame(8);

        Assert.Equal(
            ["Owner.before", "Owner.first step in frame 1", "Owner.after", $"Owner.resumed in frame {resumeFrame}"],
            Notes(game.Journal.Entries));
        Assert.Equal(0, game.Runtime.Routines.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waiting_for_a_task_resumes_in_the_first_frame_after_it_completes(bool fails)
    {
        var (game, owner) = OneOwner();
        // With this option, completing the task does not run its continuations inline on the
        // test's thread.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        Routine routine = null!;
        owner.WhenStarted = p => routine = p.Run(Request(p, answer.Task));
        game.Frame(3);
        Assert.True(game.Runtime.Routines.AnyWaitingForTask);
        Assert.Equal(["Owner.sent"], Notes(game.Journal.Entries));

        if (fails) answer.SetException(new HttpRequestException("no route"));
        else answer.SetResult("200 OK");
        game.Journal.Take();

        // Completing the task writes nothing by itself; the routine goes on within the next frame,
        // after the tick.
        Assert.Equal(["Owner.tick", fails ? "Owner.failed: no route" : "Owner.answer 200 OK"], game.Run());
        Assert.True(routine.IsFinished);
        Assert.False(game.Runtime.Routines.AnyWaitingForTask);

        static IEnumerator Request(Probe p, Task<string> request)
        {
            p.Note("sent");
            yield return new WaitForTask(request);
            // The fault is tested first because reading Result of a failed task throws.
            p.Note(request.IsFaulted ? "failed: " + request.Exception!.InnerException!.Message : "answer " + request.Result);
        }
    }

    [Fact]
    public void Timers_and_routines_stop_with_their_owners_object_and_run_on_while_it_is_only_hidden()
    {
        var (game, parent) = OneOwner();
        var owner = game.Add(parent.GameObject, "Child");
        var calls = new List<string>();
        owner.WhenStarted = p =>
        {
            // A period equal to the frame time gives one call a frame, to match the routine's one
            // step.
            p.Every(0, 0.25f, () => calls.Add("timer"));
            p.Run(Forever(calls));
        };
        game.Frame();
        calls.Clear();

        parent.GameObject.SetActive(false); // the engine's choice: hiding stops neither
        game.Frame();
        Assert.Equal(["timer", "routine"], calls);

        parent.GameObject.SetActive(true);
        game.Runtime.Destroy(parent.GameObject); // the owner goes with its parent
        calls.Clear();
        game.Frame(); // still there for the rest of this frame
        Assert.Equal(["timer", "routine"], calls);
        game.Frame(3);
        // Three more frames add nothing, though neither the timer nor the endless routine would
        // have stopped by itself.
        Assert.Equal(["timer", "routine"], calls);
        Assert.Equal((0, 0), (game.Runtime.Timers.Count, game.Runtime.Routines.Count));

        static IEnumerator Forever(List<string> calls)
        {
            while (true)
            {
                yield return null;
                calls.Add("routine");
            }
        }
    }
}
