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
        private ChildProcess? windowManager;

        public Server(int width, int height, bool withWindowManager, int depth)
        {
            string[] tools = withWindowManager ? ["Xvfb", "xdpyinfo", "openbox", "xprop"] : ["Xvfb", "xdpyinfo"];
            if (XDisplay.Missing(tools) is { } missing)
                throw new InvalidOperationException($"{missing} is not installed, and {RequiredRun.Variable}=1 requires the window tests to run");
            var start = new ProcessStartInfo("Xvfb");
            foreach (var a in XDisplay.XvfbArguments(width, height, depth)) start.ArgumentList.Add(a);
            (xvfb, Name) = XDisplay.StartXvfb(start);
            try
            {
                if (withWindowManager) StartWindowManager();
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        public string Name { get; }

        // Openbox, as a desktop has one: it honours fullscreen requests, which bare Xvfb ignores. Ready once
        // it has announced itself on the root window.
        private void StartWindowManager()
        {
            // Openbox now and then gives up at once while other displays start beside it; a fresh start takes.
            for (int attempt = 1; ; attempt++)
            {
                var start = new ProcessStartInfo("openbox");
                start.Environment["DISPLAY"] = Name;
                windowManager = new ChildProcess(start, "openbox");
                var deadline = DateTime.UtcNow.AddSeconds(30);
                while (!XDisplay.Run("xprop", Name, "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal))
                {
                    if (windowManager.HasExited && attempt < 3) break;
                    if (DateTime.UtcNow > deadline || windowManager.HasExited)
                        throw new InvalidOperationException($"openbox did not take the display: {windowManager.Log}");
                    Thread.Sleep(100);
                }
                if (!windowManager.HasExited) return;
                windowManager.Dispose();
                Thread.Sleep(200);
            }
        }

        public void Dispose()
        {
            windowManager?.Dispose();
            XDisplay.Stop(xvfb);
        }
    }
}

/// <summary>A larger display with a window manager (openbox), on which a window can go fullscreen.</summary>
public sealed class WindowManagerDisplay() : VirtualDisplay(1280, 1100, windowManager: true);

/// <summary>A display of 16 bits a pixel (5, 6 and 5 bits of red, green and blue).</summary>
public sealed class HighColourDisplay() : VirtualDisplay(Width, Height, windowManager: false, depth: 16);

/// <summary>A display of 30 bits a pixel (10 bits a channel).</summary>
public sealed class DeepColourDisplay() : VirtualDisplay(Width, Height, windowManager: false, depth: 30);
