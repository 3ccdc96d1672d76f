/*
 * Gives a test class a private X display, started when its name is first asked for. The nested
 * Server starts Xvfb, reads the chosen display number from its standard output, and polls with
 * xdpyinfo until the display answers, so a returned name can be used at once. Disposing the outer
 * object ends the server if one was started.
 */
using System.Diagnostics;

namespace Brintel.Tests.Window;

/// <summary>
/// An X server of its own for a test class: Xvfb picks a free display number itself (-displayfd) and
/// tells it once it accepts clients; the server is killed when the class is done.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>
    /// Lazy runs the constructor once even when several threads ask, and keeps a failure too: later
    /// reads of Name throw the same exception without a new attempt.
    /// </summary>
    private readonly Lazy<Server> server = new(() => new Server());

    /// <summary>":N", starting the server on first use.</summary>
    public string Name => server.Value.Name;

    public void Dispose()
    {
        // Reading Value unasked would start a server merely to kill it.
        if (server.IsValueCreated) server.Value.Dispose();
    }

    private sealed class Server : IDisposable
    {
        private readonly Process xvfb;

        public Server()
        {
            if (DisplayTools.Missing(["Xvfb", "xdpyinfo"]) is { } missing)
                throw new InvalidOperationException($"{missing} is not installed, and {DisplayTools.RequireVariable}=1 requires the window tests to run");
            // The 1 after -displayfd is the descriptor for standard output, which is why that
            // stream is redirected and read below.
            var start = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                ArgumentList = { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" },
            };
            xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            // Errors are read and dropped, so that Xvfb cannot block on a full pipe.
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            try
            {
                var line = xvfb.StandardOutput.ReadLineAsync();
                // If Xvfb ends without writing, the line is null, fails to parse and gives the
                // same error as a timeout.
                if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
                    throw new InvalidOperationException("Xvfb did not report its display");
                Name = ":" + number;
                WaitUntilReady();
            }
            catch
            {
                // The caller gets no object from a constructor that throws, so the process has to
                // be ended here.
                Dispose();
                throw;
            }
        }

        public string Name { get; } = "";

        private void WaitUntilReady()
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (true)
            {
                try
                {
                    // Run throws while the display does not answer. The filter retries only before
                    // the deadline and while Xvfb lives; otherwise the exception reaches the
                    // constructor.
                    DisplayTools.Run("xdpyinfo", Name, "-display", Name);
                    return;
                }
                catch (InvalidOperationException) when (DateTime.UtcNow < deadline && !xvfb.HasExited)
                {
                    Thread.Sleep(100);
                }
            }
        }

        public void Dispose()
        {
            try
            {
                if (!xvfb.HasExited)
                {
                    xvfb.Kill();
                    xvfb.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException)
            {
            }
            xvfb.Dispose();
        }
    }
}
