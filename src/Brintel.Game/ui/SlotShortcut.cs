using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Ui;

/// <summary>
/// A tap on an empty slot of the card rack opens the shop on its card section, as the shop's own "CARDS"
/// tab would; a slot that holds a card ignores the tap.
/// </summary>
public sealed class SlotShortcut : Behaviour, IControlWhile
{
    /// <summary>The slot, 1..8.</summary>
    public int slot = 1;
    public Panel? shop;
    public Shop2? cardsTab;

    /// <summary>A slot is something to click only while it is empty.</summary>
    public bool Acts => Runtime != null && CardKind.Of(Prefs.GetFloat(PrefKeys.Slot(slot))) == null;

    protected override void OnTap()
    {
        if (!Acts) return;
        shop!.GameObject.SetActive(true);
        cardsTab!.OpenPurchaseSection();
    }
}
