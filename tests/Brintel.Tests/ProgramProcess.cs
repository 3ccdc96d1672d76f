using System.Diagnostics;
using System.Text;

namespace Brintel.Tests;

/// <summary>The built program as a process of its own, its standard streams redirected, in UTF-8.</summary>
internal static class ProgramProcess
{
    /// <summary>
    /// How to start the program with <paramref name="args"/>; with <paramref name="asNobody"/> it runs as the
    /// user nobody (through setpriv), for whom permissions stop reads that they never stop for root.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool asNobody = false)
    {
        var start = ProgramStart.With([.. args]);
        if (asNobody)
        {
            string[] prefix = ["--reuid=65534", "--regid=65534", "--clear-groups", start.FileName];
            for (int i = 0; i < prefix.Length; i++) start.ArgumentList.Insert(i, prefix[i]);
            start.FileName = "setpriv";
        }
        start.UseShellExecute = false;
        start.RedirectStandardInput = start.RedirectStandardOutput = start.RedirectStandardError = true;
        start.StandardInputEncoding = new UTF8Encoding(false);
        start.StandardOutputEncoding = start.StandardErrorEncoding = Encoding.UTF8;
        foreach (var v in (string[])["BRINTEL_DATA", "BRINTEL_SITE", "BRINTEL_SEARCH"]) start.Environment.Remove(v);
        // A start with no display, as on a server: the desktop game shows nothing and waits for no one.
        foreach (var v in (string[])["DISPLAY", "WAYLAND_DISPLAY"]) start.Environment.Remove(v);
        return start;
    }

    /// <summary>Runs the program to its end with <paramref name="stdin"/> as its whole input.</summary>
    public static (int Code, byte[] Output, string Error) Run(string stdin, IEnumerable<string> args, bool asNobody = false) =>
        Run(StartInfo(args, asNobody), stdin, TimeSpan.FromSeconds(60));

    /// <summary>Runs the program as <paramref name="start"/> says; one that has not ended <paramref name="within"/> is killed and fails the test.</summary>
    public static (int Code, byte[] Output, string Error) Run(ProcessStartInfo start, string stdin, TimeSpan within)
    {
        using var process = Process.Start(start)!;
        var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var error = process.StandardError.ReadToEndAsync();
        process.StandardInput.Write(stdin);
        process.StandardInput.Close();
        if (!process.WaitForExit(within))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"brintel did not finish within {within.TotalSeconds} s");
        }
        copy.Wait(TimeSpan.FromSeconds(60));
        return (process.ExitCode, output.ToArray(), error.Result);
    }
}
