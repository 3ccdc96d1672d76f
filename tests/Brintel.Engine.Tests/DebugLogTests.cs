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

    private static void Write(DebugLog log, int from, int count)
    {
        foreach (var line in Numbers(from, count)) log.Write(line);
    }

    private static string[] Numbers(int from, int count) => Enumerable.Range(from, count).Select(i => $"{i}").ToArray();
}
