using System.Diagnostics;
using System.Net.Sockets;
using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Starting the game again while it runs, as a player who lost its window does, under a window manager: the
/// second start shows a message window and exits 1 once it is closed, and the running window comes forward.
/// </summary>
public sealed class SecondStartTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>
{
    [DisplayFact("openbox", "xprop", "xwininfo", "xmessage", "import")]
    public void A_second_start_says_so_in_a_window_and_brings_the_covered_or_minimised_game_forward()
    {
        ReturningPlayer();
        LeaveSocketOfACrash();
        StartGame();
        string window = GameWindow();

        // Covered by another program's window, larger than the game's.
        using var cover = Process.Start(new ProcessStartInfo("xmessage", ["-geometry", "1000x1060+0+0", "a window over the game"])
        {
            Environment = { ["DISPLAY"] = display.Name },
            UseShellExecute = false,
        })!;
        Eventually(() => Above(WindowTitled("xmessage"), window), "the other window over the game");
        string coverId = WindowTitled("xmessage")!;

        using (var second = StartAgain(out string box))
        {
            Eventually(() => Above(window, coverId), "the game over the other window");
            game!.WaitForLine(RaiseEndpoint.RaisedLine);
            Close(box, second);
        }

        Xdotool("windowminimize", "--sync", window);
        Eventually(() => MapState(window) == "IsUnMapped", "the game minimised");
        using (var second = StartAgain(out string box))
        {
            Eventually(() => MapState(window) == "IsViewable", "the game out of the taskbar");
            Close(box, second);
        }

        Assert.False(game!.HasExited);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
        cover.Kill();
    }

    // A second start on the same folder, and the message window it shows.
    private GameProcess StartAgain(out string box)
    {
        var second = GameProcess.Start(display.Name, dataDir);
        string? found = null;
        Eventually(() => (found = WindowTitled(SecondStart.Title)) != null, "the second start's message window");
        box = found!;
        Assert.False(second.HasExited);
        return second;
    }

    // Closed as a player does, with its button's key: the second start then ends, saying why.
    private void Close(string box, GameProcess second)
    {
        Xdotool("windowactivate", "--sync", box);
        Xdotool("key", "Return");
        Assert.Equal(1, second.WaitForExit());
        Assert.Contains("already running with the data folder", second.Log);
        Assert.DoesNotContain("could not be brought to the front", second.Log);
    }

    private bool Above(string? upper, string lower)
    {
        var order = Stacking();
        return upper != null && Array.IndexOf(order, upper) > Array.IndexOf(order, lower) && Array.IndexOf(order, lower) >= 0;
    }

    private string MapState(string window) =>
        XDisplay.Run("xwininfo", display.Name, "-id", window).Split('\n')
            .Single(l => l.Contains("Map State:", StringComparison.Ordinal)).Split(':')[1].Trim();

    // The socket file a game that was killed leaves in its folder.
    private void LeaveSocketOfACrash()
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(dataDir, RaiseEndpoint.FileName)));
    }
}
