/*
 * Tests buying and choosing wallpapers in the shop: the charge, the stored flags, the labels and
 * which wallpaper is shown. OpenWallpapers stores a dollar balance, starts a game and taps through
 * to the wallpaper section, and each test goes on from there. Ownership and selection live in the
 * preferences as one float per wallpaper, so a test sets up owned items by writing those keys
 * before the start and checks purchases by reading them.
 */
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Shopping;

[Collection(ProcessState.Name)]
public class WallpaperShopTests
{
    private static GameHost OpenWallpapers(float dollars, MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Baldol, dollars);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        game.Tap("Shop2");
        game.Tap("sel_wall");
        // Discards the sounds of the start and the menu taps, so a test sees only those of its own
        // tap.
        game.Host.TakeAudio();
        return game;
    }

    /// <summary>
    /// Lists every wallpaper that is active, so two shown at once give "forest,city" and fail a
    /// comparison with one name.
    /// </summary>
    private static string Shown(GameHost game) =>
        string.Join(",", new[] { "forest", "city", "blue", "bigcity" }.Where(w => game.Object(w).ActiveSelf));

    private static string[] Labels(GameHost game) => Enumerable.Range(1, 4).Select(k => game.Label("set" + k)).ToArray();

    [Fact]
    public void Buying_with_exactly_the_price_selects_the_wallpaper_and_stores_it()
    {
        // The balance equals the price of 400, so the purchase must go through at equality and
        // leave 0.
        var game = OpenWallpapers(400f);
        game.Tap("Select2");

        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Baldol));
        Assert.Equal(1f, game.Prefs.GetFloat(PrefKeys.Bought(2)));
        Assert.Equal("city", Shown(game));
        // Selection is one flag per wallpaper, and a purchase sets its own to 1 with the other
        // three at 0.
        Assert.Equal([0f, 1f, 0f, 0f], Enumerable.Range(1, 4).Select(k => game.Prefs.GetFloat(PrefKeys.Selected(k))).ToArray());
        Assert.Equal(["play click", "play buy"], game.Host.TakeAudio().ToArray());
        Assert.Equal("", game.Label("set2"));
    }

    [Fact]
    public void Too_few_dollars_say_so_and_change_nothing()
    {
        var game = OpenWallpapers(0f);
        // The tap is split into press and release so that the balance can be changed in between,
        // with no frame before the purchase is tried.
        game.Host.Press(game.Object("Select2"));
        // The tap runs before the frame tick that would round the balance up to 400.
        game.Prefs.SetFloat(PrefKeys.Baldol, 399.5f);
        game.Host.TakeAudio();
        game.Host.Release();

        Assert.Equal(global::Shop.NoMoneyText, game.Label("inf"));
        Assert.Equal(["play click"], game.Host.TakeAudio().ToArray());
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Bought(2)));
    }

    [Fact]
    public void A_bought_wallpaper_never_charges_again()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Bought(3), 1f);
        // Five dollars are far below the 2000 shown for this wallpaper, so a charge would either
        // be refused or change the balance.
        var game = OpenWallpapers(5f, prefs);
        game.Tap("Select3");

        Assert.Equal(5f, game.Prefs.GetFloat(PrefKeys.Baldol));
        Assert.Equal("blue", Shown(game));
    }

    [Fact]
    public void The_labels_follow_what_is_owned_and_selected()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Bought(2), 1f);
        var game = OpenWallpapers(0f, prefs);
        // An owned wallpaper shows its name, one not owned its price, and the selected one an
        // empty label.
        Assert.Equal(["FOREST", "CITY", "2000$", "4000$"], Labels(game));

        game.Tap("Select2");
        Assert.Equal(["FOREST", "", "2000$", "4000$"], Labels(game));

        game.Tap("Select1");
        Assert.Equal(["", "CITY", "2000$", "4000$"], Labels(game));
        Assert.Equal("forest", Shown(game));
    }

    [Fact]
    public void An_unbought_entry_loses_a_mark_it_should_not_have()
    {
        var game = OpenWallpapers(0f);
        // Turns the mark on by hand for an entry that was never bought; the next frame has to
        // clear it and leave the price label as it was.
        game.Object("conf4").SetActive(true);
        game.Frame();

        Assert.False(game.Object("conf4").ActiveSelf);
        Assert.Equal("4000$", game.Label("set4"));
    }

    [Fact]
    public void The_price_text_and_the_price_are_independent()
    {
        var game = OpenWallpapers(450f);
        // The price is a field of each Shop component, so it is raised on all of them. The 450
        // dollars would cover the 400 still on the label but not the 500 now charged.
        foreach (var shop in game.Scene.AllObjects().SelectMany(o => o.GetComponents<global::Shop>())) shop.priceof2 = 500;
        game.Frame();
        Assert.Equal("400$", game.Label("set2"));

        game.Tap("Select2");
        Assert.Equal(global::Shop.NoMoneyText, game.Label("inf"));
    }

    [Fact]
    public void The_back_key_closes_the_shop_and_grows_each_of_its_controls()
    {
        var game = OpenWallpapers(0f);
        // These names are matched together with a Shop component, as a name alone may not single
        // out the object.
        var controls = new[] { "Close", "Select1", "Select2", "Select3", "Select4" }
            .Select(n => game.Scene.AllObjects().Single(o => o.Name == n && o.GetComponent<global::Shop>() != null)).ToArray();
        var before = controls.Select(c => c.LocalScale).ToArray();

        game.Host.Back();
        Assert.False(game.Object("Shop").ActiveSelf);
        game.Tap("Shop2");
        game.Host.Back();

        for (int i = 0; i < controls.Length; i++)
        {
            // Two presses of Back with a reopening between them add 0.2 in all, not 0.2 each, to
            // width and height. The comparison rounds to five decimals, while the depth must stay
            // exactly the same.
            Assert.Equal(before[i].X + 0.2f, controls[i].LocalScale.X, 5);
            Assert.Equal(before[i].Y + 0.2f, controls[i].LocalScale.Y, 5);
            Assert.Equal(before[i].Z, controls[i].LocalScale.Z);
        }
    }

    [Fact]
    public void The_next_start_restores_the_selection()
    {
        var game = OpenWallpapers(4000f);
        game.Tap("Select4");
        // The restarted game needs one frame but no visit to the shop to show the stored
        // wallpaper.
        var again = game.Restart();
        again.Frame();

        Assert.Equal("bigcity", Shown(again));
    }
}
