/*
 * Plays the card shop through its buttons and checks the stored preferences, labels, sounds and
 * placed objects. OpenShop seeds a memory store, starts a GameHost on it and taps through to the
 * shop, and each test then taps an offer or a grant button. A purchase takes dollars and fills a
 * slot; a grant fills a slot, raises the miner count and saves. Slots are numbered from 1 in the
 * preferences, but the posit table counts from 0.
 */
using System.Numerics;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.CardShop;

/// <summary>
/// DBManager.score and Cards.firstload are static, so they are shared by the whole process. Tests
/// in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessState.Name)]
public class PurchaseAndGrantTests
{
    /// <summary>
    /// The preferences are written before the GameHost exists, so the game starts from them. The
    /// audio list is emptied last, which leaves a test only the sounds of its own taps.
    /// </summary>
    private static GameHost OpenShop(float dollars, params (int slot, float value)[] slots)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Baldol, dollars);
        foreach (var (slot, value) in slots) prefs.SetFloat(PrefKeys.Slot(slot), value);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        game.Tap("Shop2");
        game.Host.TakeAudio();
        return game;
    }

    [Fact]
    public void Short_funds_click_and_refuse_without_writing()
    {
        var game = OpenShop(1.4f); // the frame tick rounds it to 1
        game.Tap("Select1card");

        Assert.Equal(Cards.RefusalText, game.Label("inf"));
        Assert.Equal(["play click"], game.Host.TakeAudio().ToArray());
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Slot(1)));
        Assert.Equal(1f, game.Prefs.GetFloat(PrefKeys.Baldol));
        Assert.Equal(0, DBManager.score);
    }

    [Fact]
    public void A_balance_equal_to_the_price_buys_and_never_goes_below_zero()
    {
        // Card 3 costs 12, so the first tap leaves exactly 0 and the second is refused, since 0 is
        // below 12.
        var game = OpenShop(12f);
        game.Tap("Select3card");

        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Baldol));
        Assert.Equal(1.3f, game.Prefs.GetFloat(PrefKeys.Slot(1)));
        Assert.Equal(["play click", "play buy"], game.Host.TakeAudio().ToArray());
        Assert.Equal(0, DBManager.score);
        // A purchase leaves the miner count alone; only the grant test below sees it rise.
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Miner(3)));

        game.Tap("Select3card");
        Assert.Equal(Cards.RefusalText, game.Label("inf"));
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Baldol));
    }

    [Fact]
    public void A_purchase_takes_the_first_free_slot_and_places_the_card_there()
    {
        // Slot 2 holds 0.5, which is no card's code, so it counts as free. The first purchase goes
        // there and the second skips the cards in 3 and 4 to reach slot 5, which is posit[4]. Two
        // cards at 12 leave 100 - 24 = 76.
        var game = OpenShop(100f, (1, 1.1f), (2, 0.5f), (3, 1.4f), (4, 1.2f));
        game.Tap("Select3card");
        Assert.Equal(1.3f, game.Prefs.GetFloat(PrefKeys.Slot(2)));

        game.Tap("Select3card");
        Assert.Equal(1.3f, game.Prefs.GetFloat(PrefKeys.Slot(5)));
        var offer = game.Object("Select3card").GetComponent<Cards>()!;
        Assert.Equal("asic(Clone)", offer.posit[4]!.Name);
        Assert.Equal(new Vector3(-2f, -2.86f, 19f), offer.posit[4]!.LocalPosition);
        Assert.Null(offer.posit[4]!.Parent);
        Assert.Equal(76f, game.Prefs.GetFloat(PrefKeys.Baldol));
    }

    [Fact]
    public void With_every_slot_taken_a_tap_only_clicks()
    {
        // 100 dollars would cover the price of 18, so only the full slots stop this purchase. The
        // label therefore keeps the rule text and shows no refusal.
        var game = OpenShop(100f, Enumerable.Range(1, 8).Select(s => (s, 1.1f)).ToArray());
        game.Tap("Select4card");

        Assert.Equal(["play click"], game.Host.TakeAudio().ToArray());
        Assert.Equal(100f, game.Prefs.GetFloat(PrefKeys.Baldol));
        Assert.Equal(Cards.RuleText, game.Label("inf"));
    }

    [Fact]
    public void A_bought_card_earns_from_the_next_tick()
    {
        var game = OpenShop(2f);
        game.Prefs.SetFloat(PrefKeys.Balbit, 1f);
        game.Tap("Select1card");
        // The single card adds 0.00001 to the starting 1 within this time.
        game.Host.Advance(2.05);

        Assert.Equal(1.00001f, game.Prefs.GetFloat(PrefKeys.Balbit));
    }

    [Fact]
    public void A_zero_price_set_in_the_scene_buys_for_nothing()
    {
        var game = OpenShop(0f);
        // Set after the shop has opened, so the tap has to use the component's current price. A
        // balance of 0 is enough for a price of 0.
        game.Object("Select2card").GetComponent<Cards>()!.gtx1080price = 0;
        game.Tap("Select2card");

        Assert.Equal(1.2f, game.Prefs.GetFloat(PrefKeys.Slot(1)));
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Baldol));
    }

    [Fact]
    public void A_grant_fills_the_first_free_slot_counts_it_and_saves()
    {
        // The store is built here so that the miner count can start at 2 and the test can read
        // SaveCount directly.
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Slot(1), 1.1f);
        prefs.SetFloat(PrefKeys.Slot(2), 1.2f);
        prefs.SetFloat(PrefKeys.Miner(3), 2f);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        game.Tap("Shop2");
        // Read after the shop is open, so the one extra save expected below belongs to the grant.
        int saves = prefs.SaveCount;

        game.Tap("grant3");

        Assert.Equal(3f, prefs.GetFloat(PrefKeys.Miner(3)));
        Assert.Equal(1.3f, prefs.GetFloat(PrefKeys.Slot(3)));
        Assert.Equal(saves + 1, prefs.SaveCount);
        var instance = game.Scene.AllObjects().Last(o => o.Name == "asic(Clone)");
        // A granted card is put at this fixed position, unlike a bought one, which goes to the
        // place of its slot.
        Assert.Equal(new Vector3(-999, -999, 999), instance.LocalPosition);
        Assert.Equal("3", game.Label("m3"));
    }

    [Fact]
    public void A_grant_with_every_slot_taken_changes_nothing()
    {
        var game = OpenShop(0f, Enumerable.Range(1, 8).Select(s => (s, 1.4f)).ToArray());
        game.Tap("grant1");

        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Miner(1)));
        // Zero covers the whole run: neither opening the shop nor the grant has saved.
        Assert.Equal(0, ((MemoryPreferenceStore)game.Prefs).SaveCount);
    }

    [Fact]
    public void The_shop_writes_its_price_labels_and_rule_text()
    {
        var game = OpenShop(0f);
        Assert.Equal(["$ 2", "$ 6", "$ 12", "$ 18"], Enumerable.Range(1, 4).Select(k => game.Label("price" + k)).ToArray());
        Assert.Equal(Cards.RuleText, game.Label("inf"));
    }

    [Fact]
    public void Linking_restored_cards_puts_one_object_per_kind_in_every_matching_entry()
    {
        // Three stored cards of two kinds: slots 1 and 3 share a code, so table entries 0 and 2
        // must be the very same object.
        var game = OpenShop(0f, (1, 1.1f), (3, 1.1f), (2, 1.3f));
        // Several objects may carry a Cards component, so this takes the first whose table has an
        // entry filled.
        var table = game.Scene.AllObjects().Select(o => o.GetComponent<Cards>())
            .First(c => c != null && c.posit.Any(p => p != null))!.posit;

        Assert.Equal("gtx1060(Clone)", table[0]!.Name);
        Assert.Same(table[0], table[2]);
        Assert.Equal("asic(Clone)", table[1]!.Name);
        Assert.Equal(1, Cards.firstload);
    }
}
