using Brintel.Engine;
using Brintel.Game.State;
using Enemy;

namespace Brintel.Game.Ui;

/// <summary>
/// Shows what the next income tick really adds to the coin balance (the controller works it out from the
/// balance as it stands); the text is made again only when that changes at the places it shows.
/// </summary>
public sealed class EarningsText : Behaviour
{
    public Label? target;
    public ZavUvare? controller;
    private double shown = double.NaN;

    protected override void Update()
    {
        if (target == null || controller == null) return;
        double coins = Math.Round(controller.NextTickGain(), MoneyText.Places);
        if (coins.Equals(shown)) return;
        shown = coins;
        target.Text = MoneyText.EarningsPerTick(coins);
    }
}
