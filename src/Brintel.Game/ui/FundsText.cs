using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Ui;

/// <summary>Shows the stored dollar balance as dollars; the text is made again only when the balance changes.</summary>
public sealed class FundsText : Behaviour
{
    public Label? target;
    private float shown = float.NaN;

    protected override void Update()
    {
        float dollars = Prefs.GetFloat(PrefKeys.Baldol);
        if (target == null || dollars.Equals(shown)) return;
        shown = dollars;
        target.Text = MoneyText.Dollars(dollars);
    }
}
