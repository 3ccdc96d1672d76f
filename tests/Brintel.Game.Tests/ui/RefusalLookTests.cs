/*
 * Checks that a refusal turns its message line into the error style and that other messages leave
 * it plain. The tests tap through the shop and the exchange, then read text, style and emphasis
 * from the same label. Emphasis is a short-lived value on top of the style: it starts near 1 with
 * each refusal and runs out while the error style stays.
 */
using Brintel.Engine;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Ui;

/// <summary>Refusals drawn as errors: the style follows the message line's text, which stays the rules' own.</summary>
[Collection(ProcessState.Name)]
public class RefusalLookTests
{
    private static Label Line(GameHost game, string name) => game.Object(name).GetComponent<Label>()!;

    [Fact]
    public void A_shop_refusal_is_an_error_emphasised_at_first_and_plain_again_when_the_line_moves_on()
    {
        var game = new GameHost();
        game.Frame();
        game.Tap("agree");
        game.Tap("Shop2");
        var inf = Line(game, "inf");
        Assert.Equal(LabelStyle.Plain, inf.Style);

        // The new game has no dollars, so the purchase is refused.
        game.Tap("Select4card");
        Assert.Equal("Failed, insufficient funds.", inf.Text);
        Assert.Equal(LabelStyle.Error, inf.Style);
        Assert.True(inf.Emphasis > 0.9f, $"emphasis {inf.Emphasis}");

        // After one second the emphasis is spent, but the line still holds the refusal and so
        // keeps its style.
        game.Host.Advance(1);
        Assert.Equal(LabelStyle.Error, inf.Style);
        Assert.Equal(0f, inf.Emphasis);

        game.Tap("sel_wall");
        game.Tap("Select2"); // another refusal: emphasised again
        Assert.Equal("You have no money!", inf.Text);
        Assert.True(inf.Emphasis > 0.9f);

        game.Tap("sel_grap");
        Assert.Equal(LabelStyle.Plain, inf.Style);
        Assert.Equal(0f, inf.Emphasis);
    }

    /// <summary>
    /// With 3 coins, 5 is both under the minimum and over the balance, and the minimum is what gets
    /// reported. 50 passes the minimum but exceeds 30, and 20 passes both.
    /// </summary>
    [Theory]
    [InlineData(3f, "5", "Failed, min. withdraw is 10 DOGE.", LabelStyle.Error)]
    [InlineData(30f, "50", "Failed, insufficient DOGE.", LabelStyle.Error)]
    [InlineData(30f, "20", "Withdraw has been successfull, Fee Node: 5 DOGE.", LabelStyle.Plain)]
    public void The_exchange_draws_its_refusals_as_errors_and_its_success_plainly(float coins, string amount, string message, LabelStyle style)
    {
        // Amounts beyond the balance, so that the preview leaves the line as the tap wrote it.
        var desk = new ExchangeDesk(coins);
        desk.Type("amount", amount);
        desk.Game.Frame();

        desk.Game.Tap("enter");
        Assert.Equal(message, desk.Message);
        Assert.Equal(style, Line(desk.Game, "error").Style);
    }
}
