/*
 * Fills one LineFeed from four tasks while the test itself keeps reading, then checks that nothing
 * was lost, doubled or reordered within a writer.
 */
namespace Brintel.Engine.Tests;

/// <summary>A feed read as it fills: each line is taken once, in the order it came, whoever wrote it.</summary>
public class LineFeedTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Lines_added_from_several_threads_while_read_are_each_taken_once_in_their_writers_order(bool keepRead)
    {
        var feed = new LineFeed(keepRead: keepRead);
        const int writers = 4, each = 5000;
        var taken = new List<string>();
        var writing = Enumerable.Range(0, writers)
            .Select(w => Task.Run(() => { for (int i = 0; i < each; i++) feed.Add($"{w}:{i}"); }))
            .ToArray();
        var all = Task.WhenAll(writing);
        while (!all.IsCompleted) taken.AddRange(feed.TakeNew());
        await all;
        // A writer may add lines between the loop's last read and its own end, so one more read is
        // needed once all have finished.
        taken.AddRange(feed.TakeNew());

        Assert.Equal(writers * each, taken.Count);
        // Only the order within a writer is fixed; lines of different writers may interleave.
        for (int w = 0; w < writers; w++)
            Assert.Equal(Enumerable.Range(0, each).Select(i => $"{w}:{i}"), taken.Where(l => l.StartsWith($"{w}:", StringComparison.Ordinal)));
        Assert.Equal(keepRead ? writers * each : 0, feed.All.Count);
        feed.Add("later");
        Assert.Equal(["later"], feed.TakeNew());
    }
}
