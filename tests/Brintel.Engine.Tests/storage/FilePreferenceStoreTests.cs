/*
 * Exercises FilePreferenceStore on real temporary folders: what it keeps over a reopening, when it
 * writes, and how it behaves while the disk refuses a save. Values are set in memory and reach
 * prefs.dat through Save, Flush, Dispose or the store's own delayed write, with the previous
 * version kept as prefs.dat.bak. Most checks read the file back through ReadFile, which decodes it
 * without opening a second store. Tests that make a folder immutable must lift the flag in a
 * finally block, or the temporary folder could not be deleted.
 */
using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

public class FilePreferenceStoreTests
{
    // Awkward float bit patterns that a decimal round trip or a float copy could disturb.
    private static readonly (string Name, uint Bits)[] FloatBits =
    [
        ("zero", 0x00000000), ("negative zero", 0x80000000),
        ("infinity", 0x7F800000), ("negative infinity", 0xFF800000),
        ("quiet NaN", 0x7FC00000), ("NaN with payload", 0x7FC12345), ("negative NaN", 0xFFC00001),
        ("signalling NaN", 0x7F800001),
        ("smallest subnormal", 0x00000001), ("largest negative subnormal", 0x807FFFFF),
        ("largest finite", 0x7F7FFFFF), ("smallest normal", 0x00800000), ("0.1", 0x3DCCCCCD),
    ];

    /// <summary>
    /// Keys that resemble the file's own syntax, such as an entry, the seal or the header, or that
    /// its encoding could lose. A lone surrogate has no valid UTF-8 form, so it survives only if it
    /// is escaped. The position of a key in this list decides the value stored under it.
    /// </summary>
    private static readonly string[] OddKeys =
    [
        "", " ", "  leading and trailing  ", "a=b", "line\nbreak", "\r\n", "tab\there", "back\\slash",
        "\\n not a newline", "i 5 looks like an entry", "sha256 0000", "brintel-prefs 1",
        "é漢字", "emoji 😀", "lone \uD800 surrogate", "nul \0 inside", "\u007F\u0085\u2028",
    ];

    [Fact]
    public void Values_keys_and_types_survive_reopening()
    {
        using var dir = new TempDirectory();
        using (var store = FilePreferenceStore.Open(dir.Path))
        {
            foreach (var (name, bits) in FloatBits)
                store.SetFloat("float " + name, BitConverter.UInt32BitsToSingle(bits));
            // The values are -3, 997, 1997 and so on, so two keys that were merged or swapped on
            // disk would give a wrong number.
            for (int i = 0; i < OddKeys.Length; i++)
                store.SetInt(OddKeys[i], i * 1000 - 3);
            store.SetInt("int min", int.MinValue);
            store.SetInt("int max", int.MaxValue);
            store.SetInt("changes type", 5);
            // A key holds one value of one type, so this replaces the int 5, and GetInt reads 0
            // for the key after reopening.
            store.SetFloat("changes type", 2.5f);
            store.Save();
        }

        using var reopened = FilePreferenceStore.Open(dir.Path);
        // Compared as bits, because float equality takes 0 and -0 as equal and cannot tell one NaN
        // payload from another.
        Assert.Equal(
            FloatBits.Select(f => (f.Name, f.Bits)),
            FloatBits.Select(f => (f.Name, BitConverter.SingleToUInt32Bits(reopened.GetFloat("float " + f.Name)))));
        Assert.Equal(
            OddKeys.Select((key, i) => (key, i * 1000 - 3)),
            OddKeys.Select(key => (key, reopened.GetInt(key))));
        Assert.Equal(int.MinValue, reopened.GetInt("int min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("int max"));
        Assert.Equal(2.5f, reopened.GetFloat("changes type"));
        Assert.Equal(0, reopened.GetInt("changes type"));
    }

    [Fact]
    public void Absent_keys_and_the_other_type_read_zero()
    {
        using var dir = new TempDirectory();
        using var store = FilePreferenceStore.Open(dir.Path);
        store.SetFloat("volume", 0.5f);
        store.SetInt("taps", 3);

        // Both getters return zero for a missing key, so HasKey is what tells an absent value from
        // a stored zero.
        Assert.False(store.HasKey("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.True(store.HasKey("volume"));
        Assert.Equal(0, store.GetInt("volume"));
        Assert.Equal(0f, store.GetFloat("taps"));
    }

    [Fact]
    public void A_write_without_save_reaches_the_file_on_its_own()
    {
        using var dir = new TempDirectory();
        using var store = FilePreferenceStore.Open(dir.Path);
        // Neither Save nor Flush is called after this, so the value can reach the file only by the
        // store's own delayed write.
        store.SetInt("taps", 17);

        // Generous deadline: this checks that the flush happens, not how fast.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        int onDisk = -1;
        while (DateTime.UtcNow < deadline)
        {
            // ReadFile gives null while the file is missing or does not decode, and that becomes
            // -1. A file without the key would give 0, so neither case can pass for 17.
            onDisk = ReadFile(store.FilePath)?.GetInt("taps") ?? -1;
            // The file is in place a moment before the store, still flushing the folder, counts it as written.
            if (onDisk == 17 && !store.IsDirty)
                break;
            Thread.Sleep(50);
        }
        Assert.Equal(17, onDisk);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Save_keeps_the_previous_version_as_the_good_copy_and_leaves_no_temp_files()
    {
        using var dir = new TempDirectory();
        using var store = FilePreferenceStore.Open(dir.Path);
        store.SetInt("level", 1);
        store.Save();
        // The first save had no earlier file to keep. This second one turns the file with level 1
        // into the .bak copy and puts level 2 in prefs.dat.
        store.SetInt("level", 2);
        store.Save();

        Assert.Equal(2, ReadFile(store.FilePath)!.GetInt("level"));
        Assert.Equal(1, ReadFile(store.FilePath + ".bak")!.GetInt("level"));
        Assert.Equal(["prefs.dat", "prefs.dat.bak"], dir.FileNames());
    }

    [Fact]
    public void Dispose_writes_pending_values_and_later_writes_wait_for_an_explicit_flush()
    {
        using var dir = new TempDirectory();
        // Disposed by hand instead of by a using declaration, because the test goes on using the
        // store afterwards.
        var store = FilePreferenceStore.Open(dir.Path);
        store.SetInt("taps", 1);
        store.Dispose();
        Assert.Equal(1, ReadFile(store.FilePath)!.GetInt("taps"));

        // A disposed store still takes and returns values in memory. The new value stays dirty,
        // and the file keeps 1 until Flush is called.
        store.SetInt("taps", 2);
        Assert.Equal(2, store.GetInt("taps"));
        Assert.True(store.IsDirty);
        store.Dispose(); // a second Dispose is harmless and does not write again
        Assert.Equal(1, ReadFile(store.FilePath)!.GetInt("taps"));

        Assert.True(store.Flush());
        Assert.Equal(2, ReadFile(store.FilePath)!.GetInt("taps"));
    }

    // What stops even root from saving: the folder replaced by a plain file, or made immutable (chattr +i).
    [Theory]
    [InlineData("folder replaced by a file", "the data folder is gone")]
    [InlineData("immutable folder", "the data folder may not be written")]
    public void A_save_that_cannot_succeed_is_shown_logged_once_per_change_and_retried_until_it_works(string how, string problem)
    {
        using var dir = new TempDirectory();
        var log = new List<string>();
        // The store gets a subfolder, so that its folder can be deleted and replaced while the
        // temporary folder around it stays.
        using var store = FilePreferenceStore.Open(Path.Combine(dir.Path, "data"), log.Add);
        store.SetInt("taps", 4);
        Assert.True(store.Flush());
        if (how == "immutable folder")
        {
            // With this flag no entry can be created in the folder or renamed within it, so a new
            // version of the file cannot be put in place.
            Chattr.Set("+i", store.Directory);
        }
        else
        {
            Directory.Delete(store.Directory, recursive: true);
            File.WriteAllText(store.Directory, "someone's file");
        }

        try
        {
            store.SetInt("taps", 5);
            Assert.False(store.Flush());
            // Save must return without throwing although the write fails. The failure shows in
            // SaveProblem and IsDirty instead.
            store.Save();
            store.SetInt("taps", 6);
            Assert.False(store.Flush());
            Assert.True(store.IsDirty);
            Assert.Equal(problem, store.SaveProblem);
            // Two flushes and a Save have failed by now, with a new value in between, yet the
            // problem stayed the same and so gave a single line.
            Assert.Single(log);
            Assert.StartsWith("Could not save preferences", log[0], StringComparison.Ordinal);
        }
        finally
        {
            if (how == "immutable folder")
            {
                Chattr.Set("-i", store.Directory);
            }
            else
            {
                // The failed saves must not have altered the plain file that stands where the
                // folder was. It is then swapped for an empty folder, so the store has to write
                // prefs.dat afresh.
                Assert.Equal("someone's file", File.ReadAllText(store.Directory));
                File.Delete(store.Directory);
                Directory.CreateDirectory(store.Directory);
            }
        }

        // Put right, the store saves on its own: no explicit flush.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (store.IsDirty && DateTime.UtcNow < deadline)
            Thread.Sleep(50);
        Assert.False(store.IsDirty);
        Assert.Null(store.SaveProblem);
        // The latest value is written, not the 5 that was pending when the first save failed.
        Assert.Equal(6, ReadFile(store.FilePath)!.GetInt("taps"));
        // Skips the failure line checked above. The recovery must add exactly one line, however
        // many retries it took.
        Assert.Equal(["Preferences saved again after the earlier failure."], log.Skip(1));
    }

    [Fact]
    public void WhenDurable_completes_once_the_writes_made_before_it_are_on_disk()
    {
        using var dir = new TempDirectory();
        using var store = FilePreferenceStore.Open(dir.Path);
        // Nothing is waiting to be written in a fresh store, so the task is already completed.
        Assert.True(store.WhenDurable().IsCompleted);
        store.SetInt("taps", 1);
        var first = store.WhenDurable();
        Assert.False(first.IsCompleted);

        // Blocks the disk so that both waits can be seen pending at the same time.
        Chattr.Set("+i", dir.Path);
        Task second;
        try
        {
            Assert.False(store.Flush());
            store.SetInt("taps", 2);
            second = store.WhenDurable();
            Assert.False(store.Flush());
            // A failed flush must leave the waits open. IsCompleted is also true for a faulted
            // task, so this rules out reporting the failure through the task.
            Assert.False(first.IsCompleted || second.IsCompleted);
        }
        finally
        {
            Chattr.Set("-i", dir.Path);
        }
        // One successful flush writes the current values, which cover both changes, and so
        // completes both waits.
        Assert.True(store.Flush());
        Assert.True(first.IsCompletedSuccessfully && second.IsCompletedSuccessfully);
        Assert.True(store.WhenDurable().IsCompleted);
    }

    [Fact]
    public void Open_creates_the_directory_and_throws_only_for_an_unusable_one()
    {
        using var dir = new TempDirectory();
        string nested = Path.Combine(dir.Path, "a", "b");
        using (var store = FilePreferenceStore.Open(nested))
        {
            Assert.Equal(nested, store.Directory);
            Assert.Equal(Path.Combine(nested, "prefs.dat"), store.FilePath);
        }

        File.WriteAllText(dir.File("plain file"), "");
        // A path that leads through a plain file cannot be made into a folder, whatever the user's
        // rights.
        Assert.ThrowsAny<IOException>(() => FilePreferenceStore.Open(Path.Combine(dir.Path, "plain file", "prefs")));
    }

    /// <summary>
    /// On Linux an absolute XDG_DATA_HOME wins. When it is unset, empty or relative, .local/share
    /// under HOME is used, and without HOME the same path under the user profile folder. Elsewhere
    /// both variables are ignored, and the last folder is spelled with a capital.
    /// </summary>
    [Theory]
    [InlineData(true, "/data/home", "/home/p", "/data/home/brintel")]
    [InlineData(true, null, "/home/p", "/home/p/.local/share/brintel")]
    [InlineData(true, "", "/home/p", "/home/p/.local/share/brintel")]
    [InlineData(true, "relative/dir", "/home/p", "/home/p/.local/share/brintel")]
    [InlineData(true, null, null, "/profile/.local/share/brintel")]
    [InlineData(false, "/data/home", "/home/p", "/local-app-data/Brintel")]
    public void Default_directory_follows_the_platform_convention(bool linux, string? xdgDataHome, string? home, string expected)
    {
        // The variables and special folders are passed in as functions, so the test leaves the
        // real environment of the process alone.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgDataHome, ["HOME"] = home };
        string actual = FilePreferenceStore.DefaultDirectory(
            linux,
            name => env.GetValueOrDefault(name),
            folder => folder switch
            {
                Environment.SpecialFolder.LocalApplicationData => "/local-app-data",
                Environment.SpecialFolder.UserProfile => "/profile",
                _ => throw new ArgumentOutOfRangeException(nameof(folder)),
            });
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// Decodes a preference file directly, since opening a store could restore or rewrite the very
    /// files under test. Null means either that the file is missing or that it does not decode. The
    /// recovery and obstacle tests use it too.
    /// </summary>
    internal static PreferenceValues? ReadFile(string path)
    {
        if (!File.Exists(path))
            return null;
        var values = new PreferenceValues();
        return PreferenceFileCodec.TryDecode(File.ReadAllBytes(path), values, out _) ? values : null;
    }
}
