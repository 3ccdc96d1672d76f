using System.Globalization;
using Brintel.Drawing;
using Brintel.Game.State;
using Brintel.Game.Tests.Exchange;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The desktop habits in a real window with real X input: the keyboard reaches and acts on controls as a
/// click does, a held key taps once, Ctrl+Q ends the game with everything saved, the hovered control shows
/// it can be clicked, and the window carries its title and the coin as its icon.
/// </summary>
public sealed class KeyboardAndHoverTests(VirtualDisplay bare) : GameWindowTest(bare), IClassFixture<VirtualDisplay>
{
    [DisplayFact("import")]
    public void Tab_and_Enter_open_the_shop_and_buy_a_card_and_Ctrl_Q_keeps_the_purchase()
    {
        ReturningPlayer(store => store.SetFloat(PrefKeys.Baldol, 5000));
        StartGame();
        int price = CardKind.Gtx1060.DefaultPrice;

        Tab(Model.Value.TabsTo("Shop2"));
        Keys("Return");
        Tab(Model.Value.TabsTo("Select1card", panel: "Shop"));
        Keys("space");

        Eventually(() => ReadStoreCopy()?.GetFloat(PrefKeys.Slot(1)) == CardKind.Gtx1060.Code, "the bought card in slot 1 on disk");
        Keys("ctrl+q");
        Assert.Equal(0, game!.WaitForExit());
        var saved = ReadStore(dataDir);
        Assert.Equal(CardKind.Gtx1060.Code, saved.GetFloat(PrefKeys.Slot(1)));
        Assert.Equal(5000f - price, saved.GetFloat(PrefKeys.Baldol));
        Assert.Equal(0f, saved.GetFloat(PrefKeys.Slot(2))); // one card for one press
    }

    [DisplayFact("import")]
    public void A_withdrawal_typed_and_sent_from_the_keyboard_reaches_the_server()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Answer("0"));
        ReturningPlayer(store => store.SetFloat(PrefKeys.Balbit, 25));
        StartGame("--site", server.Site);

        Tab(Model.Value.TabsTo("Exchange2"));
        Keys("Return");
        Tab(Model.Value.TabsTo("amount", panel: "Exchange"));
        Xdotool("type", "--delay", "30", "9");
        // Home, then typing in front of the caret, then Tab on to the address: 19 coins to DKb1.
        Keys("Home", "1", "Tab");
        Xdotool("type", "--delay", "30", "DKb1x");
        Keys("BackSpace", "Return");

        Eventually(() => !server.Requests.IsEmpty, "the withdrawal notice");
        Assert.Contains("coins=19%20DOGE&address=DKb1&", Assert.Single(server.Requests).BodyText);
        Eventually(() => SavedBalance() == 6f, "the balance after the withdrawal on disk");
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [DisplayFact("import")]
    public void Enter_held_on_the_coin_taps_it_once_however_long_the_key_repeats()
    {
        ReturningPlayer();
        StartGame();

        Tab(Model.Value.TabsTo("coin"));
        // Held for a second and a half: the X server repeats a held key about 25 times a second after a
        // short delay. The hold is the input itself, timed by xdotool.
        Xdotool("keydown", "Return", "sleep", "1.5", "keyup", "Return");
        Keys("space");

        Eventually(() => SavedBalance() >= Taps(2), "two taps on disk");
        // Every repeat came before the space, and the last frame takes all input sent before the signal: an
        // extra tap would be in the final save.
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
        Assert.Equal(Taps(2), ReadStore(dataDir).GetFloat(PrefKeys.Balbit));
    }

    [DisplayFact("import")]
    public void The_hovered_control_lights_its_rim_keeps_its_middle_and_nothing_around_it_moves()
    {
        ReturningPlayer();
        StartGame();
        var shop = Model.Value.Place("Shop2");
        var window = GameWindow();
        Xdotool("mousemove", "--window", window, "--sync", "5", "5");

        using var before = Steady("before.png");
        Xdotool("mousemove", "--window", window, "--sync", Px(shop.Center.X), Px(shop.Center.Y));
        using var hovered = Steady("hovered.png");
        Xdotool("mousemove", "--window", window, "--sync", "5", "5");
        using var after = Steady("after.png");

        var bounds = SKRect.Create(shop.Center.X - shop.Width / 2, shop.Center.Y - shop.Height / 2, shop.Width, shop.Height);
        var rim = SKRectI.Round(SKRect.Inflate(bounds, -1, -1));
        var inside = SKRectI.Round(SKRect.Inflate(bounds, -5, -5));
        var middle = SKRectI.Round(SKRect.Inflate(bounds, -(ControlHighlight.RimReach + 2), -(ControlHighlight.RimReach + 2)));
        var control = SKRectI.Round(SKRect.Inflate(bounds, 1, 1));
        var outside = SKRectI.Round(SKRect.Inflate(bounds, 8, 8));
        double lighter = Brightness(hovered, rim, inside) - Brightness(before, rim, inside);
        Assert.True(lighter > 15, $"the hovered control's rim is only {lighter:F1} levels lighter");
        // Its middle, where the icon and the caption lie, is drawn as it was: a hover lowers no contrast there.
        Assert.True(BandDifference(before, hovered, middle, SKRectI.Empty) < 1, "the hover changed the control's middle");
        // The band just outside the control is untouched: the control was not drawn any larger.
        Assert.True(BandDifference(before, hovered, outside, control) < 2, "the hover changed what lies around the control");
        Assert.True(BandDifference(before, after, outside, SKRectI.Empty) < 2, "the screen did not come back once the pointer left");
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [DisplayFact]
    public void The_window_carries_the_game_s_title_and_the_gold_coin_as_its_icon()
    {
        ReturningPlayer();
        StartGame();
        string window = GameWindow();

        string title = XDisplay.Run("xprop", display.Name, "-id", window, "_NET_WM_NAME");
        Assert.Contains($"\"{Brintel.Desktop.GameWindow.Title}\"", title);
        Assert.StartsWith("Brintel", Brintel.Desktop.GameWindow.Title);
        string icon = XDisplay.Run("xprop", display.Name, "-id", window, "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        var numbers = icon[(icon.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        (uint w, uint h) = (numbers[0], numbers[1]);
        Assert.True(w >= 32 && w == h, $"the icon is {w}x{h}");
        // The coin's opaque pixels are gold on average: much more red than blue.
        var opaque = numbers.Skip(2).Take((int)(w * h)).Where(p => p >> 24 == 255).ToArray();
        Assert.True(opaque.Length > w * h / 3, $"only {opaque.Length} opaque pixels in the icon");
        var (r, g, b) = (opaque.Average(p => (p >> 16) & 0xFF), opaque.Average(p => (p >> 8) & 0xFF), opaque.Average(p => p & 0xFF));
        Assert.True(r > 150 && r > b + 60 && g > b, $"the icon is not gold: rgb {r:F0} {g:F0} {b:F0}");
        Assert.True(numbers[2] >> 24 < 40, "the icon's corner is not transparent");
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    // ---- Fixture ----

    /// <summary>A screenshot once the game has taken the input sent and drawn what it brought.</summary>
    private SKBitmap Steady(string name)
    {
        game!.WaitForInputTaken();
        return Screenshot(Path.Combine(root, name));
    }

    /// <summary>The mean brightness within an area, leaving out a hole.</summary>
    private static double Brightness(SKBitmap bmp, SKRectI area, SKRectI hole)
    {
        double sum = 0;
        int n = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                if (hole.Contains(x, y)) continue;
                var c = bmp.GetPixel(x, y);
                sum += (c.Red + c.Green + c.Blue) / 3.0;
                n++;
            }
        return sum / n;
    }

    /// <summary>The mean difference per channel between two pictures within an area, leaving out a hole.</summary>
    private static double BandDifference(SKBitmap a, SKBitmap b, SKRectI area, SKRectI hole)
    {
        double sum = 0;
        int n = 0;
        for (int y = Math.Max(0, area.Top); y < Math.Min(a.Height, area.Bottom); y++)
            for (int x = Math.Max(0, area.Left); x < Math.Min(a.Width, area.Right); x++)
            {
                if (hole.Contains(x, y)) continue;
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                sum += (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue)) / 3.0;
                n++;
            }
        return n == 0 ? 0 : sum / n;
    }
}
