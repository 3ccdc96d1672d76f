/*
 * Damages or deletes the files of a closed store and checks what the next FilePreferenceStore.Open
 * makes of them. TwoGenerations leaves level 2 in prefs.dat and level 1 in prefs.dat.bak, so the
 * level read afterwards tells which file was used. A damaged file must be renamed to a .bad- name
 * with its bytes intact, the good copy restored if there is one, and the event logged in one line.
 * With no usable copy the store starts empty but still works.
 */
using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

public class PreferenceRecoveryTests
{
    public static TheoryData<string> Damages => ["flipped byte", "truncated", "empty", "garbage"];

    /// <summary>
    /// The flipped byte is the first letter of the key: the header takes bytes 0 to 15 and "i 2 "
    /// bytes 16 to 19, so byte 20 turns 'l' into 'h'. The line "i 2 hevel" is still well formed,
    /// and the checksum alone gives the damage away.
    /// </summary>
    private static byte[] Damage(byte[] good, string how) => how switch
    {
        "flipped byte" => [.. good[..20], (byte)(good[20] ^ 0x04), .. good[21..]],
        "truncated" => good[..(good.Length / 2)],
        "empty" => [],
        "garbage" => "not preferences at all\n\0\0\xff"u8.ToArray(),
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    /// <summary>Current file holds level 2, the good copy level 1.</summary>
    private static TempDirectory TwoGenerations()
    {
        // The caller owns the folder and must dispose it. The store is closed on return, so a test
        // can change the files without a writer at work.
        var dir = new TempDirectory();
        using var store = FilePreferenceStore.Open(dir.Path);
        store.SetInt("level", 1);
        store.Save();
        store.SetInt("level", 2);
        store.Save();
        return dir;
    }

    /// <summary>
    /// Returns the name for further checks, and fails the test if there is no such file or more
    /// than one.
    /// </summary>
    private static string SingleBadFile(TempDirectory dir, string prefix) =>
        Assert.Single(dir.FileNames(), name => name.StartsWith(prefix + ".bad-", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_the_good_copy_restored(string how)
    {
        using var dir = TwoGenerations();
        byte[] damaged = Damage(File.ReadAllBytes(dir.File("prefs.dat")), how);
        File.WriteAllBytes(dir.File("prefs.dat"), damaged);
        var log = new List<string>();

        using (var store = FilePreferenceStore.Open(dir.Path, log.Add))
            Assert.Equal(1, store.GetInt("level"));

        string aside = SingleBadFile(dir, "prefs.dat");
        // The damaged bytes must be kept exactly as found, not a repaired or shortened version of
        // them.
        Assert.Equal(damaged, File.ReadAllBytes(dir.File(aside)));
        string line = Assert.Single(log);
        Assert.Contains("damaged", line);
        Assert.Contains("set aside as " + aside + " and restored from the previous good copy", line);
        // The restored values are the current file again, and the good copy was not overwritten.
        Assert.Equal(1, FilePreferenceStoreTests.ReadFile(dir.File("prefs.dat"))!.GetInt("level"));
        Assert.Equal(1, FilePreferenceStoreTests.ReadFile(dir.File("prefs.dat.bak"))!.GetInt("level"));
    }

    [Fact]
    public void When_both_copies_are_damaged_the_store_starts_empty_and_keeps_both()
    {
        using var dir = TwoGenerations();
        File.WriteAllBytes(dir.File("prefs.dat"), Damage(File.ReadAllBytes(dir.File("prefs.dat")), "flipped byte"));
        File.WriteAllBytes(dir.File("prefs.dat.bak"), Damage(File.ReadAllBytes(dir.File("prefs.dat.bak")), "truncated"));
        var log = new List<string>();

        using (var store = FilePreferenceStore.Open(dir.Path, log.Add))
        {
            // With both copies unusable, Open still returns a working store without the key
            // instead of throwing.
            Assert.False(store.HasKey("level"));
            store.SetInt("level", 9);
            store.Save();
        }

        string line = Assert.Single(log);
        Assert.Contains("both damaged", line);
        Assert.Contains(SingleBadFile(dir, "prefs.dat"), line);
        Assert.Contains(SingleBadFile(dir, "prefs.dat.bak"), line);
        using var reopened = FilePreferenceStore.Open(dir.Path);
        Assert.Equal(9, reopened.GetInt("level"));
    }

    [Fact]
    public void A_missing_current_file_falls_back_to_the_good_copy()
    {
        using var dir = TwoGenerations();
        // A missing file leaves nothing to set aside, so the log speaks of a missing file here and
        // not of damage.
        File.Delete(dir.File("prefs.dat"));
        var log = new List<string>();

        using (var store = FilePreferenceStore.Open(dir.Path, log.Add))
            Assert.Equal(1, store.GetInt("level"));

        Assert.Contains("missing", Assert.Single(log));
        // The restored values are written back as prefs.dat although the test has set nothing.
        Assert.True(File.Exists(dir.File("prefs.dat")));
    }

    [Fact]
    public void A_missing_current_file_with_a_damaged_good_copy_starts_empty()
    {
        using var dir = TwoGenerations();
        File.Delete(dir.File("prefs.dat"));
        // A file of zero bytes counts as damaged, since it has neither header nor seal, and is set
        // aside like other damage.
        File.WriteAllBytes(dir.File("prefs.dat.bak"), []);
        var log = new List<string>();

        using (var store = FilePreferenceStore.Open(dir.Path, log.Add))
            Assert.False(store.HasKey("level"));

        Assert.Contains("set aside as " + SingleBadFile(dir, "prefs.dat.bak"), Assert.Single(log));
    }

    [Fact]
    public void Repeated_damage_never_overwrites_an_earlier_set_aside_file()
    {
        using var dir = TwoGenerations();
        var damagedVersions = new List<byte[]>();
        // Each round needs the good copy again, so the later rounds also show that restoring
        // leaves prefs.dat.bak usable. The rounds follow each other quickly, and the set-aside
        // names must differ even so.
        for (int i = 0; i < 3; i++)
        {
            // The contents are "damaged 0", "damaged 1" and "damaged 2", so a file that overwrote
            // another would leave one of them missing.
            byte[] damaged = [.. "damaged "u8.ToArray(), (byte)('0' + i)];
            damagedVersions.Add(damaged);
            File.WriteAllBytes(dir.File("prefs.dat"), damaged);
            using var store = FilePreferenceStore.Open(dir.Path);
            Assert.Equal(1, store.GetInt("level"));
        }

        var kept = dir.FileNames().Where(n => n.StartsWith("prefs.dat.bad-", StringComparison.Ordinal))
            .Select(n => File.ReadAllBytes(dir.File(n)));
        // Both sides are sorted as hex text, because the order of the folder listing need not be
        // the order in which the files were set aside.
        Assert.Equal(
            damagedVersions.Select(Convert.ToHexString).Order(),
            kept.Select(Convert.ToHexString).Order());
    }
}
