using Brintel.Game.State;

namespace Brintel.Tests.Desktop;

/// <summary>
/// A window that goes badly: another program destroys it under the game (the X errors that follow are lines
/// in the log, not the end of the process, and the game ends as at a close, with the tap saved and the session
/// record finished), or the kept size is more than the screen holds.
/// </summary>
public sealed partial class WindowTests
{
    [DisplayFact("import")]
    public void A_window_destroyed_under_the_game_ends_it_as_a_close_with_its_tap_and_record_kept()
    {
        ReturningPlayer();
        string record = Path.Combine(root, "session.scenario");
        var coin = Model.Value.Point("coin");
        StartGame("--record", record);

        string window = GameWindow();
        Xdotool("mousemove", "--window", window, "--sync", Px(coin.X), Px(coin.Y), "click", "1");
        Eventually(() => SavedBalance() == Taps(1), "the tap on disk");
        // xdotool's windowclose destroys the window itself, as no window manager's close does.
        Xdotool("windowclose", window);

        Assert.Equal(0, game!.WaitForExit());
        Assert.Contains("Closing: the window was destroyed by another program", game.Log);
        Assert.Contains("X error", game.Log);
        Assert.Equal(Taps(1), ReadStore(dataDir).GetFloat(PrefKeys.Balbit));
        string recorded = File.ReadAllText(record);
        Assert.Contains("# The state the session ended in:", recorded);
        Assert.Contains($"\nexpect pref get {PrefKeys.Balbit} => 0.0001\n", recorded);
    }

    [DisplayFact]
    public void A_kept_size_larger_than_the_screen_opens_fitted_to_it()
    {
        ReturningPlayer();
        File.WriteAllText(Brintel.Desktop.WindowPlacement.PathIn(dataDir), "x=0\ny=0\nwidth=6000\nheight=6000\nfullscreen=0\n");
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(Brintel.Desktop.DesktopHost.ShownLine);
        string[] size = XDisplay.Run("xdotool", display.Name, "getwindowgeometry", "--shell", GameWindow())
            .Split('\n').Where(l => l.StartsWith("WIDTH=", StringComparison.Ordinal) || l.StartsWith("HEIGHT=", StringComparison.Ordinal)).ToArray();
        game.Terminate();

        Assert.Equal(0, game.WaitForExit());
        // The square shape shrunk to the screen's width, and no lower than the smallest window.
        Assert.Equal([$"WIDTH={display.ScreenWidth}", $"HEIGHT={Brintel.Desktop.GameWindow.MinimumSize(Game.BrintelGame.Screen).Height}"], size);
    }
}
