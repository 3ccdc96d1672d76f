using System.Globalization;
using Brintel.Game.State;
using Brintel.Game.Tests.Exchange;

namespace Brintel.Tests.Desktop;

/// <summary>
/// One click of the hand is one tap, under a window manager that grabs the button to focus on click
/// (openbox), where X delivers a zero-length click to the window twice over; and a control that shrinks
/// while held takes the click anywhere on the face the player aimed at.
/// </summary>
public sealed class ClickCountTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>
{
    [DisplayFact("openbox", "import")]
    public void Zero_length_clicks_count_once_each_and_quick_real_clicks_all_count()
    {
        ReturningPlayer();
        StartGame();
        var coin = Model.Value.Point("coin");
        string window = GameWindow();

        Xdotool("mousemove", "--window", window, "--sync", Px(coin.X), Px(coin.Y));
        Xdotool("click", "--repeat", "20", "--delay", "25", "1");
        Eventually(() => SavedBalance() == Taps(20), "20 taps on disk");

        // Two clicks 30 ms apart, then a click held as a hand holds it.
        Xdotool("click", "1", "sleep", "0.03", "click", "1");
        Xdotool("mousedown", "1", "sleep", "0.05", "mouseup", "1");
        Eventually(() => SavedBalance() == Taps(23), "23 taps on disk");
        // A held click after them, which X delivers after every event of the clicks before: once its tap is
        // on disk, an extra tap of theirs would be too.
        HeldClick();
        Eventually(() => SavedBalance() >= Taps(24), "the held click's tap on disk");
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(Taps(24), ReadStore(dataDir).GetFloat(PrefKeys.Balbit));
    }

    [DisplayFact("openbox", "import")]
    public void One_zero_length_click_on_withdraw_sends_one_notice()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"));
        ReturningPlayer(store => store.SetFloat(PrefKeys.Balbit, 25));
        StartGame("--site", server.Site);
        string window = GameWindow();

        Click(window, "Exchange2");
        Click(window, "amount");
        Xdotool("type", "--delay", "40", "10");
        Click(window, "address");
        Xdotool("type", "--delay", "40", "DKb1");
        Click(window, "enter");
        Eventually(() => SavedBalance() == 15f, "the balance after one withdrawal on disk");
        Eventually(() => !server.Requests.IsEmpty, "the withdrawal's notice");

        // Held clicks after it, which X delivers after every event of the click on withdraw: the receipt and
        // the exchange closed and a tap on the coin. Once that tap is on disk, a second withdrawal would be too.
        foreach (var control in (string[])["popupclose", "ExchangeCard/Close", "coin"])
        {
            var at = Model.Value.Point(control);
            Xdotool("mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y));
            HeldClick();
            game!.WaitForInputTaken();
        }
        Eventually(() => SavedBalance() != 15f, "the coin's tap on disk");
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(Taps(1, from: 15f), ReadStore(dataDir).GetFloat(PrefKeys.Balbit));
        Assert.Single(server.Requests);
    }

    [DisplayFact("openbox", "import")]
    public void A_click_in_each_corner_of_shop_and_settings_opens_its_panel()
    {
        ReturningPlayer();
        StartGame();
        string window = GameWindow();
        string file = Path.Combine(root, "window.png");
        long? lastBack = null;

        foreach (var control in (string[])["Shop2", "Settings"])
        {
            var face = Model.Value.Rect(control);
            const int inset = 4; // inside the face the player sees, well outside its half-size pressed shape
            foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(face.Left + inset, face.Top + inset), (face.Right - inset, face.Top + inset),
                         (face.Left + inset, face.Bottom - inset), (face.Right - inset, face.Bottom - inset)])
            {
                // Held as a hand holds it: the press shrinks the control frames before the button comes up.
                Xdotool("mousemove", "--window", window, "--sync", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture),
                    "mousedown", "1", "sleep", "0.15", "mouseup", "1");
                Eventually(() => !LooksLikeMainScreen(window, file), $"{control}'s panel to open at a click on ({x}, {y})");
                // Past the last Back key's count on the game's clock: this Escape is not a second one.
                if (lastBack is { } since) game!.WaitForGameTime(MainScreenModel.BackKeyCount, since);
                Xdotool("key", "Escape");
                lastBack = game!.WaitForInputTaken();
                Eventually(() => LooksLikeMainScreen(window, file), $"{control}'s panel to close");
            }
        }
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    private void Click(string window, string path)
    {
        var at = Model.Value.Point(path);
        Xdotool("mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y), "click", "1");
        game!.WaitForInputTaken(); // what the click opens is shown before the next click
    }

    // Held as a hand holds it: the one kind of click the window manager never delivers twice.
    private void HeldClick() => Xdotool("mousedown", "1", "sleep", "0.05", "mouseup", "1");

    private bool LooksLikeMainScreen(string window, string file)
    {
        using var shot = Screenshot(file, window);
        return Model.Value.Likeness(shot) > 0.9;
    }
}
