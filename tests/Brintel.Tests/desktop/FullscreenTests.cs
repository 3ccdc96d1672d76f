/*
 * Drives the real program in its window with xdotool and judges fullscreen by the window's size
 * and its _NET_WM_STATE property. Open starts a process on the test's data folder and returns the
 * window's id, which Key, State and WaitForSize then act on. The game field holds the current
 * process, so a test that restarts must end and dispose the old one before Open replaces it. The
 * folder outlives each process and carries size and fullscreen state to the next start.
 */
using System.Globalization;
using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Fullscreen and the window's kept size, on a display with a window manager (bare Xvfb ignores a
/// fullscreen request). The display is larger than the window, so fullscreen is told apart by its size.
/// </summary>
public sealed class FullscreenTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>
{
    [DisplayFact("openbox", "xprop")]
    public void F11_and_Alt_Enter_toggle_fullscreen_and_the_next_start_comes_back_as_the_last_one_ended()
    {
        ReturningPlayer();
        var screen = (display.ScreenWidth, display.ScreenHeight);
        var window = Open();
        WaitForSize(window, Brintel.Desktop.GameWindow.DefaultSize(Game.BrintelGame.Screen));

        Key(window, "F11");
        WaitForSize(window, screen);
        // The property is read once, without a retry, so the wait for the size has to come first.
        Assert.Contains("_NET_WM_STATE_FULLSCREEN", State(window));
        Key(window, "F11");
        WaitForSize(window, Brintel.Desktop.GameWindow.DefaultSize(Game.BrintelGame.Screen));

        // Set while the window is not fullscreen, as this is the size that leaving fullscreen and
        // the later starts must bring back.
        Xdotool("windowsize", "--sync", window, "600", "900");
        WaitForSize(window, (600, 900));
        Key(window, "alt+Return");
        WaitForSize(window, screen);
        Key(window, "ctrl+q");
        Assert.Equal(0, game!.WaitForExit());

        // Ended fullscreen: the next start is fullscreen, and leaving it comes back to the size it had.
        game.Dispose();
        window = Open();
        WaitForSize(window, screen);
        Key(window, "F11");
        WaitForSize(window, (600, 900));
        Key(window, "ctrl+q");
        Assert.Equal(0, game.WaitForExit());

        game.Dispose();
        window = Open();
        WaitForSize(window, (600, 900));
        Assert.DoesNotContain("_NET_WM_STATE_FULLSCREEN", State(window));
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [DisplayFact("openbox", "xprop")]
    public void A_damaged_window_settings_file_is_ignored_and_the_window_opens_at_its_default_size()
    {
        ReturningPlayer();
        // Only the width is impossible. fullscreen=1 is well formed, yet the window must open
        // without it: one bad value discards the whole file.
        File.WriteAllText(WindowPlacement.PathIn(dataDir), "x=0\ny=0\nwidth=-5\nheight=960\nfullscreen=1\n");
        var window = Open();

        WaitForSize(window, Brintel.Desktop.GameWindow.DefaultSize(Game.BrintelGame.Screen));
        Assert.DoesNotContain("_NET_WM_STATE_FULLSCREEN", State(window));
        Assert.Contains("window settings", game!.Log);
        Key(window, "ctrl+q");
        Assert.Equal(0, game.WaitForExit());
        Assert.NotNull(WindowPlacement.Load(dataDir, _ => { }));   // the next start has a good one again
    }

    // ---- Fixture ----

    private string Open()
    {
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);
        return GameWindow();
    }

    private void Key(string window, string key)
    {
        // The key press names no window and goes to whichever has the focus, so activation must
        // have finished first.
        Xdotool("windowactivate", "--sync", window);
        Xdotool("key", key);
    }

    private string State(string window) => XDisplay.Run("xprop", display.Name, "-id", window, "_NET_WM_STATE");

    private (int, int) Size(string window)
    {
        // Each line reads NAME=value, so WIDTH=600 becomes the key WIDTH with the value 600; lines
        // without exactly two parts are dropped.
        var values = XDisplay.Run("xdotool", display.Name, "getwindowgeometry", "--shell", window)
            .Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => p[1]);
        return (int.Parse(values["WIDTH"], CultureInfo.InvariantCulture), int.Parse(values["HEIGHT"], CultureInfo.InvariantCulture));
    }

    private void WaitForSize(string window, (int, int) size)
    {
        var last = (0, 0);
        try
        {
            // Each poll stores the size it read, so a timeout can report the last one seen.
            Eventually(() => (last = Size(window)) == size, $"the window to be {size}");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"the window stayed {last}: {e.Message}", e);
        }
    }
}
