using System.Diagnostics;
using Brintel.Engine.Tests.Storage;
using Brintel.Game.Tests.Exchange;

namespace Brintel.Tests.Driver;

/// <summary>A withdrawal on a full disk, then SIGKILL: the operator hears of coins only once they are off the disk.</summary>
public class HeldNoticeCrashTests
{
    private const string Ready = "pref get balbit => 25";

    [Fact]
    public async Task A_withdrawal_the_full_disk_cannot_take_sends_its_notice_only_once_it_is_saved()
    {
        using var disk = new SmallDisk();
        Process? child = null;
        var noticed = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(request =>
        {
            // SIGKILL before the answer: no quit, no flush, no signal handler runs.
            child!.Kill();
            noticed.TrySetResult(request.BodyText);
            return LoopbackServer.Answer("0");
        });
        Assert.Equal(Ready + "\n", Run(disk, "frame\ntap agree\npref set balbit 25\nrestart\npref get balbit\n", server.Site));

        // Killed while the disk is still full: no notice ever left, and the coins are still there.
        child = await WithdrawOnAFullDisk(disk, server.Site);
        await Task.Delay(TimeSpan.FromSeconds(3)); // the store retries every two seconds meanwhile
        Assert.Empty(server.Requests);
        child.Kill();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        disk.Empty();
        Assert.Equal("pref get balbit => 25\npref get baldol => 0\n", Run(disk, "pref get balbit\npref get baldol\n", server.Site));

        // Room again while the game runs: the store saves, and only then does the notice leave.
        child = await WithdrawOnAFullDisk(disk, server.Site);
        await Task.Delay(TimeSpan.FromSeconds(3));
        Assert.Empty(server.Requests);
        disk.Empty();
        Assert.Contains("&coins=10%20DOGE&", await noticed.Task.WaitAsync(TimeSpan.FromSeconds(30)));
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("pref get balbit => 15\npref get baldol => 10\n", Run(disk, "pref get balbit\npref get baldol\n", server.Site));
    }

    // A game with the exchange open and 10 typed, then a disk with no room left, then the tap on "enter".
    // The driver then runs frames (settle) until the notice has its answer.
    private static async Task<Process> WithdrawOnAFullDisk(SmallDisk disk, string site)
    {
        var child = Process.Start(ProgramProcess.StartInfo(["--headless", "--script", "-", "--data-dir", disk.Data, "--site", site]))!;
        child.StandardInput.Write("frame\ntap Exchange2\ntype amount 10\nframe\npref get balbit\n");
        child.StandardInput.Flush();
        Assert.Equal(Ready, await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)));
        // Once a save the frames may have left pending is done (it waits half a second), the disk loses the
        // previous good copy, whose room the store would otherwise take for the save, and the rest of its room.
        await Task.Delay(TimeSpan.FromSeconds(1));
        File.Delete(Path.Combine(disk.Data, "prefs.dat.bak"));
        disk.Leave(0);
        child.StandardInput.Write("tap enter\nsettle 60\n");
        child.StandardInput.Flush();
        return child;
    }

    private static string Run(SmallDisk disk, string script, string site)
    {
        var run = ProgramProcess.Run(script, ["--headless", "--script", "-", "--data-dir", disk.Data, "--site", site]);
        Assert.True(run.Code == 0, run.Error);
        return System.Text.Encoding.UTF8.GetString(run.Output);
    }
}
