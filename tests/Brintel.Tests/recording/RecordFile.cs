namespace Brintel.Tests.Recording;

/// <summary>A session's record as it stands on disk while the game that writes it still runs.</summary>
internal static class RecordFile
{
    public static string Read(string path)
    {
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(read).ReadToEnd();
    }

    /// <summary>Waits until the file on disk holds what <paramref name="holds"/> asks; fails once <paramref name="within"/> has passed.</summary>
    public static string WaitFor(string path, Func<string, bool> holds, TimeSpan within, string what)
    {
        var deadline = DateTime.UtcNow + within;
        while (true)
        {
            string onDisk = Read(path);
            if (holds(onDisk)) return onDisk;
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"no {what} within {within.TotalSeconds} s; the file holds:\n{onDisk}");
            Thread.Sleep(20);
        }
    }
}
