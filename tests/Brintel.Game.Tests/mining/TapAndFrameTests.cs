/*
 * Checks the effect of tapping the coin and of the tick that runs in every frame. A tap adds to
 * the stored coin balance and advances a counter, while the frame tick rounds the stored balances
 * and rewrites the labels from them. Tests set a value or tap, let a frame pass, and compare both
 * the store and the labels.
 */
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Mining;

[Collection(ProcessState.Name)]
public class TapAndFrameTests
{
    [Fact]
    public void A_tap_mines_rounds_and_shows_nbtc_until_the_frame_tick()
    {
        var game = new GameHost();
        game.Frame();
        // The coin label as the controller's tap leaves it, before the frame tick rewrites it.
        var probe = game.Object("coin").AddComponent<TapProbe>();
        probe.Read = () => game.Label("balance1");

        game.Tap("coin");

        Assert.Equal(0.0001f, game.Prefs.GetFloat(PrefKeys.Balbit));
        Assert.Equal("0.0001 nBTC", probe.Seen);
        Assert.Equal("0.0001 DOGE", game.Label("balance"));
        Assert.Equal("0.0001 DOGE", game.Label("balance1"));
        Assert.Contains("play click", game.Host.AudioEvents);
    }

    [Fact]
    public void Taps_add_up_exactly_as_the_float_rule_says()
    {
        var game = new GameHost();
        game.Frame();
        // Each tap adds 0.0001 and is followed by rounding to five places, which keeps float error
        // from building up over the 37 additions.
        for (int i = 0; i < 37; i++) game.Tap("coin");
        Assert.Equal(0.0037f, game.Prefs.GetFloat(PrefKeys.Balbit));
        Assert.Equal("0.0037 DOGE", game.Label("balance"));
    }

    /// <summary>
    /// The halves tell the rounding rule: rounding to even would give 2 for 2.5 and 12 for 12.5,
    /// where 3 and 13 are expected. The rounded value is written back to the store as well as
    /// shown.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 3f, "3 DOGE")]
    [InlineData(3.5f, 4f, "4 DOGE")]
    [InlineData(7.4f, 7f, "7 DOGE")]
    [InlineData(12.5f, 13f, "13 DOGE")]
    [InlineData(-2.5f, -3f, "-3 DOGE")]
    public void The_frame_tick_rounds_dollars_to_whole_halves_away_from_zero(float stored, float after, string shown)
    {
        var game = new GameHost();
        game.Prefs.SetFloat(PrefKeys.Baldol, stored);
        game.Frame();

        Assert.Equal(after, game.Prefs.GetFloat(PrefKeys.Baldol));
        Assert.Equal(shown, game.Label("balancedol1"));
    }

    [Theory]
    [InlineData(0.000014f, 0.00001f)]
    [InlineData(0.000016f, 0.00002f)]
    [InlineData(0.000025f, 0.00002f)] // the float of 0.000025 lies just below the half
    public void The_frame_tick_rounds_coins_to_five_places(float stored, float after)
    {
        var game = new GameHost();
        game.Prefs.SetFloat(PrefKeys.Balbit, stored);
        game.Frame();

        Assert.Equal(after, game.Prefs.GetFloat(PrefKeys.Balbit));
    }

    [Fact]
    public void The_counts_show_the_stored_miner_numbers()
    {
        var game = new GameHost();
        // Miners 2 and 3 are left unset on purpose; a missing number must show as 0.
        game.Prefs.SetFloat(PrefKeys.Miner(1), 2);
        game.Prefs.SetFloat(PrefKeys.Miner(4), 11);
        game.Frame();

        Assert.Equal(("2", "0", "0", "11"), (game.Label("m1"), game.Label("m2"), game.Label("m3"), game.Label("m4")));
    }

    /// <summary>
    /// "Ready" is logged in every frame that finds the counter at 100, hence three lines for three
    /// idle frames. The 101st tap logs it once more before the count moves on, 79 further taps
    /// reach 180 in silence, and the 181st logs "See" and sets the counter back to 0.
    /// </summary>
    [Fact]
    public void The_tap_counter_says_ready_at_100_and_see_after_181()
    {
        var game = new GameHost();
        game.Frame();
        for (int i = 0; i < 100; i++) game.Tap("coin");
        game.NewLog();

        game.Frame(3);
        Assert.Equal(["Ready", "Ready", "Ready"], game.NewLog().ToArray());

        game.Tap("coin");
        Assert.Equal(["Ready"], game.NewLog().ToArray()); // the press frame still stands at 100
        for (int i = 0; i < 79; i++) game.Tap("coin");
        Assert.Empty(game.NewLog());

        game.Tap("coin"); // the 181st
        Assert.Equal(["See"], game.NewLog().ToArray());
        Assert.Equal(0, game.Behaviour<Enemy.ZavUvare>().advclick);
        game.Frame(5);
        Assert.Empty(game.NewLog());
    }
}
