using System.Diagnostics;
using Brintel.Engine.Storage;

namespace Brintel.Engine.Tests.Storage;

/// <summary>
/// Files that are there but cannot be read as a store. The tests run as root, for whom permissions stop no
/// read, so "cannot be read" is made of what stops root too: a pipe, a device, a folder, a giant.
/// </summary>
public class UnreadableFileTests
{
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "prefs.dat", "named pipe" }, { "prefs.dat", "link to /dev/zero" }, { "prefs.dat", "link to /dev/urandom" },
        { "prefs.dat", "folder" }, { "prefs.dat", "giant" },
        { "prefs.dat.bak", "named pipe" }, { "prefs.dat.bak", "link to /dev/zero" },
    };

    internal static void Make(string path, string kind)
    {
        switch (kind)
        {
            case "named pipe": Run("mkfifo", path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "giant":
                // Sparse: 17 MB that take no room.
                using (var giant = File.Create(path)) giant.SetLength(DurableFile.MaxBytes + (1 << 20));
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(program, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_special_file_stops_the_start_at_once_and_nothing_is_touched(string name, string kind)
    {
        using var dir = new TempDirectory();
        if (name == "prefs.dat.bak")
        {
            // The good copy is only read when the current file is missing or damaged: here it is damaged.
            File.WriteAllText(dir.File("prefs.dat"), "damaged");
        }
        Make(dir.File(name), kind);
        string[] before = dir.FileNames();
        var log = new List<string>();

        // A hang is a failure here, not a stuck test run.
        var open = Task.Run(() => FilePreferenceStore.Open(dir.Path, log.Add));
        var e = await Assert.ThrowsAsync<UnreadableFileException>(() => open.WaitAsync(TimeSpan.FromSeconds(20)));

        Assert.Equal(dir.File(name), e.FilePath);
        Assert.Contains(dir.File(name) + " cannot be read (", e.Message);
        Assert.Equal(before, dir.FileNames());
        Assert.Empty(log);
        if (name == "prefs.dat.bak")
            Assert.Equal("damaged", File.ReadAllText(dir.File("prefs.dat")));
    }

    [Fact]
    public void A_regular_file_behind_a_link_is_read_as_usual()
    {
        using var dir = new TempDirectory();
        using var elsewhere = new TempDirectory();
        using (var store = FilePreferenceStore.Open(elsewhere.Path))
        {
            store.SetInt("level", 7);
            store.Save();
        }
        File.CreateSymbolicLink(dir.File("prefs.dat"), elsewhere.File("prefs.dat"));

        using var linked = FilePreferenceStore.Open(dir.Path);
        Assert.Equal(7, linked.GetInt("level"));
    }
}
