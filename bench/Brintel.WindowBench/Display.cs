using System.Diagnostics;
using System.Globalization;

namespace Brintel.Bench.Window;

/// <summary>The X display to measure on: the current one, or an Xvfb of the benchmark's own where there is none.</summary>
internal sealed class Display : IDisposable
{
    private readonly Process? server;

    private Display(string name, Process? server)
    {
        Name = name;
        this.server = server;
    }

    public string Name { get; }

    public static Display Current()
    {
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name) return new Display(name, null);
        for (int n = 90; n < 120; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            string own = ":" + n.ToString(CultureInfo.InvariantCulture);
            var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in (string[])[own, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]) start.ArgumentList.Add(a);
            var server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            for (int i = 0; i < 100 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(50);
            return new Display(own, server);
        }
        throw new InvalidOperationException("no free display number for Xvfb");
    }

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
