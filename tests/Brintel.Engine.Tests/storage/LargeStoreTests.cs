using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

/// <summary>A store near the largest the reader takes costs its bytes and its keys, not several copies of them.</summary>
public class LargeStoreTests
{
    private const int Keys = 240_000;

    // What a string of this many 16-bit units takes on the heap, header and terminator included.
    private static long StringBytes(int length) => (22 + 2L * length + 7) / 8 * 8;

    [Fact]
    public void Reading_and_writing_a_15_MB_store_allocates_its_file_its_keys_and_its_map_once()
    {
        using var dir = new TempDirectory();
        long keyBytes = 0;
        using (var store = FilePreferenceStore.Open(dir.Path))
        {
            for (int i = 0; i < Keys; i++)
            {
                string key = $"key number {i:0000000} of a large store, with \\ and é";
                store.SetInt(key, i);
                keyBytes += StringBytes(key.Length);
            }
            store.SetFloat("volume", 0.5f);
            Assert.True(store.Flush());
        }
        long fileBytes = new FileInfo(dir.File("prefs.dat")).Length;
        Assert.InRange(fileBytes, 14_000_000, DurableFile.MaxBytes);

        // The map: an entry and a bucket per key, with room for growth to the next prime.
        long mapBytes = Keys * (32L + 4) * 11 / 10;
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var reopened = FilePreferenceStore.Open(dir.Path);
        long opening = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(opening, fileBytes + keyBytes, fileBytes + keyBytes + mapBytes + (1 << 20));
        Assert.Equal(Keys - 1, reopened.GetInt($"key number {Keys - 1:0000000} of a large store, with \\ and é"));
        Assert.Equal(0.5f, reopened.GetFloat("volume"));

        // A save: the snapshot of the entries (a key reference and a value each) and the new file, nothing more.
        reopened.SetInt("taps", 1);
        before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(reopened.Flush());
        long saving = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.InRange(saving, fileBytes, fileBytes + (Keys + 2) * 24L + (1 << 20));
    }
}
