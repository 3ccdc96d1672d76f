using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Ui;

/// <summary>Shows what the rack earns every income tick; the text is made again only when that changes.</summary>
public sealed class EarningsText : Behaviour
{
    public Label? target;
    private float shown = float.NaN;

    protected override void Update()
    {
        float coins = RackEarnings.PerTick(Prefs);
        if (target == null || coins.Equals(shown)) return;
        shown = coins;
        target.Text = MoneyText.EarningsPerTick(coins);
    }
}
