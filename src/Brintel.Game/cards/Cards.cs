using System.Numerics;
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;

namespace Enemy;

/// <summary>
/// The card shop: a tap on a card offer ("Select1card".."Select4card") buys a card of its kind with dollars
/// into the first free slot; <see cref="GrantCard"/> puts one there at no cost. Card instances carry it too.
/// </summary>
public sealed class Cards : Behaviour
{
    public Sound? click;
    public Sound? buy;
    public Label? inf;
    public Label? price1, price2, price3, price4;
    public GameObject? gtx1060, gtx1080, asic, new_card;
    public int gtx1060price = CardKind.Gtx1060.DefaultPrice;
    public int gtx1080price = CardKind.Gtx1080.DefaultPrice;
    public int asicprice = CardKind.Asic.DefaultPrice;
    public int newcardprice = CardKind.NewCard.DefaultPrice;
    public GameObject?[] posit = new GameObject?[PrefKeys.SlotCount];

    /// <summary>1 once <see cref="LoadCards"/> has run in this process.</summary>
    public static int firstload;

    public const string RuleText = "<!> You can buy Miner's tools up to 8 slots.";
    public const string RefusalText = "Failed, insufficient funds.";

    private static readonly string[] OfferNames = CardKind.Each(k => k.OfferObject);

    // Each card kind's own fields.
    private static readonly PerEntry<CardKind, Cards, int> Prices =
        new(CardKind.All, [c => c.gtx1060price, c => c.gtx1080price, c => c.asicprice, c => c.newcardprice]);
    private static readonly PerEntry<CardKind, Cards, Label?> PriceLabels =
        new(CardKind.All, [c => c.price1, c => c.price2, c => c.price3, c => c.price4]);
    private static readonly PerEntry<CardKind, Cards, GameObject?> Templates =
        new(CardKind.All, [c => c.gtx1060, c => c.gtx1080, c => c.asic, c => c.new_card]);

    /// <summary>Where a purchase puts the card of slot 1..8: two columns, four rows.</summary>
    public static readonly Vector3[] SlotPositions =
    [
        new(-2f, -0.77f, 19), new(0.55f, -0.77f, 19),
        new(-2f, -1.81f, 19), new(0.55f, -1.81f, 19),
        new(-2f, -2.86f, 19), new(0.55f, -2.86f, 19),
        new(-2f, -3.89f, 19), new(0.55f, -3.89f, 19),
    ];

    private static readonly IReadOnlyDictionary<string, float> Feedback = PressFeedback.Rows(
        [.. CardKind.Each(k => (k.OfferObject, 0.1f)),
        ("double_card(Clone)", 0.1f), ("double_card 1060(Clone)", 0.05f), ("asic(Clone)", 0.4f)]);

    protected override void OnPress() => PressFeedback.Press(GameObject, Name, Feedback);
    protected override void OnRelease() => PressFeedback.Release(GameObject, Name, Feedback);

    protected override void Start()
    {
        foreach (var kind in CardKind.All) PriceLabels.Of(this, kind)!.Text = "$ " + GameNumbers.Text(Prices.Of(this, kind));
        if (firstload == 0)
        {
            LoadCards();
            firstload++;
        }
        inf!.Text = RuleText;
    }

    /// <summary>Links the card instances already in the scene to the slots that hold their kind.</summary>
    public void LoadCards()
    {
        foreach (var kind in CardKind.All)
            for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
                if (kind.IsIn(Prefs.GetFloat(PrefKeys.Slot(slot))))
                    posit[slot - 1] = Find(kind.InstanceName);
    }

    /// <summary>The purchase. The funds come from the stored dollar balance, which never goes below 0 here.</summary>
    protected override void OnTap()
    {
        int offer = Array.IndexOf(OfferNames, Name);
        if (offer < 0) return;
        var kind = CardKind.All[offer];
        int price = Prices.Of(this, kind);

        click!.Play();
        if (!Funds.Cover(Prefs.GetFloat(PrefKeys.Baldol), price))
        {
            inf!.Text = RefusalText;
            return;
        }
        if (FirstFreeSlot() is not { } slot) return;
        buy!.Play();
        Prefs.SetFloat(PrefKeys.Baldol, Prefs.GetFloat(PrefKeys.Baldol) - price);
        posit[slot - 1] = Instantiate(Templates.Of(this, kind)!, SlotPositions[slot - 1], Quaternion.Identity);
        Prefs.SetFloat(PrefKeys.Slot(slot), kind.Code);
    }

    /// <summary>Puts one card of the kind with this number into the first free slot at no cost, counts it and saves at once.</summary>
    public void GrantCard(int kindNumber)
    {
        var kind = CardKind.All[kindNumber - 1];
        if (FirstFreeSlot() is not { } slot) return;
        Prefs.SetFloat(kind.CountKey, Prefs.GetFloat(kind.CountKey) + 1f);
        posit[slot - 1] = Instantiate(Templates.Of(this, kind)!, ZavUvare.OffScreen, Quaternion.Identity);
        Prefs.SetFloat(PrefKeys.Slot(slot), kind.Code);
        Prefs.Save();
    }

    /// <summary>The first slot that holds no card kind's code.</summary>
    private int? FirstFreeSlot()
    {
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
            if (CardKind.Of(Prefs.GetFloat(PrefKeys.Slot(slot))) == null) return slot;
        return null;
    }
}
