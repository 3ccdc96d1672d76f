using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

/// <summary>A store on a real, nearly full disk: the room goes to the save, never to the previous good copy.</summary>
public class FullDiskTests
{
    /// <summary>About 21 KB on disk, as a rack of cards and a long play leave it.</summary>
    private static void Fill(FilePreferenceStore store)
    {
        for (int i = 0; i < 360; i++)
            store.SetInt($"a key of a store that has grown over a long play {i:000}", i);
    }

    [Theory]
    [InlineData(false, 36 * 1024)] // no copy yet: refreshing it first took the room the save needed
    [InlineData(true, 16 * 1024)]  // an older copy beside it, the disk filled from outside
    public void Every_save_reaches_the_disk_while_it_has_room_for_the_save_alone(bool copyBeside, int free)
    {
        using var disk = new SmallDisk();
        var log = new List<string>();
        using (var store = FilePreferenceStore.Open(disk.Data, log.Add))
        {
            Fill(store);
            store.SetInt("taps", 0);
            Assert.True(store.Flush());
            if (copyBeside)
            {
                store.SetInt("taps", -1);
                Assert.True(store.Flush());
                Assert.True(File.Exists(store.FilePath + ".bak"));
            }
            Assert.InRange(new FileInfo(store.FilePath).Length, 20_000, 21 * 1024);
            disk.Leave(free);

            for (int taps = 1; taps <= 5; taps++)
            {
                store.SetInt("taps", taps);
                Assert.True(store.Flush(), string.Join("\n", log));
            }
            Assert.Null(store.SaveProblem);
            Assert.StartsWith($"Could not keep the previous good copy {store.FilePath}.bak: the disk ", Assert.Single(log), StringComparison.Ordinal);

            // With room again the copy is kept again.
            disk.Empty();
            store.SetInt("taps", 6);
            Assert.True(store.Flush());
            Assert.Equal("The previous good copy of the preferences is kept again.", log[^1]);
        }
        Assert.DoesNotContain(Directory.GetFiles(disk.Data), f => f.EndsWith(".new", StringComparison.Ordinal));
        using (var reopened = FilePreferenceStore.Open(disk.Data))
            Assert.Equal(6, reopened.GetInt("taps"));

        // A damaged file falls back to that copy.
        File.WriteAllText(Path.Combine(disk.Data, "prefs.dat"), "damaged");
        using var restored = FilePreferenceStore.Open(disk.Data);
        Assert.Equal(5, restored.GetInt("taps"));
    }
}
