using System.Diagnostics;

namespace Brintel.Engine.Tests.Storage;

/// <summary>
/// A real file system of a few hundred kilobytes (a tmpfs mounted for the test, which needs root), filled
/// on demand to leave an exact room free, and unmounted with everything in it afterwards.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private const string Filler = "filler";

    public SmallDisk(int kilobytes = 512)
    {
        Path = Directory.CreateTempSubdirectory("brintel-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Path);
        Directory.CreateDirectory(Data);
    }

    public string Path { get; }

    /// <summary>A data folder on the disk, beside the filler.</summary>
    public string Data => System.IO.Path.Combine(Path, "data");

    public long Free => new DriveInfo(Path).AvailableFreeSpace;

    /// <summary>Grows or shrinks the filler until exactly <paramref name="bytes"/> are free (a multiple of the page).</summary>
    public void Leave(long bytes)
    {
        string filler = System.IO.Path.Combine(Path, Filler);
        long size = File.Exists(filler) ? new FileInfo(filler).Length : 0;
        size = Math.Max(0, size + Free - bytes);
        using (var stream = new FileStream(filler, FileMode.OpenOrCreate, FileAccess.Write))
            stream.SetLength(0);
        if (size > 0)
        {
            using var stream = new FileStream(filler, FileMode.Open, FileAccess.Write);
            stream.Write(new byte[size]);
        }
        Assert.Equal(bytes, Free);
    }

    /// <summary>Takes the filler away: the disk has room again.</summary>
    public void Empty() => File.Delete(System.IO.Path.Combine(Path, Filler));

    public void Dispose()
    {
        Run("umount", "-l", Path);
        Directory.Delete(Path);
    }

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)}: {error}");
    }
}
