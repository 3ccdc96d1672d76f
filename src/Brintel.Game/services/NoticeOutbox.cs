using Brintel.Engine;

namespace Brintel.Game.Services;

/// <summary>
/// The withdrawal notices on their way to the operator, kept by the game rather than by the scene that made
/// them. A notice whose debit is not on disk yet waits here until the store says it is, so that leaving the
/// scene (a logout) cannot drop it: the coins were taken, and the operator must hear of them once. It is then
/// sent in the next frame, waiting notices in the order they were made. A game that ends first sends none of
/// them: they go out only on the game's own frames. Called on the main thread.
/// </summary>
public sealed class NoticeOutbox(NoticeSender sender, PostedNotices posted, BackgroundWork background, DebugLog log)
{
    private readonly Queue<Waiting> waiting = new();

    private sealed record Waiting(string Body, Task Durable, string ReleasedLine, TaskCompletionSource<string> Answer);

    /// <summary>
    /// Sends <paramref name="body"/> once <paramref name="durable"/> has completed: at once when it has, else in
    /// the first frame after, logging <paramref name="releasedLine"/> then. The task gives the server's answer
    /// (see <see cref="NoticeSender.PostAsync"/>); it never completes for a notice the game ended before sending.
    /// </summary>
    public Task<string> Send(string body, Task durable, string releasedLine)
    {
        // Those whose debits reached the disk meanwhile go first, in their order.
        SendDue();
        if (durable.IsCompleted)
            return Post(body);

        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        waiting.Enqueue(new Waiting(body, durable, releasedLine, answer));
        // Tracked by the game, not by a routine: a host that waits for work in flight waits for this one too.
        background.Track(answer.Task);
        durable.ContinueWith(_ => background.Post(SendDue), TaskScheduler.Default);
        return answer.Task;
    }

    private void SendDue()
    {
        while (waiting.TryPeek(out var next) && next.Durable.IsCompleted)
        {
            waiting.Dequeue();
            log.Write(next.ReleasedLine);
            Post(next.Body).ContinueWith(sent => next.Answer.SetResult(sent.Result), TaskScheduler.Default);
        }
    }

    private Task<string> Post(string body)
    {
        posted.Add(body);
        return sender.PostAsync(body);
    }
}
