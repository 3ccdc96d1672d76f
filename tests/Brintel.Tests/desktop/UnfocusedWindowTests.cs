using System.Diagnostics;
using System.Globalization;
using Brintel.Desktop;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The game beside another window that has the focus (under a window manager, as on a desktop): it draws at
/// most 12 frames a second while its cards earn on time, and the pointer's hover and a click still reach it.
/// </summary>
public sealed class UnfocusedWindowTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>, IDisposable
{
    private Process? other;

    [DisplayFact("openbox", "xprop", "xmessage")]
    public void Without_the_focus_at_most_12_frames_a_second_are_drawn_and_the_cards_earn_on_time()
    {
        ReturningPlayer(FullRack);
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);
        string window = GameWindow();

        Logs(DesktopHost.SlowedLine, FocusOtherWindow);
        // Timed by the ticks themselves: four of them, one every 2 s, reach the disk about 8 s apart.
        float from = SavedBalance() ?? float.NaN;
        var clock = Stopwatch.StartNew();
        Eventually(() => Ticks(from, SavedBalance()) >= 4, "four income ticks on disk");
        double earning = clock.Elapsed.TotalSeconds;
        Logs(DesktopHost.FullRateLine, () => Xdotool("windowactivate", "--sync", window));
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());

        // Timed by the game's own log file, whose lines carry the time they were written.
        var (slowed, slowedAt) = Logged(DesktopHost.SlowedLine);
        var (back, backAt) = Logged(DesktopHost.FullRateLine);
        double seconds = (backAt - slowedAt).TotalSeconds;
        Assert.InRange(back - slowed, FramePacing.UnfocusedRate * seconds / 2, FramePacing.UnfocusedRate * seconds + 1);
        // The fourth tick after the reading comes six to eight seconds after it; what was saved lags by up to
        // a second at either end.
        Assert.InRange(earning, 5, 9.5);
    }

    private static void FullRack(FilePreferenceStore store)
    {
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++) store.SetFloat(PrefKeys.Slot(slot), CardKind.NewCard.Code);
    }

    // Whole income ticks of the full rack between two saved balances.
    private static double Ticks(float from, float? to) =>
        to is { } t ? Math.Round((t - from) / (PrefKeys.SlotCount * CardKind.NewCard.DefaultEarn)) : 0;

    [DisplayFact("openbox", "xprop", "xmessage", "import")]
    public void Without_the_focus_the_hovered_control_lights_up_and_a_click_on_the_coin_mines()
    {
        ReturningPlayer();
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);
        string window = GameWindow();
        var shop = Model.Value.Place("Shop2");
        var inside = SKRectI.Round(SKRect.Create(shop.Center.X - shop.Width / 2 + 6, shop.Center.Y - shop.Height / 2 + 6, shop.Width - 12, shop.Height - 12));
        Xdotool("mousemove", "--window", window, "--sync", "5", "5");
        game.WaitForInputTaken(); // drawn with nothing under the pointer

        Logs(DesktopHost.SlowedLine, FocusOtherWindow);
        double before = Brightness(window, inside);
        Xdotool("mousemove", "--window", window, "--sync", Px(shop.Center.X), Px(shop.Center.Y));
        Eventually(() => Brightness(window, inside) > before + 8, "the hovered shop control to light up");
        Assert.True(game.Log.LastIndexOf(DesktopHost.SlowedLine, StringComparison.Ordinal) > game.Log.LastIndexOf(DesktopHost.FullRateLine, StringComparison.Ordinal), "the game has the focus");

        var coin = Model.Value.Point("coin");
        Xdotool("mousemove", "--window", window, "--sync", Px(coin.X), Px(coin.Y), "click", "1");
        Eventually(() => SavedBalance() == Taps(1), "the click on the coin to mine");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [DisplayFact("openbox", "xprop", "xmessage")]
    public void Covered_by_another_window_it_draws_nothing_while_its_cards_earn_and_uncovered_it_draws_again()
    {
        ReturningPlayer(FullRack);
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);

        // A window over the whole screen, the game's window under it.
        Logs(DesktopHost.PausedLine, () => FocusOtherWindow($"{display.ScreenWidth - 10}x{display.ScreenHeight - 40}+0+0"));
        var (pausedAfter, _) = Logged(DesktopHost.PausedLine);
        // The game runs on under the cover: an income tick reaches the disk, frames or none.
        float from = SavedBalance() ?? float.NaN;
        Eventually(() => Ticks(from, SavedBalance()) >= 1, "an income tick on disk while covered");
        Logs(DesktopHost.ResumedLine, () => other!.Kill());
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());

        var (resumedAfter, _) = Logged(DesktopHost.ResumedLine);
        Assert.Equal(pausedAfter, resumedAfter);
    }

    // ---- Fixture ----

    // Another program's window, away from the game's (or where the geometry puts it), given the focus as a click
    // on it would.
    private void FocusOtherWindow() => FocusOtherWindow("+800+100");

    private void FocusOtherWindow(string geometry)
    {
        const string title = "Another program";
        var start = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in (string[])["-title", title, "-geometry", geometry, "the other window"]) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display.Name;
        other = Process.Start(start) ?? throw new InvalidOperationException("xmessage did not start");
        string id = XDisplay.Run("xdotool", display.Name, "search", "--sync", "--name", "^" + title + "$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
        Xdotool("windowactivate", "--sync", id);
    }

    // Does something and waits for the game to log the line once more (the window may lose and gain the focus
    // as it opens).
    private void Logs(string line, Action action)
    {
        int Count() => game!.Log.Split('\n').Count(l => l.Contains(line, StringComparison.Ordinal));
        int before = Count();
        action();
        Eventually(() => Count() > before, $"another '{line}'");
    }

    // The last such line in the log file: the frames it counts ("... after N frames") and when it was written.
    private (long Frames, DateTime At) Logged(string line)
    {
        string found = File.ReadAllLines(Path.Combine(dataDir, DesktopHost.LogFileName)).Last(l => l.Contains(line, StringComparison.Ordinal));
        var at = DateTime.ParseExact(found[..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var words = found.Split(' ');
        return (long.Parse(words[^2], CultureInfo.InvariantCulture), at);
    }

    private double Brightness(string window, SKRectI area)
    {
        string file = Path.Combine(root, "unfocused.png");
        using var shot = Screenshot(file, window);
        double sum = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                var c = shot.GetPixel(x, y);
                sum += (c.Red + c.Green + c.Blue) / 3.0;
            }
        return sum / (area.Width * area.Height);
    }

    public new void Dispose()
    {
        if (other is { HasExited: false }) other.Kill();
        other?.Dispose();
        base.Dispose();
    }
}
