using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using System.Numerics;

namespace Brintel.Game.Tests.CardShop;

[Collection(ProcessState.Name)]
public class SaleTests
{
    private static GameHost OpenSale(params (int slot, float value)[] slots)
    {
        var prefs = new MemoryPreferenceStore();
        foreach (var (slot, value) in slots) prefs.SetFloat(PrefKeys.Slot(slot), value);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        game.Tap("Shop2");
        game.Tap("sell_cards");
        game.NewLog();
        return game;
    }

    [Fact]
    public void Selling_asks_first_then_quits_eight_times_before_it_empties_the_slot()
    {
        var game = OpenSale((3, 1.2f));
        game.Tap("dol3");
        Assert.True(game.Object("ask").ActiveInHierarchy);
        Assert.Equal(3, SaleCard.clearposition);

        string[] flashed = ["Select1card", "Select2card", "Select3card", "Select4card", "grapicscardssection"];
        game.Object("grapicscardssection").SetActive(true);
        game.Tap("yes");

        Assert.Equal(["3", .. Enumerable.Repeat("Exit the game success.", 8), "3"], game.NewLog().ToArray());
        // Shown and hidden again: the purchase section and its offers end hidden whatever they were before.
        Assert.All(flashed, name => Assert.False(game.Object(name).ActiveSelf, name));
        Assert.Equal(8, game.Runtime.QuitRequests);
        Assert.True(game.Runtime.HasQuit);
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Slot(3)));
        Assert.Equal(0, SaleCard.clearposition);
        Assert.False(game.Object("ask").ActiveSelf);
    }

    [Theory]
    [InlineData(new[] { "dol5", "no", "yes" }, 5)]
    [InlineData(new[] { "dol2", "dol7", "yes" }, 7)]
    [InlineData(new[] { "dol", "yes" }, 1)]
    public void Yes_sells_the_slot_chosen_last(string[] taps, int sold)
    {
        var game = OpenSale(Enumerable.Range(1, 8).Select(s => (s, 1.1f)).ToArray());
        foreach (var t in taps)
        {
            if (t == "yes" && !game.Object("ask").ActiveSelf) game.Object("ask").SetActive(true);
            game.Tap(t);
        }
        for (int slot = 1; slot <= 8; slot++)
            Assert.Equal(slot == sold ? 0f : 1.1f, game.Prefs.GetFloat(PrefKeys.Slot(slot)));
    }

    [Fact]
    public void Yes_with_nothing_chosen_quits_and_writes_no_slot()
    {
        var game = OpenSale((1, 1.4f));
        game.Object("ask").SetActive(true);
        game.Tap("yes");

        Assert.Equal(8, game.Runtime.QuitRequests);
        Assert.Equal("0", game.NewLog()[^1]);
        Assert.Equal(1.4f, game.Prefs.GetFloat(PrefKeys.Slot(1)));
    }

    [Fact]
    public void A_sale_pays_nothing_back()
    {
        var game = OpenSale((2, 1.4f));
        game.Prefs.SetFloat(PrefKeys.Baldol, 5);
        game.Prefs.SetFloat(PrefKeys.Miner(4), 1);
        game.Frame();
        float coins = game.Prefs.GetFloat(PrefKeys.Balbit);
        game.Tap("dol2");
        game.Tap("yes");

        Assert.Equal((5f, 1f, coins), (game.Prefs.GetFloat(PrefKeys.Baldol), game.Prefs.GetFloat(PrefKeys.Miner(4)), game.Prefs.GetFloat(PrefKeys.Balbit)));
    }

    [Fact]
    public void No_grows_its_control_and_keeps_the_choice()
    {
        var game = OpenSale();
        game.Tap("dol4");
        var no = game.Object("no");
        var rest = no.LocalScale;
        game.Host.Press(no);
        var held = no.LocalScale;
        game.Host.Release();

        // Held, it shrinks on all three axes; the tap grows it by 0.1 and hides the panel, so no release follows.
        Assert.Equal(rest - new Vector3(0.1f), held);
        Assert.Equal(held + new Vector3(0.1f), no.LocalScale);
        Assert.Contains("Close this dialog!", game.NewLog());
        Assert.Equal(4, SaleCard.clearposition);
        Assert.False(game.Object("ask").ActiveSelf);
    }

    [Fact]
    public void Tab_then_Enter_in_the_confirmation_keeps_the_card_and_the_game()
    {
        var game = OpenSale((3, 1.2f));
        var input = game.Runtime.Input;
        // What covers the shop on a fresh start: the loading cover, then the day's reward.
        game.Host.Advance(3);
        game.Tap("closedaily");
        game.Tap("dol3");

        input.FocusNext();
        input.ActivationDown(ActivationKey.Enter);
        input.ActivationUp(ActivationKey.Enter);
        game.Frame();

        Assert.Equal((0, false), (game.Runtime.QuitRequests, game.Object("ask").ActiveSelf));
        Assert.Equal(1.2f, game.Prefs.GetFloat(PrefKeys.Slot(3)));
        Assert.Contains("Close this dialog!", game.NewLog());

        // Opened again, the first Tab is on KEEP once more, and the next one goes on to SELL.
        game.Tap("dol3");
        var visited = new List<string?>();
        for (int i = 0; i < 2; i++)
        {
            input.FocusNext();
            game.Frame();
            visited.Add(input.Keyboard.Current(game.Scene)?.Name);
        }
        Assert.Equal(["no", "yes"], visited);
    }

    [Fact]
    public void The_sell_controls_show_what_their_slots_hold()
    {
        var game = OpenSale((1, 1.1f), (4, 1.4f));
        game.Frame();
        Assert.Equal("GTX 1060", game.Object("dol").Children.Single(c => c.Name == "holds").GetComponent<Brintel.Engine.Label>()!.Text);
        Assert.Equal("NEW CARD", game.Object("dol4").Children.Single(c => c.Name == "holds").GetComponent<Brintel.Engine.Label>()!.Text);
        Assert.Equal("Empty", game.Object("dol2").Children.Single(c => c.Name == "holds").GetComponent<Brintel.Engine.Label>()!.Text);
    }
}
