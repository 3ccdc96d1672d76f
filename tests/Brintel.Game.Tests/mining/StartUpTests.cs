/*
 * Checks what the player sees and what is stored when the game starts, on a fresh store and on one
 * that has been used before. Each test builds a GameHost and runs one frame, which is enough for
 * start-up to fill the labels, write the log and set the first-run mark. Handing the same
 * preference store to a second host plays the part of a restart.
 */
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.Mining;

[Collection(ProcessState.Name)]
public class StartUpTests
{
    [Fact]
    public void A_fresh_store_shows_zeros_and_the_first_run_notice()
    {
        var game = new GameHost();
        game.Frame();

        foreach (var (label, text) in new[]
        {
            ("balance", "0 DOGE"), ("balance1", "0 DOGE"), ("balancedol1", "0 DOGE"),
            ("balancedol", "$ 0"), ("balancedol2", "$ 0"), ("balancedol3", "$ 0"),
            ("valid", "Payment Pending: $ 0"), ("m1", "0"), ("m2", "0"), ("m3", "0"), ("m4", "0"),
            ("display_email", "Your Coins"), ("inf_bottom", ZavUvare.WithdrawalRules),
        })
            Assert.Equal(text, game.Label(label));

        // Sign-in lines are filtered out by a fragment that fits both "Signed in" and "signed in";
        // the order of the remaining lines is fixed.
        Assert.Equal(["first run", "Setting up Firebase Auth", "Game Is Ready"], game.Log.Where(l => !l.Contains("igned in ")).ToArray());
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.IsFirst));
        Assert.True(game.Object("FirstBeforeStarting").ActiveInHierarchy);
        Assert.StartsWith("You login at ", game.Label("display_date"));
        Assert.True(game.Host.ScreenKeptAwake);
    }

    [Fact]
    public void A_second_start_welcomes_back_and_keeps_the_notice_hidden()
    {
        var prefs = new MemoryPreferenceStore();
        new GameHost(prefs).Frame();

        // The first host has already stored the IsFirst mark, and the shared store is what makes
        // this start a second one.
        var again = new GameHost(prefs);
        again.Frame();

        Assert.Contains("welcome again!", again.Log);
        Assert.DoesNotContain("first run", again.Log);
        Assert.False(again.Object("FirstBeforeStarting").ActiveInHierarchy);
        Assert.Equal(1, prefs.GetInt(PrefKeys.IsFirst));
    }

    [Fact]
    public void Agreeing_hides_the_notice_and_stores_nothing()
    {
        var prefs = new MemoryPreferenceStore();
        var game = new GameHost(prefs);
        game.Frame();
        // Counted after the first frame, so saves made during start-up are not charged to the tap.
        int saves = prefs.SaveCount;

        game.Tap("agree");

        Assert.False(game.Object("FirstBeforeStarting").ActiveInHierarchy);
        Assert.Equal(saves, prefs.SaveCount);
    }

    [Fact]
    public void The_login_time_reads_as_hour_minute_month_day_year()
    {
        // The text contains a month name, so a fixed culture keeps writing and parsing in
        // agreement on machines with other settings.
        using var _ = new CultureScope("en-US");
        var game = new GameHost();
        var before = DateTime.Now;
        game.Frame();

        var text = game.Label("display_date");
        var shown = DateTime.ParseExact(text["You login at ".Length..], "HH:mm MMMM dd, yyyy",
            System.Globalization.CultureInfo.CurrentCulture);
        // The label has no seconds: a start at 10:15:40 reads back as 10:15:00, before the time
        // noted. The lower bound is therefore a minute earlier.
        Assert.InRange(shown, before.AddMinutes(-1), DateTime.Now);
    }

    [Fact]
    public void The_in_memory_totals_start_at_zero_in_every_process()
    {
        // These static totals outlive a game within the test process. Setting them before the host
        // is built shows that start-up itself puts them back to zero.
        DBManager.score = 5;
        DBManager.valid = 7;
        var game = new GameHost();
        game.Frame();

        Assert.Equal("$ 0", game.Label("balancedol"));
        Assert.Equal("Payment Pending: $ 0", game.Label("valid"));
    }
}
