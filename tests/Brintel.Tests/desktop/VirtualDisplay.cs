using System.Diagnostics;
using Brintel.Drawing.Tests;

namespace Brintel.Tests.Desktop;

/// <summary>
/// An X server of its own for a test class: Xvfb picks a free display number itself (-displayfd) and
/// tells it once it accepts clients; the server is killed when the class is done. Bare by default, the
/// size of the game's window at 24 bits a pixel; a subclass may ask for another size, another depth and a
/// window manager.
/// </summary>
public class VirtualDisplay : IDisposable
{
    public static readonly int Width = Brintel.Desktop.GameWindow.DefaultSize(Game.BrintelGame.Screen).Width;
    public static readonly int Height = Brintel.Desktop.GameWindow.DefaultSize(Game.BrintelGame.Screen).Height;

    private readonly Lazy<Server> server;

    public VirtualDisplay() : this(Width, Height, windowManager: false)
    {
    }

    protected VirtualDisplay(int width, int height, bool windowManager, int depth = 24)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        server = new(() => new Server(width, height, windowManager, depth));
    }

    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>":N", starting the server on first use.</summary>
    public string Name => server.Value.Name;

    public void Dispose()
    {
        if (server.IsValueCreated) server.Value.Dispose();
        GC.SuppressFinalize(this);
    }

    private sealed class Server : IDisposable
    {
        private readonly Process xvfb;
        private Process? windowManager;

        public Server(int width, int height, bool withWindowManager, int depth)
        {
            string[] tools = withWindowManager ? ["Xvfb", "xdpyinfo", "openbox", "xprop"] : ["Xvfb", "xdpyinfo"];
            if (DisplayTools.Missing(tools) is { } missing)
                throw new InvalidOperationException($"{missing} is not installed, and {RequiredRun.Variable}=1 requires the window tests to run");
            var start = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x{depth}", "-nolisten", "tcp" },
            };
            xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
            xvfb.ErrorDataReceived += (_, _) => { };
            xvfb.BeginErrorReadLine();
            try
            {
                var line = xvfb.StandardOutput.ReadLineAsync();
                if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out int number))
                    throw new InvalidOperationException("Xvfb did not report its display");
                Name = ":" + number;
                WaitUntilReady();
                if (withWindowManager) StartWindowManager();
            }
            catch
            {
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
                    DisplayTools.Run("xdpyinfo", Name, "-display", Name);
                    return;
                }
                catch (InvalidOperationException) when (DateTime.UtcNow < deadline && !xvfb.HasExited)
                {
                    Thread.Sleep(100);
                }
            }
        }

        // Openbox, as a desktop has one: it honours fullscreen requests, which bare Xvfb ignores. Ready once
        // it has announced itself on the root window.
        private void StartWindowManager()
        {
            // Openbox now and then gives up at once while other displays start beside it; a fresh start takes.
            var said = new System.Text.StringBuilder();
            for (int attempt = 1; ; attempt++)
            {
                var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                start.Environment["DISPLAY"] = Name;
                windowManager = Process.Start(start) ?? throw new InvalidOperationException("openbox did not start");
                windowManager.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (said) said.AppendLine(e.Data); };
                windowManager.OutputDataReceived += (_, _) => { };
                windowManager.BeginErrorReadLine();
                windowManager.BeginOutputReadLine();
                var deadline = DateTime.UtcNow.AddSeconds(30);
                while (!DisplayTools.Run("xprop", Name, "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal))
                {
                    if (windowManager.HasExited && attempt < 3) break;
                    if (DateTime.UtcNow > deadline || windowManager.HasExited)
                        throw new InvalidOperationException($"openbox did not take the display: {said}");
                    Thread.Sleep(100);
                }
                if (!windowManager.HasExited) return;
                windowManager.Dispose();
                Thread.Sleep(200);
            }
        }

        public void Dispose()
        {
            try
            {
                if (windowManager is { HasExited: false })
                {
                    windowManager.Kill();
                    windowManager.WaitForExit(10_000);
                }
                windowManager?.Dispose();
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

/// <summary>A larger display with a window manager (openbox), on which a window can go fullscreen.</summary>
public sealed class WindowManagerDisplay() : VirtualDisplay(1280, 1100, windowManager: true);

/// <summary>A display of 16 bits a pixel (5, 6 and 5 bits of red, green and blue).</summary>
public sealed class HighColourDisplay() : VirtualDisplay(Width, Height, windowManager: false, depth: 16);

/// <summary>A display of 30 bits a pixel (10 bits a channel).</summary>
public sealed class DeepColourDisplay() : VirtualDisplay(Width, Height, windowManager: false, depth: 30);
