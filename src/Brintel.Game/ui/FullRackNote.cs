using Brintel.Engine;
using Brintel.Game.State;
using Enemy;

namespace Brintel.Game.Ui;

/// <summary>
/// On a card offer or a free grant, ahead of the control's own tap: when every slot is taken, the rules buy
/// nothing and say nothing, so the purchase notice says that all eight slots are full instead of leaving the
/// last purchase's news standing. A purchase short of dollars is the rules' refusal to tell, not this one.
/// </summary>
public sealed class FullRackNote : Behaviour
{
    public PurchaseNotice? notice;

    /// <summary>The offer whose price the tap must cover; none for a grant, which costs nothing.</summary>
    public Cards? offer;

    public const string Text = "All eight slots are full";

    protected override void OnTap()
    {
        if (notice == null || Cards.FirstFreeSlot(Prefs) != null) return;
        if (offer?.OfferKind is { } kind && !Funds.Cover(Prefs.GetFloat(PrefKeys.Baldol), offer.Price(kind))) return;
        notice.Warn(Text);
    }
}
