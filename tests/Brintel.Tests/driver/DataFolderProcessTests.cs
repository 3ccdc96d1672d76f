using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;

namespace Brintel.Tests.Driver;

/// <summary>The data folder as two real processes of the program see it: the lock, and files that cannot be read.</summary>
[SupportedOSPlatform("linux")]
public class DataFolderProcessTests
{
    private const string InUse = "already running with the data folder";

    /// <summary>A driver that stays up, holding the folder, until its input ends or it is killed.</summary>
    private sealed class RunningDriver : IDisposable
    {
        private readonly Process process;

        public RunningDriver(string dataDir, string script, string awaitedLine)
        {
            process = Process.Start(ProgramProcess.StartInfo(["--headless", "--script", "-", "--data-dir", dataDir]))!;
            process.StandardInput.Write(script);
            process.StandardInput.Flush();
            var read = process.StandardOutput.ReadLineAsync();
            Assert.True(read.Wait(TimeSpan.FromSeconds(60)), "the first game never answered");
            Assert.Equal(awaitedLine, read.Result);
        }

        public int End()
        {
            process.StandardInput.Close();
            Assert.True(process.WaitForExit(60_000));
            return process.ExitCode;
        }

        public void Kill()
        {
            process.Kill(); // SIGKILL
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill();
            process.Dispose();
        }
    }

    /// <summary>Every entry of the folder with its size and time, links and folders included.</summary>
    private static string[] Snapshot(string dir, params string[] except) =>
        Directory.GetFileSystemEntries(dir)
            .Where(p => !except.Contains(Path.GetFileName(p)))
            .Select(p => new FileInfo(p))
            .Select(f => $"{f.Name} {(f.Attributes.HasFlag(FileAttributes.Directory) ? -1 : f.Length)} {f.LastWriteTimeUtc:O}")
            .Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_second_game_on_the_same_data_folder_says_so_and_leaves_every_file_alone()
    {
        using var dir = new TempDir();
        using (var first = new RunningDriver(dir.Path, "pref set balbit 5\nrestart\npref get balbit\n", "pref get balbit => 5"))
        {
            string[] before = Snapshot(dir.Path);

            var driver = ProgramProcess.Run("pref set balbit 9\nrestart\n", ["--headless", "--script", "-", "--data-dir", dir.Path]);
            var desktop = ProgramProcess.Run("", ["--data-dir", dir.Path]);

            Assert.NotEqual(0, driver.Code);
            Assert.Contains(InUse, driver.Error);
            Assert.Equal(1, desktop.Code);
            Assert.Contains(InUse, desktop.Error);
            // The desktop says it in its log too; nothing else in the folder changed.
            Assert.Contains(InUse, File.ReadAllText(Path.Combine(dir.Path, "brintel.log")));
            Assert.Equal(before, Snapshot(dir.Path, "brintel.log"));
            Assert.Equal(0, first.End());
        }

        // A killed game leaves no lock behind.
        using (var killed = new RunningDriver(dir.Path, "pref get balbit\n", "pref get balbit => 5"))
            killed.Kill();
        var after = ProgramProcess.Run("pref get balbit\n", ["--headless", "--script", "-", "--data-dir", dir.Path]);
        Assert.Equal((0, "pref get balbit => 5\n", ""), (after.Code, Encoding.UTF8.GetString(after.Output), after.Error));
    }

    [Fact]
    public void A_lock_file_that_may_not_be_written_still_keeps_a_second_game_out()
    {
        using var dir = new TempDir();
        string lockFile = Path.Combine(dir.Path, "brintel.lock");
        File.WriteAllText(lockFile, "");
        Process.Start("chattr", ["+i", lockFile]).WaitForExit();
        try
        {
            using var first = new RunningDriver(dir.Path, "pref set balbit 5\nrestart\npref get balbit\n", "pref get balbit => 5");
            var second = ProgramProcess.Run("pref set balbit 9\nrestart\n", ["--headless", "--script", "-", "--data-dir", dir.Path]);
            Assert.NotEqual(0, second.Code);
            Assert.Contains(InUse, second.Error);
            Assert.Equal(0, first.End());
        }
        finally
        {
            Process.Start("chattr", ["-i", lockFile]).WaitForExit();
        }
    }

    // What a crash, a stray copy or a planted link may leave where the lock file goes: no game runs on it.
    [Theory]
    [InlineData("directory", false)]
    [InlineData("directory", true)]
    [InlineData("dangling link", false)]
    public void Something_else_where_the_lock_file_goes_stops_every_start_and_is_left_alone(string kind, bool desktop)
    {
        using var dir = new TempDir();
        string lockFile = Path.Combine(dir.Path, "brintel.lock");
        if (kind == "directory") Directory.CreateDirectory(lockFile);
        else File.CreateSymbolicLink(lockFile, Path.Combine(dir.Path, "gone", "brintel.lock"));
        string[] before = Snapshot(dir.Path, "brintel.log");
        string[] args = desktop ? ["--data-dir", dir.Path] : ["--headless", "--script", "-", "--data-dir", dir.Path];

        // Two at once, as when a player starts the game twice: neither plays.
        var runs = new[] { 0, 1 }.AsParallel().Select(_ => ProgramProcess.Run("pref set balbit 9\nrestart\n", args)).ToArray();

        Assert.All(runs, run =>
        {
            Assert.NotEqual(0, run.Code);
            Assert.Contains($"cannot be locked against a second game, so the game does not start: {lockFile} is a", run.Error);
        });
        Assert.Equal(before, Snapshot(dir.Path, "brintel.log"));
    }

    public static TheoryData<string, string, bool> Unreadable => new()
    {
        // Root reads a file whatever its mode; the folder in its place and the pipe stop root too, and the
        // mode-000 file is read by a program running as nobody.
        { "prefs.dat", "folder", false }, { "user.json", "folder", false }, { "prefs.dat", "named pipe", true },
        { "prefs.dat", "no read permission", false }, { "user.json", "no read permission", false },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_the_game_cannot_read_stops_the_start_with_a_clear_error_and_stays_as_it_was(string name, string kind, bool desktop)
    {
        using var dir = new TempDir();
        string path = Path.Combine(dir.Path, name);
        bool asNobody = kind == "no read permission";
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "named pipe": Process.Start("mkfifo", [path]).WaitForExit(); break;
            default:
                File.WriteAllText(path, name == "user.json" ? "{\"userId\":\"abc\",\"displayName\":\"\"}" : "kept");
                File.SetUnixFileMode(path, UnixFileMode.None);
                // nobody may write in the folder, only not read the file.
                File.SetUnixFileMode(dir.Path, (UnixFileMode)0x1FF);
                break;
        }
        string[] before = Snapshot(dir.Path);
        string[] args = desktop ? ["--data-dir", dir.Path] : ["--headless", "--script", "-", "--data-dir", dir.Path];

        var run = ProgramProcess.Run("frame\n", args, asNobody);

        Assert.NotEqual(0, run.Code);
        Assert.Contains($"{path} cannot be read (", run.Error);
        Assert.Equal(before, Snapshot(dir.Path, "brintel.lock", "brintel.log"));
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("brintel-folder-").FullName;

        public void Dispose()
        {
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
