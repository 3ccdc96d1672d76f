using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Scenes;

/// <summary>
/// The fixed texts a player reads, written out here letter for letter, each read off the screen where the
/// game puts it. Other tests compare with the game's own constants, so only this table catches a typo in one.
/// </summary>
[Collection(ProcessState.Name)]
public class ScreenTextsTests
{
    // The withdrawal notice goes to a closed loopback port, so no test waits on the network.
    private static readonly GameSettings Offline = new() { SiteAddress = "http://127.0.0.1:9", SearchAddress = "http://127.0.0.1:9" };

    [Fact]
    public void The_player_reads_these_texts_exactly()
    {
        (string situation, Func<Func<string, string>> reach, (string label, string text)[] texts)[] table =
        [
            ("the main screen", () => Started().Label, [
                ("inf_bottom", "Minimum Withdrawal is 10 DOGE and Fee Node is 5 DOGE per confirm, Input your DOGE wallet address before Withdraw or your coins will lost!"),
                ("display_email", "Your Coins"),
            ]),
            ("the card shop", () => InShop().Label, [
                ("inf", "<!> You can buy Miner's tools up to 8 slots."),
                ("price1", "$ 2"), ("price2", "$ 6"), ("price3", "$ 12"), ("price4", "$ 18"),
            ]),
            ("a card bought without the dollars", () => Tapped(InShop(), "Select1card").Label, [
                ("inf", "Failed, insufficient funds."),
            ]),
            ("the wallpapers, none bought", () => Wallpapers().Label, [
                ("set1", "FOREST"), ("set2", "400$"), ("set3", "2000$"), ("set4", "4000$"),
            ]),
            ("a wallpaper bought without the dollars", () => Tapped(Wallpapers(), "Select2").Label, [
                ("inf", "You have no money!"),
            ]),
            ("every wallpaper bought, the forest chosen", () => Tapped(Wallpapers(bought: true), "Select1").Label, [
                ("set1", ""), ("set2", "CITY"), ("set3", "WATER"), ("set4", "CITY+"),
            ]),
            ("the exchange with 10 of 50 coins entered", () => Exchanging(coins: 50, amount: "10").Game.Label, [
                ("cour", "$ 1"), ("error", "<!> Minimum withdraw is 10 DOGE. Fee Node : 5 DOGE."), ("usdcomplete", "10"),
            ]),
            ("9 coins asked of 5", () => Withdrawn(coins: 5, amount: "9").Label, [
                ("error", "Failed, min. withdraw is 10 DOGE."),
            ]),
            ("10 coins asked of 9.5", () => Withdrawn(coins: 9.5f, amount: "10").Label, [
                ("error", "Failed, insufficient DOGE."),
            ]),
            ("10 coins withdrawn of 10", () => Withdrawn(coins: 10, amount: "10").Label, [
                ("error", "Withdraw has been successfull, Fee Node: 5 DOGE."),
                ("popamount", "Amount: 10 DOGE"), ("popaddress", "Address: D9x/+z"),
                ("valid", "Payment Pending: $ 10"), ("balancedol1", "10 DOGE"),
            ]),
            // Shown only at the tap: the next frame's preview writes the hint over it, as the coins cover the amount.
            ("more dollars than a whole number holds", TooLarge, [
                ("error", "Failed, amount too large."),
            ]),
        ];

        var wrong = new List<string>();
        foreach (var (situation, reach, texts) in table)
        {
            var read = reach();
            foreach (var (label, text) in texts)
                if (read(label) is var shown && shown != text) wrong.Add($"{situation}, {label}: \"{shown}\", not \"{text}\"");
        }
        Assert.Empty(wrong);
    }

    private static GameHost Started(MemoryPreferenceStore? prefs = null)
    {
        var game = new GameHost(prefs, Offline);
        game.Frame();
        game.Tap("agree");
        return game;
    }

    private static GameHost InShop(MemoryPreferenceStore? prefs = null) => Tapped(Started(prefs), "Shop2");

    private static GameHost Wallpapers(bool bought = false)
    {
        var prefs = new MemoryPreferenceStore();
        if (bought)
            for (int k = 2; k <= 4; k++) prefs.SetFloat(PrefKeys.Bought(k), 1f);
        return Tapped(InShop(prefs), "sel_wall");
    }

    private static GameHost Tapped(GameHost game, string control)
    {
        game.Tap(control);
        return game;
    }

    private static ExchangeDesk Exchanging(float coins, string amount)
    {
        var desk = new ExchangeDesk(coins, Offline);
        desk.Type("amount", amount);
        desk.Type("address", "D9x/+z");
        desk.Game.Frame();
        return desk;
    }

    private static GameHost Withdrawn(float coins, string amount) => Tapped(Exchanging(coins, amount).Game, "enter");

    /// <summary>The message line as the tap on "enter" leaves it (the only label read here).</summary>
    private static Func<string, string> TooLarge()
    {
        string atTap = Exchanging(coins: 3e9f, amount: "2147483647").TapEnter();
        return _ => atTap;
    }
}
