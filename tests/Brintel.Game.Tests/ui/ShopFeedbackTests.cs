/*
 * Checks the purchase notice and the dollar display that accompany the shop's own message line.
 * OpenShop stores the dollars and any slots or wallpapers, starts the game and opens the shop; the
 * tests then buy, wait and read the labels. The notice reports a card reaching a slot, a full rack
 * or a bought wallpaper, and disappears within three seconds. A purchase the player cannot pay for
 * is left to the message line.
 */
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Ui;

/// <summary>What the shop tells the player beside its rules: the dollars it spends and what a purchase brought.</summary>
[Collection(ProcessState.Name)]
public class ShopFeedbackTests
{
    /// <summary>
    /// Dollars are written first and saved runs after them, both before the game exists, so
    /// whatever they set counts as already owned and not as a purchase.
    /// </summary>
    private static GameHost OpenShop(float dollars, Action<MemoryPreferenceStore>? saved = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Baldol, dollars);
        saved?.Invoke(prefs);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        game.Tap("Shop2");
        return game;
    }

    private static bool NoticeShown(GameHost game) => game.Object("purchasenotice").ActiveInHierarchy;

    /// <summary>
    /// One row buys a card and the other is granted one; both fill slot 1 and are announced alike.
    /// </summary>
    [Theory]
    [InlineData("Select3card", "ASIC is mining in slot 1")]
    [InlineData("grant2", "GTX 1080 is mining in slot 1")]
    public void A_card_that_reaches_a_slot_is_announced_with_its_slot_for_a_moment(string control, string said)
    {
        var game = OpenShop(100f);
        Assert.False(NoticeShown(game));

        game.Tap(control);
        Assert.True(NoticeShown(game));
        Assert.Equal(said, game.Label("noticetext"));

        game.Host.Advance(3);
        Assert.False(NoticeShown(game));
    }

    [Fact]
    public void The_next_card_names_the_next_free_slot_and_a_refusal_announces_nothing()
    {
        var game = OpenShop(6f, p => p.SetFloat(PrefKeys.Slot(1), CardKind.Asic.Code));
        Assert.False(NoticeShown(game)); // a card held before the shop opened is no news

        game.Tap("Select2card");
        Assert.Equal("GTX 1080 is mining in slot 2", game.Label("noticetext"));
        // Lets the first notice run out, so that one seen after the refusal could only be a new
        // one.
        game.Host.Advance(3);

        game.Tap("Select4card"); // no dollars left
        Assert.Equal("Failed, insufficient funds.", game.Label("inf"));
        Assert.False(NoticeShown(game));
    }

    /// <summary>
    /// Order matters in this test: 10 dollars less 2 for the GTX 1060 leaves 8, which would pay the
    /// 6 for a GTX 1080. The full rack is therefore the only thing stopping that purchase, and the
    /// balance must stay at 8.
    /// </summary>
    [Fact]
    public void A_purchase_or_grant_with_every_slot_taken_says_the_rack_is_full_but_a_refusal_is_the_rules_to_tell()
    {
        var game = OpenShop(10f, p =>
        {
            for (int slot = 1; slot <= 7; slot++) p.SetFloat(PrefKeys.Slot(slot), CardKind.Gtx1060.Code);
        });
        var panel = game.Object("purchasenotice").GetComponent<Brintel.Engine.Panel>()!;
        // The panel's normal colour, kept to show that the full-rack notice changes it and that it
        // is back once the notice has gone.
        uint calm = panel.Color;

        game.Tap("Select1card");          // the last free slot: news of the card, not of a full rack
        Assert.Equal("GTX 1060 is mining in slot 8", game.Label("noticetext"));
        game.Tap("Select2card");          // 8 dollars cover it, but no slot is free: nothing bought
        Assert.Equal("All eight slots are full", game.Label("noticetext"));
        Assert.NotEqual(calm, panel.Color);
        Assert.Equal(8f, game.Prefs.GetFloat(PrefKeys.Baldol));
        game.Host.Advance(3);
        Assert.False(NoticeShown(game));
        Assert.Equal(calm, panel.Color);

        game.Tap("grant3");
        Assert.Equal("All eight slots are full", game.Label("noticetext"));
        // The refused grant must not be recorded as a miner either.
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Miner(3)));
        game.Host.Advance(3);

        // Both obstacles apply here, no money and no slot, and the missing money is the one
        // reported.
        game.Tap("Select4card");          // 18 dollars it cannot pay: the rules' refusal, and no note over it
        Assert.Equal("Failed, insufficient funds.", game.Label("inf"));
        Assert.False(NoticeShown(game));
    }

    [Fact]
    public void A_bought_wallpaper_is_announced_and_choosing_an_owned_one_is_not()
    {
        // Wallpaper 2 is already owned, so tapping it only selects it; wallpaper 3 has to be paid
        // for.
        var game = OpenShop(2000f, p => p.SetFloat(PrefKeys.Bought(2), 1f));
        game.Tap("sel_wall");
        game.Tap("Select2");
        Assert.False(NoticeShown(game));

        game.Tap("Select3");
        Assert.True(NoticeShown(game));
        Assert.Equal("WATER wallpaper is yours", game.Label("noticetext"));
    }

    [Fact]
    public void The_shop_shows_the_stored_dollars_and_follows_every_purchase()
    {
        var game = OpenShop(500f);
        game.Frame();
        Assert.Equal("$ 500", game.Label("fundstext"));

        // The card costs 6, and the label has followed the store by the time the tap returns.
        game.Tap("Select2card");
        Assert.Equal("$ 494", game.Label("fundstext"));
    }
}
