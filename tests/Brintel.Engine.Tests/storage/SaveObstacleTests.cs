/*
 * Puts obstacles in the way of a store's writer and checks that saves still get through, then
 * checks that writes without a change cost nothing. Plant places folders and links at the names
 * the writer uses: prefs.dat, its .bak copy and the .new files of both. The saves that follow must
 * succeed, leave files outside the folder alone and keep the previous version as the copy, or log
 * once that they could not. The last test uses WriteCount and the file's inode and time to tell
 * whether a write took place.
 */
using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

/// <summary>What stands in the writer's way in the data folder, and what a write that changes nothing costs.</summary>
public class SaveObstacleTests
{
    // Each leaves the folder as a crash, a stray copy or a planted link could, after a store held level 1.
    public static TheoryData<string> Obstacles =>
    [
        "folder at prefs.dat.new", "folder at prefs.dat.bak.new", "folder full of files at prefs.dat.bak",
        "dangling link at prefs.dat", "link at prefs.dat.new", "link at prefs.dat.bak.new",
    ];

    /// <summary>
    /// Expects a folder in which prefs.dat and prefs.dat.bak both exist. Cases that take over one
    /// of these names delete the real file first, as a folder or link cannot be created over it.
    /// </summary>
    private static void Plant(TempDirectory dir, string obstacle, string outside)
    {
        switch (obstacle)
        {
            case "folder at prefs.dat.new": Directory.CreateDirectory(dir.File("prefs.dat.new")); break;
            case "folder at prefs.dat.bak.new": Directory.CreateDirectory(dir.File("prefs.dat.bak.new")); break;
            case "folder full of files at prefs.dat.bak":
                File.Delete(dir.File("prefs.dat.bak"));
                Directory.CreateDirectory(dir.File("prefs.dat.bak"));
                // With a file inside, the folder cannot be replaced by a rename or removed as an
                // empty one, so the writer has to move it away whole.
                File.WriteAllText(Path.Combine(dir.File("prefs.dat.bak"), "inside"), "kept");
                break;
            case "dangling link at prefs.dat":
                File.Delete(dir.File("prefs.dat"));
                // The target lies in folders that do not exist, so a write that followed the link
                // would fail instead of creating a file there.
                File.CreateSymbolicLink(dir.File("prefs.dat"), dir.File("nowhere/at/all"));
                break;
            case "link at prefs.dat.new": File.CreateSymbolicLink(dir.File("prefs.dat.new"), outside); break;
            case "link at prefs.dat.bak.new": File.CreateSymbolicLink(dir.File("prefs.dat.bak.new"), outside); break;
            default: throw new ArgumentOutOfRangeException(nameof(obstacle));
        }
    }

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void The_writer_clears_its_own_leftovers_and_never_writes_through_a_link(string obstacle)
    {
        using var dir = new TempDirectory();
        using var elsewhere = new TempDirectory();
        string outside = elsewhere.File("victim");
        File.WriteAllText(outside, "not the store's");
        // Two saves are needed so that prefs.dat and prefs.dat.bak both exist before an obstacle
        // takes the place of one of them.
        using (var first = FilePreferenceStore.Open(dir.Path))
        {
            first.SetInt("level", 1);
            first.Save();
            first.SetInt("level", 2);
            first.Save();
        }
        Plant(dir, obstacle, outside);

        var log = new List<string>();
        using (var store = FilePreferenceStore.Open(dir.Path, log.Add))
        {
            // Depending on the obstacle, the store may have opened with level 2 or with level 1
            // from the copy. Level 3 differs from both, so a write is due either way.
            store.SetInt("level", 3);
            Assert.True(store.Flush(), string.Join("\n", log));
            Assert.Null(store.SaveProblem);
            // The second save runs on a folder the first has put in order and must turn level 3
            // into the good copy, which is checked below.
            store.SetInt("level", 4);
            Assert.True(store.Flush(), string.Join("\n", log));
        }

        Assert.Equal(4, FilePreferenceStoreTests.ReadFile(dir.File("prefs.dat"))!.GetInt("level"));
        Assert.Equal(3, FilePreferenceStoreTests.ReadFile(dir.File("prefs.dat.bak"))!.GetInt("level"));
        // The .new links point at this file, so a writer that opened its temporary file through
        // one would have overwritten the text.
        Assert.Equal("not the store's", File.ReadAllText(outside));
        Assert.DoesNotContain(dir.FileNames(), name => name.EndsWith(".new", StringComparison.Ordinal));
        // A folder is never deleted: what was in it is set aside whole.
        if (obstacle.StartsWith("folder full", StringComparison.Ordinal))
            Assert.Equal("kept", File.ReadAllText(Path.Combine(dir.File(Assert.Single(dir.FileNames(), n => n.Contains(".bad-"))), "inside")));
    }

    [Fact]
    public void A_damaged_backup_that_cannot_be_replaced_does_not_stop_the_saves()
    {
        using var dir = new TempDirectory();
        var log = new List<string>();
        using var store = FilePreferenceStore.Open(dir.Path, log.Add);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        // Immutable, it cannot be renamed over or set aside, even by root.
        File.WriteAllText(dir.File("prefs.dat.bak"), "damaged");
        Chattr.Set("+i", dir.File("prefs.dat.bak"));
        try
        {
            // Both saves must go through with the copy stuck, and together they may log just one
            // line about it.
            for (int level = 3; level <= 4; level++)
            {
                store.SetInt("level", level);
                Assert.True(store.Flush());
                Assert.Equal(level, FilePreferenceStoreTests.ReadFile(dir.File("prefs.dat"))!.GetInt("level"));
            }
            // A copy that cannot be kept is logged but does not count as a save problem, since the
            // current values are on disk.
            Assert.Null(store.SaveProblem);
            Assert.StartsWith("Could not keep the previous good copy", Assert.Single(log), StringComparison.Ordinal);
        }
        finally
        {
            Chattr.Set("-i", dir.File("prefs.dat.bak"));
        }

        // With the flag gone, this save replaces the damaged copy with the version before it, so
        // the copy reads 4 while prefs.dat holds 5.
        store.SetInt("level", 5);
        Assert.True(store.Flush());
        Assert.Equal(4, FilePreferenceStoreTests.ReadFile(dir.File("prefs.dat.bak"))!.GetInt("level"));
        Assert.Equal("The previous good copy of the preferences is kept again.", log[^1]);
    }

    [Fact]
    public void A_write_that_changes_no_value_never_reaches_the_disk()
    {
        using var dir = new TempDirectory();
        using var store = FilePreferenceStore.Open(dir.Path);
        store.SetFloat("balbit", 0.00042f);
        store.SetInt("IsFirst", 1);
        store.SetFloat("zero", 0f);
        store.SetFloat("nan", BitConverter.UInt32BitsToSingle(0x7FC00000));
        Assert.True(store.Flush());
        // Later counts are compared with this one, so the test does not depend on how many writes
        // the setup took.
        int writes = store.WriteCount;
        var file = new FileInfo(store.FilePath);
        (long inode, DateTime mtime) before = (Inode(file.FullName), file.LastWriteTimeUtc);

        // The same values again, as a frame that rounds a rounded balance writes them.
        for (int frame = 0; frame < 100; frame++)
        {
            store.SetFloat("balbit", 0.00042f);
            store.SetInt("IsFirst", 1);
        }
        // Setting a value equal to the stored one does not even mark the store dirty, so no
        // delayed write is started.
        Assert.False(store.IsDirty);
        // A change undone before the flush leaves the file as it was.
        store.SetFloat("balbit", 1f);
        store.SetFloat("balbit", 0.00042f);
        // Flush reports success when nothing differs from the file, and the unchanged count below
        // shows that it wrote nothing.
        Assert.True(store.Flush());
        Assert.Equal(writes, store.WriteCount);
        file.Refresh();
        Assert.Equal(before, (Inode(file.FullName), file.LastWriteTimeUtc));
        // A copy is made when a later version replaces the file, so its absence is further
        // evidence that there was no second write.
        Assert.False(File.Exists(store.FilePath + ".bak"));

        // Equal as numbers is not the same value: the sign of zero and a NaN's payload are stored.
        foreach (var (key, value) in new[] { ("zero", -0f), ("nan", BitConverter.UInt32BitsToSingle(0x7FC00001)) })
        {
            // A plain float comparison would fail both ways: 0 == -0 would hide the first change,
            // and a NaN, unequal to itself, would look changed on every frame. Comparing bits
            // tells 0x00000000 from 0x80000000 and 0x7FC00000 from 0x7FC00001.
            store.SetFloat(key, value);
            Assert.True(store.IsDirty, key);
            Assert.True(store.Flush());
        }
        // One write for the changed zero and one for the changed NaN.
        Assert.Equal(writes + 2, store.WriteCount);
    }

    /// <summary>
    /// Asks the system's stat command for the inode number, so the tests that call it need a
    /// platform whose stat accepts -c %i.
    /// </summary>
    private static long Inode(string path)
    {
        // The writer replaces the file by a rename, so a new inode means a write happened.
        var stat = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("stat", ["-c", "%i", path]) { RedirectStandardOutput = true })!;
        // The output is read to its end before waiting for the exit, so the child cannot block on
        // a full pipe while this side waits for it.
        string text = stat.StandardOutput.ReadToEnd();
        stat.WaitForExit();
        return long.Parse(text.Trim(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
