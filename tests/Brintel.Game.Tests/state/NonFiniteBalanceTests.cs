/*
 * Drives the exchange panel and the card and wallpaper offers with a stored balance of NaN or
 * either infinity, then reads back messages, sounds and stored values. ExchangeDesk opens the
 * exchange, while ShopWith opens the shop and writes the balance last. The tests read process-wide
 * values such as DBManager.valid, so they sit in the collection that runs without parallelism.
 */
using System.Globalization;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;
using ExchangeBehaviour = Enemy.Exchange;

namespace Brintel.Game.Tests.State;

/// <summary>
/// A balance an edited store made NaN or infinite pays for nothing: every purchase and withdrawal refuses as it
/// does for too small a balance, and the value itself stays as it was.
/// </summary>
[Collection(ProcessState.Name)]
public class NonFiniteBalanceTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so each one starts in the invariant culture.
    /// </summary>
    public NonFiniteBalanceTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    /// <summary>
    /// NaN makes "balance &lt; price" false and positive infinity makes "balance &gt;= price" true,
    /// so neither comparison alone refuses all three values.
    /// </summary>
    public static TheoryData<float> NotFinite => new() { float.NaN, float.PositiveInfinity, float.NegativeInfinity };

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void The_exchange_neither_previews_nor_withdraws(float coins)
    {
        var desk = new ExchangeDesk(coins);
        desk.Type("amount", "1000000000");
        desk.Game.Frame();
        // One frame after typing, with no tap on enter, the preview is still 0 and the hint has
        // already given way to another message.
        Assert.Equal("0", desk.Game.Label("usdcomplete"));
        Assert.NotEqual(ExchangeBehaviour.HintText, desk.Message);

        Assert.Equal(ExchangeBehaviour.InsufficientText, desk.TapEnter());
        // Assert.Equal counts NaN as equal to NaN, unlike ==, so this holds for that case too.
        Assert.Equal(coins, desk.Coins);
        Assert.Equal(0f, desk.Dollars);
        Assert.Equal(0, DBManager.valid);
        Assert.False(desk.ReceiptShown);
        Assert.Empty(desk.Notices);
    }

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void No_card_is_bought(float dollars)
    {
        var game = ShopWith(dollars, "Shop2");
        foreach (var offer in new[] { "Select1card", "Select4card" })
        {
            game.Tap(offer);
            Assert.Equal(Cards.RefusalText, game.Label("inf"));
        }
        // The audio is taken once for both taps: one click each and no other sound.
        Assert.Equal(["play click", "play click"], game.Host.TakeAudio().ToArray());
        Assert.All(Enumerable.Range(1, PrefKeys.SlotCount), slot => Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Slot(slot))));
        Assert.Equal(dollars, game.Prefs.GetFloat(PrefKeys.Baldol));
    }

    [Theory]
    [MemberData(nameof(NotFinite))]
    public void No_wallpaper_is_bought(float dollars)
    {
        var game = ShopWith(dollars, "Shop2", "sel_wall");
        game.Tap("Select4");
        Assert.Equal(global::Shop.NoMoneyText, game.Label("inf"));
        Assert.Equal(["play click"], game.Host.TakeAudio().ToArray());
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.Bought(4)));
        Assert.Equal(dollars, game.Prefs.GetFloat(PrefKeys.Baldol));
    }

    /// <summary>The shop opened through <paramref name="path"/>, with the dollar balance set after the frame that rounds it.</summary>
    private static GameHost ShopWith(float dollars, params string[] path)
    {
        var game = new GameHost();
        game.Frame();
        game.Tap("agree");
        foreach (var control in path) game.Tap(control);
        game.Prefs.SetFloat(PrefKeys.Baldol, dollars);
        // Drops the sounds made while opening the shop, so a test hears only its own taps.
        game.Host.TakeAudio();
        return game;
    }
}
