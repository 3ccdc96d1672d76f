using System.Diagnostics;
using System.Text;
using Brintel.Game.Tests.Exchange;

namespace Brintel.Tests.Driver;

/// <summary>The program killed the moment the operator's server has its withdrawal notice.</summary>
public class WithdrawalCrashTests
{
    [Fact]
    public async Task Coins_reported_withdrawn_stay_withdrawn_after_a_kill()
    {
        using var data = new ScratchFolder();
        var killed = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        Process? child = null;
        using var server = new LoopbackServer(request =>
        {
            // SIGKILL, before the answer: no quit, no flush, no signal handler runs.
            child!.Kill();
            killed.TrySetResult(request.BodyText);
            return LoopbackServer.Answer("0");
        });

        // The 25 coins reach the disk at the restart; the withdrawal of 10 of them is what the kill may undo.
        child = Brintel("--headless", "--script", "-", "--data-dir", data.Path, "--site", server.Site);
        child.StandardInput.Write("frame\ntap agree\npref set balbit 25\nrestart\nframe\ntap Exchange2\ntype amount 10\nframe\ntap enter\n");
        child.StandardInput.Flush();
        // Standard input stays open, so the driver waits for another line until the kill.
        string notice = await killed.Task.WaitAsync(TimeSpan.FromSeconds(60));
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("&coins=10%20DOGE&", notice);

        using var again = Brintel("--headless", "--script", "-", "--data-dir", data.Path);
        again.StandardInput.Write("pref get balbit\npref get baldol\n");
        again.StandardInput.Close();
        string output = await again.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(60));
        await again.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("pref get balbit => 15\npref get baldol => 10\n", output);
        child.Dispose();
    }

    private static Process Brintel(params string[] args)
    {
        var start = ProgramStart.With(args);
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.StandardInputEncoding = new UTF8Encoding(false);
        start.StandardOutputEncoding = start.StandardErrorEncoding = Encoding.UTF8;
        foreach (var v in (string[])["BRINTEL_DATA", "BRINTEL_SITE", "BRINTEL_SEARCH"]) start.Environment.Remove(v);
        return Process.Start(start)!;
    }
}
