using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Ui;

namespace Enemy;

/// <summary>
/// The card shop: a tap on a card offer ("Select1card".."Select4card") buys a card of its kind with dollars
/// into the first free slot; <see cref="GrantCard"/> puts one there at no cost. Card instances carry it too.
/// </summary>
public sealed class Cards : Behaviour, IControlWhile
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

    private static readonly string[] OfferNames = ["Select1card", "Select2card", "Select3card", "Select4card"];

    /// <summary>Where a purchase puts the card of slot 1..8: two columns, four rows.</summary>
    public static readonly Vector3[] SlotPositions =
    [
        new(-2f, -0.77f, 19), new(0.55f, -0.77f, 19),
        new(-2f, -1.81f, 19), new(0.55f, -1.81f, 19),
        new(-2f, -2.86f, 19), new(0.55f, -2.86f, 19),
        new(-2f, -3.89f, 19), new(0.55f, -3.89f, 19),
    ];

    private static readonly IReadOnlyDictionary<string, float> Feedback = PressFeedback.Rows(
        ("Select1card", 0.1f), ("Select2card", 0.1f), ("Select3card", 0.1f), ("Select4card", 0.1f),
        ("double_card(Clone)", 0.1f), ("double_card 1060(Clone)", 0.05f), ("asic(Clone)", 0.4f));

    /// <summary>The kind an offer sells; none on any other carrier (a held card).</summary>
    public CardKind? OfferKind => Array.IndexOf(OfferNames, Name) is var i and >= 0 ? CardKind.All[i] : null;

    /// <summary>Only an offer buys: a held card takes its press feedback but is nothing to click.</summary>
    public bool Acts => OfferKind != null;

    protected override void OnPress() => PressFeedback.Press(GameObject, Name, Feedback);
    protected override void OnRelease() => PressFeedback.Release(GameObject, Name, Feedback);

    protected override void Start()
    {
        price1!.Text = "$ " + GameNumbers.Text(gtx1060price);
        price2!.Text = "$ " + GameNumbers.Text(gtx1080price);
        price3!.Text = "$ " + GameNumbers.Text(asicprice);
        price4!.Text = "$ " + GameNumbers.Text(newcardprice);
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
        if (OfferKind is not { } kind) return;
        int price = Price(kind);

        click!.Play();
        if (!Funds.Cover(Prefs.GetFloat(PrefKeys.Baldol), price))
        {
            inf!.Text = RefusalText;
            return;
        }
        if (FirstFreeSlot(Prefs) is not { } slot) return;
        buy!.Play();
        Prefs.SetFloat(PrefKeys.Baldol, Prefs.GetFloat(PrefKeys.Baldol) - price);
        posit[slot - 1] = Instantiate(Template(kind)!, SlotPositions[slot - 1], Quaternion.Identity);
        Prefs.SetFloat(PrefKeys.Slot(slot), kind.Code);
    }

    /// <summary>Puts one card of kind 1..4 into the first free slot at no cost, counts it and saves at once.</summary>
    public void GrantCard(int kindNumber)
    {
        var kind = CardKind.All[kindNumber - 1];
        if (FirstFreeSlot(Prefs) is not { } slot) return;
        Prefs.SetFloat(kind.CountKey, Prefs.GetFloat(kind.CountKey) + 1f);
        posit[slot - 1] = Instantiate(Template(kind)!, ZavUvare.OffScreen, Quaternion.Identity);
        Prefs.SetFloat(PrefKeys.Slot(slot), kind.Code);
        Prefs.Save();
    }

    /// <summary>The first slot that holds none of the four codes; none when all eight hold cards.</summary>
    public static int? FirstFreeSlot(IPreferenceStore prefs)
    {
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
            if (CardKind.Of(prefs.GetFloat(PrefKeys.Slot(slot))) == null) return slot;
        return null;
    }

    /// <summary>What this carrier charges for a card of the kind.</summary>
    public int Price(CardKind kind) => kind.Number switch
    {
        1 => gtx1060price,
        2 => gtx1080price,
        3 => asicprice,
        _ => newcardprice,
    };

    private GameObject? Template(CardKind kind) => kind.Number switch
    {
        1 => gtx1060,
        2 => gtx1080,
        3 => asic,
        _ => new_card,
    };
}
