/*
 * Tests the daily reward from its panel down to the stored preferences: when the panel opens, what
 * a claim pays and how the calendar limits claims. The game reads its time from the field now, so
 * a test moves the clock by assigning that field between calls. A later start of the same player
 * is a second AccountGame built on the same MemoryPreferenceStore. Claims go through a tap on
 * "claim" or straight to Rewards.Claim(), and the outcome is read from the preferences, the labels
 * and the log.
 */
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Services;

[Collection(ProcessState.Name)]
public class DailyRewardTests
{
    /// <summary>
    /// One minute before midnight, so a test can stay within the day by adding 50 seconds. xUnit
    /// builds a new instance for each test, so moving the clock in one does not reach another.
    /// </summary>
    private DateTime now = new(2025, 3, 1, 23, 59, 0);

    /// <summary>A start of a player who has agreed to the welcome notice before.</summary>
    private AccountGame Start(MemoryPreferenceStore? prefs = null)
    {
        prefs ??= new MemoryPreferenceStore();
        // Written on every call, so even an empty store starts past the welcome. The tests of the
        // welcome itself build AccountGame directly for that reason.
        prefs.SetInt(PrefKeys.IsFirst, 1);
        // The lambda reads the field at each call, so a game already running sees a later change
        // of now.
        var game = new AccountGame(prefs, clock: () => now);
        game.Frame();
        return game;
    }

    [Fact]
    public void On_the_first_start_the_reward_waits_behind_the_welcome_and_opens_after_I_agree()
    {
        var game = new AccountGame(new MemoryPreferenceStore(), clock: () => now);
        game.Frame(2);
        Assert.True(game.Shown("FirstBeforeStarting"));
        Assert.False(game.Shown("DailyPanel"));
        Assert.True(game.Shown("dailybadge"));

        game.Tap("agree");
        Assert.False(game.Shown("FirstBeforeStarting"));
        Assert.True(game.Shown("DailyPanel"));
        Assert.Equal("Day 1 reward is waiting!", game.Label("dailystatus"));
    }

    [Fact]
    public void I_agree_opens_nothing_when_no_reward_waits()
    {
        var prefs = new MemoryPreferenceStore();
        // The same number as 20250301, year, month and day in one integer. It equals the day in
        // now, so today counts as claimed and no reward waits.
        prefs.SetInt(DailyRewards.LastClaimKey, 2025_03_01);
        var game = new AccountGame(prefs, clock: () => now);
        game.Frame();

        game.Tap("agree");
        Assert.False(game.Shown("FirstBeforeStarting"));
        Assert.False(game.Shown("DailyPanel"));
    }

    [Fact]
    public void Claiming_logs_the_record_adds_0_05_coins_and_saves()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs);
        Assert.True(game.Shown("DailyPanel"));
        Assert.Equal("Day 1 reward is waiting!", game.Label("dailystatus"));
        // Both counts are taken before the tap, so the start's own saves and log lines do not pass
        // for the claim's.
        int saves = prefs.SaveCount;
        int lines = game.Log.Count;

        game.Tap("claim");

        // Sign-in lines are filtered out because the sign-in finishes on its own time and may log
        // in between. The record logs 50 as its amount, while the balance below grows by 0.05.
        Assert.Equal(["mDOGE", "50"], game.Log.Skip(lines).Where(NotSignIn).ToArray());
        Assert.Equal(0.05f, prefs.GetFloat(PrefKeys.Balbit));
        Assert.True(prefs.SaveCount > saves);
        Assert.Equal(20250301, prefs.GetInt(DailyRewards.LastClaimKey));
        Assert.Equal(1, prefs.GetInt(DailyRewards.CountKey));
        Assert.Equal("Come back tomorrow for day 2.", game.Label("dailystatus"));
        Assert.False(game.Object("claim").GetComponent<Button>()!.Interactable);
        Assert.True(game.Object("day1").Children.Single(c => c.Name == "dayclaimed").ActiveSelf);
        Assert.Equal("0.05 DOGE", game.Label("balance"));
    }

    /// <summary>
    /// The balances run from zero through a sum that crosses 256, where the step between
    /// neighbouring floats doubles, to one where that step is 2 and 0.05 is lost in rounding.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(3.14159f)]
    [InlineData(255.99998f)]
    [InlineData(16777216f)] // past 2^24 a float cannot hold the 0.05: the sum is the old balance
    public void The_reward_is_the_32_bit_sum_whatever_the_record_says(float balance)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.Balbit, balance);
        // Two claims made means the next is day 3, whose record sits at index 2. That record is
        // replaced below by one of 100 coins, and the payment must still be 0.05.
        prefs.SetInt(DailyRewards.CountKey, 2);
        var game = Start(prefs);
        game.Rewards.rewards[2] = new RewardRecord("coins", 100);
        int lines = game.Log.Count;

        game.Rewards.Claim(); // between frames, before the frame tick's rounding

        // Compared without a tolerance: the expected side is the same float addition, so a sum
        // taken in double and stored differently would show.
        Assert.Equal(balance + 0.05f, prefs.GetFloat(PrefKeys.Balbit));
        Assert.Equal(["coins", "100"], game.Log.Skip(lines).Where(NotSignIn).ToArray());
        Assert.Equal(3, prefs.GetInt(DailyRewards.CountKey));
    }

    [Fact]
    public void One_claim_per_calendar_day_and_the_days_go_round_seven()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs);
        var days = new List<int>();
        // The event hands over the day number within the cycle, so the list records which claims
        // went through and in what order.
        game.Rewards.onClaimPrize += days.Add;

        game.Tap("claim");
        now = now.AddSeconds(50);                 // 23:59:50, the same day
        game.Rewards.Claim();
        Assert.Equal([1], days);
        Assert.Equal(0.05f, prefs.GetFloat(PrefKeys.Balbit));

        now = new DateTime(2025, 3, 2, 0, 0, 0);  // midnight: a new day
        game.Frame();
        Assert.True(game.Object("claim").GetComponent<Button>()!.Interactable);
        game.Tap("claim");
        Assert.Equal([1, 2], days);

        // The last claim is stored as 20250302 and this day gives 20250227, which is smaller, so
        // the claim is refused although the date differs.
        now = new DateTime(2025, 2, 27, 12, 0, 0); // the clock set back: no claim until the last day has passed
        game.Rewards.Claim();
        Assert.Equal([1, 2], days);

        // Seven claims on 3 to 9 March follow the two already made. Those of 3 to 7 March give
        // days 3 to 7, and the eighth claim, on 8 March, starts again at day 1.
        for (int d = 3; d <= 9; d++)
        {
            now = new DateTime(2025, 3, d, 9, 0, 0);
            game.Rewards.Claim();
        }
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 1, 2], days);
        Assert.Equal(20250309, prefs.GetInt(DailyRewards.LastClaimKey));
    }

    [Fact]
    public void A_failing_listener_still_uses_up_the_day()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs);
        // Handlers of an event run in the order they were added, and a throw skips the rest. This
        // one is added after the game has started, behind the controller's payment.
        game.Rewards.onClaimPrize += _ => throw new InvalidOperationException("listener failed");
        int saves = prefs.SaveCount;

        game.Tap("claim");
        Assert.Contains("InvalidOperationException: listener failed", game.Log);
        Assert.True(prefs.SaveCount > saves);
        Assert.False(game.Rewards.CanClaim);

        game.Rewards.Claim();
        Assert.Equal(0.05f, prefs.GetFloat(PrefKeys.Balbit)); // paid once, by the controller before the failure
    }

    [Fact]
    public void The_Back_key_closes_the_panel_and_leaves_the_reward_waiting()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs);
        Assert.True(game.Shown("DailyPanel"));

        game.Host.Back();

        Assert.False(game.Shown("DailyPanel"));
        Assert.True(game.Shown("dailybadge"));
        // Closing the panel is no claim: the count stays 0, and the badge and the "daily" control
        // still lead back to the reward.
        Assert.Equal(0, prefs.GetInt(DailyRewards.CountKey));
        game.Tap("daily");
        Assert.True(game.Shown("DailyPanel"));
    }

    [Fact]
    public void The_panel_opens_by_itself_only_while_a_reward_waits()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs);
        Assert.True(game.Shown("DailyPanel"));
        Assert.True(game.Shown("dailybadge"));
        game.Tap("claim");
        game.Tap("closedaily");
        Assert.False(game.Shown("DailyPanel"));
        Assert.False(game.Shown("dailybadge"));

        var later = Start(prefs);                 // the same day, a new process
        Assert.False(later.Shown("DailyPanel"));
        later.Tap("daily");
        Assert.True(later.Shown("DailyPanel"));
        Assert.Equal("Come back tomorrow for day 2.", later.Label("dailystatus"));
        // Each tile in the coin's unit, as the rule under them says it and as the claim pays it.
        Assert.Equal("Each claim adds 0.05 DOGE to your coins", later.Label("dailyrule"));
        // Joins the amount and the unit of each tile with a blank and expects "0.05 DOGE" for day
        // 1 through CycleLength, so a single differing tile fails the test.
        Assert.Equal(
            Enumerable.Repeat("0.05 DOGE", DailyRewards.CycleLength),
            Enumerable.Range(1, DailyRewards.CycleLength).Select(d => Tile(later, d, "dayamount") + " " + Tile(later, d, "dayunit")));

        now = now.AddDays(1);
        var tomorrow = Start(prefs);
        Assert.True(tomorrow.Shown("DailyPanel"));
        Assert.Equal("Day 2 reward is waiting!", tomorrow.Label("dailystatus"));
    }

    [Fact]
    public void The_controller_pays_only_while_it_is_enabled()
    {
        var prefs = new MemoryPreferenceStore();
        var game = Start(prefs);
        var coin = game.Controller.GameObject;

        coin.SetActive(false);
        game.Rewards.Claim();
        Assert.Equal(0f, prefs.GetFloat(PrefKeys.Balbit));

        coin.SetActive(true);
        // The day moves on before the second claim, so the test does not depend on whether the
        // unpaid claim used up the first day. A balance of exactly 0.05 also shows that the first
        // was not paid late.
        now = now.AddDays(1);
        game.Rewards.Claim();
        Assert.Equal(0.05f, prefs.GetFloat(PrefKeys.Balbit));
    }

    /// <summary>
    /// Leaves out the first letter to match both "Signed in ..." from the state-changed event and
    /// "User signed in successfully" from the completion.
    /// </summary>
    private static bool NotSignIn(string line) => !line.Contains("igned in ");

    /// <summary>
    /// Searches the children of one day's tile, because the part names repeat from tile to tile.
    /// Single throws if the part is missing or there twice.
    /// </summary>
    private static string Tile(AccountGame game, int day, string part) =>
        game.Object("day" + day).Children.Single(c => c.Name == part).GetComponent<Label>()!.Text;
}
