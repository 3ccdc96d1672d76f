namespace Brintel.Engine.Tests;

/// <summary>The in-memory debug log keeps a bounded tail and hands each line to a reader once.</summary>
public class DebugLogTests
{
    [Fact]
    public void Only_the_newest_lines_are_kept_and_a_reader_gets_each_once()
    {
        var log = new DebugLog();
        Write(log, 0, 10);
        Assert.Equal(Numbers(0, 10), log.TakeNew());
        Write(log, 10, 5);
        Assert.Equal(Numbers(10, 5), log.TakeNew());
        Assert.Empty(log.TakeNew());

        // Far more than the bound before the next read: the reader gets the newest, in order.
        int many = DebugLog.Kept * 2 + 7;
        Write(log, 15, many);
        Assert.Equal(Numbers(15 + many - DebugLog.Kept, DebugLog.Kept), log.TakeNew());
        Assert.Equal(Numbers(15 + many - DebugLog.Kept, DebugLog.Kept), log.Lines);

        Write(log, 15 + many, 3);
        Assert.Equal(Numbers(15 + many, 3), log.TakeNew());
        Assert.Equal(DebugLog.Kept, log.Lines.Count);
        Assert.Equal($"{15 + many + 2}", log.Lines[^1]);
    }

    [Fact]
    public void A_full_log_allocates_nothing_per_line()
    {
        var log = new DebugLog();
        string line = "Ready";
        for (int i = 0; i < DebugLog.Kept; i++) log.Write(line);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100_000; i++) log.Write(line);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(DebugLog.Kept, log.Lines.Count);
    }

    [Fact]
    public void Long_lines_are_kept_within_the_byte_bound_and_reach_the_sinks_whole()
    {
        var log = new DebugLog();
        var sunk = new List<string>();
        log.LineWritten += sunk.Add;
        // As 4,500 withdrawals answered with 64 KB each would log them.
        string answer = new('x', 64 * 1024);
        for (int i = 0; i < 4500; i++) log.Write(i % 2 == 0 ? answer : $"{i}");

        Assert.InRange(log.Lines.Sum(LineFeed.Cost), 1, DebugLog.KeptBytes);
        Assert.Equal("4499", log.Lines[^1]);
        Assert.Equal(answer, log.Lines[^2]);
        Assert.Equal(log.Lines, log.TakeNew());
        Assert.Equal(4500, sunk.Count);

        // One line longer than the whole bound is kept cut, at a whole character, with its length.
        string huge = "a" + string.Concat(Enumerable.Repeat("\U0001F600", (int)DebugLog.KeptBytes));
        log.Write(huge);
        string kept = Assert.Single(log.TakeNew());
        Assert.InRange(LineFeed.Cost(kept), 1, DebugLog.KeptBytes);
        Assert.EndsWith($"\U0001F600… ({huge.Length} characters in all)", kept, StringComparison.Ordinal);
        Assert.StartsWith(kept[..^$"… ({huge.Length} characters in all)".Length], huge, StringComparison.Ordinal);
        Assert.Same(huge, sunk[^1]);
    }

    private static void Write(DebugLog log, int from, int count)
    {
        foreach (var line in Numbers(from, count)) log.Write(line);
    }

    private static string[] Numbers(int from, int count) => Enumerable.Range(from, count).Select(i => $"{i}").ToArray();
}
