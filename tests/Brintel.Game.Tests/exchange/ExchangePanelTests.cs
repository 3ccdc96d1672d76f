using System.Globalization;
using System.Numerics;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;
using ExchangeBehaviour = Enemy.Exchange;

namespace Brintel.Game.Tests.Exchange;

[Collection(ProcessState.Name)]
public class ExchangePanelTests
{
    public ExchangePanelTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    [Fact]
    public void The_panel_shows_the_rate_and_previews_while_the_balance_covers_the_amount()
    {
        var desk = new ExchangeDesk(coins: 100);
        Assert.Equal("$ 1", desk.Game.Label("cour"));

        desk.Type("amount", "40");
        desk.Game.Frame();
        Assert.Equal("40", desk.Game.Label("usdcomplete"));
        Assert.Equal(ExchangeBehaviour.HintText, desk.Message);

        // Beyond the balance the preview keeps the last value it had.
        desk.Type("amount", "400");
        desk.Game.Frame();
        Assert.Equal(400, desk.Enter.bitcoin);
        Assert.Equal("40", desk.Game.Label("usdcomplete"));
    }

    [Theory]
    [InlineData("25.0", 0)]
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    [InlineData("-50", -50)]
    [InlineData("1E3", 0)]
    [InlineData("twelve", 0)]
    [InlineData("2147483648", 0)]
    [InlineData("9", 9)]
    public void Amounts_that_do_not_parse_to_ten_or_more_meet_the_minimum(string typed, int parsed)
    {
        var desk = new ExchangeDesk(coins: 100);
        desk.Type("amount", typed);
        desk.Game.Frame();
        Assert.Equal(parsed, desk.Enter.bitcoin);

        Assert.Equal(ExchangeBehaviour.BelowMinimumText, desk.TapEnter());
        Assert.Equal(100f, desk.Coins);
        Assert.Equal(0f, desk.Dollars);
        Assert.False(desk.ReceiptShown);
        Assert.Empty(desk.Notices);
    }

    [Theory]
    [InlineData(" 25 ", 25)]
    [InlineData("+30", 30)]
    [InlineData("0010", 10)]
    public void Whole_amounts_with_blanks_or_a_sign_withdraw(string typed, int coins)
    {
        var desk = new ExchangeDesk(coins: 100);
        desk.Type("amount", typed);
        Assert.Equal(ExchangeBehaviour.SuccessText, desk.TapEnter());
        Assert.Equal(100f - coins, desk.Coins);
        Assert.Equal(coins, desk.Dollars);
        Assert.Equal($"Amount: {coins} DOGE", desk.Game.Label("popamount"));
    }

    /// <summary>
    /// What a tap on "enter" writes, and what the message line reads a few frames later: the hint comes back
    /// whenever the balance covers the amount.
    /// </summary>
    [Theory]
    [InlineData(100f, "9", ExchangeBehaviour.BelowMinimumText, ExchangeBehaviour.HintText, false)]
    [InlineData(5f, "9", ExchangeBehaviour.BelowMinimumText, ExchangeBehaviour.BelowMinimumText, false)]
    [InlineData(9.5f, "10", ExchangeBehaviour.InsufficientText, ExchangeBehaviour.InsufficientText, false)]
    [InlineData(30f, "10", ExchangeBehaviour.SuccessText, ExchangeBehaviour.HintText, true)]
    [InlineData(15f, "10", ExchangeBehaviour.SuccessText, ExchangeBehaviour.SuccessText, true)]
    public void The_message_line_across_frame_ticks(float coins, string amount, string atTap, string later, bool withdrawn)
    {
        var desk = new ExchangeDesk(coins);
        desk.Type("amount", amount);
        Assert.Equal(atTap, desk.TapEnter());
        desk.Game.Frame(3);
        Assert.Equal(later, desk.Message);

        Assert.Equal(withdrawn ? coins - 10 : coins, desk.Coins);
        Assert.Equal(withdrawn, desk.ReceiptShown);
        Assert.Equal(withdrawn ? 1 : 0, desk.Notices.Count);
        Assert.Equal(withdrawn, desk.Game.Host.TakeAudio().Contains("play buy"));
    }

    [Fact]
    public void Withdrawing_the_whole_balance()
    {
        var desk = new ExchangeDesk(coins: 10);
        desk.Game.Prefs.SetFloat(PrefKeys.Baldol, 7);
        desk.Type("amount", "10");
        desk.Type("address", "D9x/+z");
        desk.TapEnter();
        desk.Game.Frame(2);

        Assert.Equal(0f, desk.Coins);
        Assert.Equal(17f, desk.Dollars);
        Assert.Equal(10, DBManager.valid);
        Assert.Equal(ExchangeBehaviour.SuccessText, desk.Message);
        Assert.Equal("Amount: 10 DOGE", desk.Game.Label("popamount"));
        Assert.Equal("Address: D9x/+z", desk.Game.Label("popaddress"));
        Assert.Equal("Payment Pending: $ 10", desk.Game.Label("valid"));
    }

    /// <summary>The dollars come from the rate and the amount, whatever form the preview's text takes.</summary>
    [Theory]
    [InlineData(12.5f, 11, "137.5", 138)]
    [InlineData(0.5f, 11, "5.5", 6)]
    [InlineData(0.25f, 10, "2.5", 3)]
    [InlineData(1f, 10_000_000, "1E+07", 10_000_000)]
    [InlineData(1f, 2_147_483_520, "2.147484E+09", 2_147_483_520)]
    public void The_credit_is_the_rounded_product_of_rate_and_amount(float rate, int amount, string preview, int dollars)
    {
        var desk = new ExchangeDesk(coins: amount);
        desk.Rate(rate);
        desk.Type("amount", GameNumbers.Text(amount));
        desk.Game.Frame();
        Assert.Equal(preview, desk.Game.Label("usdcomplete"));

        Assert.Equal(ExchangeBehaviour.SuccessText, desk.TapEnter());
        Assert.Equal(0f, desk.Coins);
        Assert.Equal((float)dollars, desk.Dollars);
        Assert.Equal(dollars, DBManager.valid);
        Assert.Equal(dollars, desk.Enter.usd);
        Assert.Equal(dollars, desk.Enter._usd);
        Assert.Equal($"Amount: {amount} DOGE", desk.Game.Label("popamount"));
    }

    [Theory]
    [InlineData(1000f, 2_200_000)]
    [InlineData(1f, int.MaxValue)] // the 32-bit product is 2^31
    [InlineData(float.PositiveInfinity, 10)]
    [InlineData(float.NaN, 10)]
    public void Dollars_beyond_a_32_bit_integer_refuse_the_withdrawal(float rate, int amount)
    {
        var desk = new ExchangeDesk(coins: amount);
        desk.Rate(rate);
        desk.Type("amount", GameNumbers.Text(amount));
        Assert.Equal(ExchangeBehaviour.TooLargeText, desk.TapEnter());

        Assert.Equal((float)amount, desk.Coins);
        Assert.Equal(0f, desk.Dollars);
        Assert.Equal(0, DBManager.valid);
        Assert.False(desk.ReceiptShown);
        Assert.Empty(desk.Notices);
        Assert.DoesNotContain("play buy", desk.Game.Host.TakeAudio());
    }

    /// <summary>The Back key reaches both controls of the panel; "Close" is one control, and it empties the message.</summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.5f)]
    [InlineData(false, 0f)]
    [InlineData(false, 1f)]
    [InlineData(false, 0.5f)]
    public void Back_and_Close_switch_back_to_the_main_music(bool back, float muted)
    {
        var desk = new ExchangeDesk(coins: 5);
        desk.Game.Prefs.SetFloat(PrefKeys.IsMuted, muted);
        desk.Type("amount", "10");
        desk.TapEnter();
        desk.Close.close!.GameObject.LocalScale = new Vector3(0.9f, 0.9f, 1f);
        desk.Game.Host.TakeAudio();

        if (back) desk.Game.Host.Back();
        else desk.TapClose();

        string[] once = muted == 1f ? ["play click", "stop exchangemusic"] : ["play click", "stop exchangemusic", "play music"];
        Assert.Equal(back ? [.. once, .. once] : once, desk.Game.Host.TakeAudio());
        Assert.False(desk.PanelShown);
        Assert.Equal(Vector3.One, desk.Close.close!.GameObject.LocalScale);
        Assert.Equal(back ? ExchangeBehaviour.InsufficientText : "", desk.Message);
    }

    [Fact]
    public void The_receipt_stays_until_its_own_control_closes_it()
    {
        var desk = new ExchangeDesk(coins: 50);
        desk.Type("amount", "10");
        desk.Type("address", "D9x/+z");
        desk.TapEnter();
        string date = desk.Game.Label("poptimenow");
        var when = DateTime.ParseExact(date["Date: ".Length..], "MMM d, yyyy H:m", CultureInfo.InvariantCulture);
        Assert.InRange(when, DateTime.Now.AddMinutes(-2), DateTime.Now.AddMinutes(1));

        desk.TapClose();
        desk.Game.Tap("Exchange2");
        Assert.True(desk.Game.Object("popup").ActiveInHierarchy);
        desk.Game.Host.Back();
        desk.Game.Tap("Exchange2");
        Assert.True(desk.Game.Object("popup").ActiveInHierarchy);

        desk.Game.Tap("popupclose");
        Assert.False(desk.ReceiptShown);
        Assert.True(desk.PanelShown);
    }

    [Fact]
    public void A_missing_label_is_logged_every_frame_and_the_Back_key_still_closes()
    {
        var desk = new ExchangeDesk(coins: 50);
        desk.Enter.btc = null;
        desk.Game.Frame(3);
        Assert.Equal(Enumerable.Repeat("Error, checking again.", 3), desk.Game.NewLog());

        desk.Game.Host.Back();
        Assert.False(desk.PanelShown);
    }

    [Fact]
    public void The_entries_take_pointer_focus_typing_pasting_and_erasing()
    {
        var desk = new ExchangeDesk(coins: 50);
        var input = desk.Game.Runtime.Input;
        desk.Game.Host.Press(desk.Game.Object("amount"));
        desk.Game.Host.Release();
        input.TypeText("123");
        input.Backspace();
        desk.Game.Host.Press(desk.Game.Object("address"));
        desk.Game.Host.Release();
        input.TypeText("D9x/+z\n");
        desk.Game.Frame();
        Assert.Equal("12", desk.Game.Label("btc"));
        Assert.Equal("D9x/+z", desk.Game.Label("dogeaddress"));

        desk.Game.Tap("enter");
        Assert.Equal("Amount: 12 DOGE", desk.Game.Label("popamount"));
        Assert.Equal("Address: D9x/+z", desk.Game.Label("popaddress"));
        Assert.Equal(38f, desk.Coins);
    }
}
