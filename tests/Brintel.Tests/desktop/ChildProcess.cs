using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brintel.Tests.Desktop;

/// <summary>
/// A program the window tests (and the window bench, which links this file) start and watch: its standard
/// error read line by line as it comes, so that the caller can wait for what it says, and its standard output
/// read and dropped, so that it never stops on a full pipe. Ended by SIGTERM, as a session or a service manager
/// ends it; disposing kills what still runs.
/// </summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process process;
    private readonly string name;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    /// <param name="name">What the program is called in the errors of the waits.</param>
    public ChildProcess(ProcessStartInfo start, string name)
    {
        this.name = name;
        start.UseShellExecute = false;
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        process = Process.Start(start) ?? throw new InvalidOperationException($"{name} did not start");
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (gate)
            {
                lines.Add(e.Data);
                Monitor.PulseAll(gate);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public int Id => process.Id;
    public bool HasExited => process.HasExited;

    /// <summary>The exit code, once <see cref="HasExited"/>.</summary>
    public int ExitCode => process.ExitCode;

    /// <summary>Everything the program wrote to standard error so far.</summary>
    public string Log
    {
        get
        {
            lock (gate) return string.Join('\n', lines);
        }
    }

    /// <summary>The last line so far that contains <paramref name="text"/>, or null.</summary>
    public string? LastLine(string text)
    {
        lock (gate) return lines.LastOrDefault(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Waits until a line containing <paramref name="text"/> is written and gives it; fails if the program ends
    /// first or takes longer than <paramref name="patience"/>.
    /// </summary>
    public string WaitForLine(string text, TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        var poll = TimeSpan.FromMilliseconds(200);
        lock (gate)
        {
            while (true)
            {
                if (lines.FirstOrDefault(l => l.Contains(text, StringComparison.Ordinal)) is { } line) return line;
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) throw new TimeoutException($"{name} never wrote '{text}'. It wrote:\n{string.Join('\n', lines)}");
                // An ended program's last lines may still be on their way.
                if (process.HasExited && !Monitor.Wait(gate, poll))
                    throw new InvalidOperationException($"{name} ended ({process.ExitCode}) before writing '{text}'. It wrote:\n{string.Join('\n', lines)}");
                Monitor.Wait(gate, left < poll ? left : poll);
            }
        }
    }

    /// <summary>Sends SIGTERM; false where it could not be sent.</summary>
    public bool Terminate() => kill(process.Id, 15) == 0;

    /// <summary>The exit code once the program has ended and its output has been read, or null when it has not ended within <paramref name="within"/>.</summary>
    public int? WaitForExit(TimeSpan within)
    {
        if (!process.WaitForExit(within)) return null;
        process.WaitForExit(); // drains the redirected output
        return process.ExitCode;
    }

    /// <summary>Kills the program and what it started, if it still runs, and waits for its end.</summary>
    public void Kill()
    {
        try
        {
            if (process.HasExited) return;
            process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
            // Ended meanwhile.
        }
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
}
