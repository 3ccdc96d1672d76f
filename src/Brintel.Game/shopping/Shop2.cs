using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;

/// <summary>
/// The shop's section controls: "sel_grap" (card purchase), "sel_wall" (wallpapers), "sell_cards" (card
/// sale) and the shop's "Close", which leaves the purchase section as the one to come back to.
/// </summary>
public sealed class Shop2 : Behaviour
{
    public GameObject? grapicscardssection;
    public GameObject? wallpapersection;
    public GameObject? sellsection;
    // One place per card offer, until the scene gives the offers.
    public GameObject?[] cards = new GameObject?[CardKind.All.Length];
    public Label? inf;
    public Image? backmain;
    public Image? back;
    public Image? back1;
    public Sound? click;
    // music and shop are read by no operation and stay (the game README says why). i is a field, not a
    // local: it is the walk's position over cards and stays at the array's length, where "get" sees it.
    public Sound? music;
    public Sound? shop;
    public int i;

    private static readonly IReadOnlyDictionary<string, float> Feedback =
        PressFeedback.Rows(("sel_grap", 0.1f), ("sel_wall", 0.1f), ("sell_cards", 0.1f));

    protected override void OnPress() => PressFeedback.Press(GameObject, Name, Feedback);
    protected override void OnRelease() => PressFeedback.Release(GameObject, Name, Feedback);

    protected override void Start()
    {
        click!.Play();
        inf!.Text = Cards.RuleText;
        grapicscardssection!.SetActive(true);
        wallpapersection!.SetActive(false);
        ShowCards(true);
        backmain!.GameObject.SetActive(true);
        back!.GameObject.SetActive(false);
        back1!.GameObject.SetActive(false);
    }

    protected override void OnTap()
    {
        switch (Name)
        {
            case "Close": Sections(purchase: true, wallpaper: false, sale: false, shownCards: false, saleBacks: false); break;
            case "sel_grap": OpenPurchaseSection(); break;
            case "sel_wall":
                Begin();
                grapicscardssection!.SetActive(false);
                wallpapersection!.SetActive(true);
                ShowCards(false);
                sellsection!.SetActive(false);
                Backs(false);
                break;
            case "sell_cards": Sections(purchase: false, wallpaper: false, sale: true, shownCards: false, saleBacks: true); break;
        }
    }

    /// <summary>What "sel_grap" does: the card purchase section with its offers, after the click.</summary>
    public void OpenPurchaseSection() =>
        Sections(purchase: true, wallpaper: false, sale: false, shownCards: true, saleBacks: false);

    private void Sections(bool purchase, bool wallpaper, bool sale, bool shownCards, bool saleBacks)
    {
        Begin();
        grapicscardssection!.SetActive(purchase);
        wallpapersection!.SetActive(wallpaper);
        sellsection!.SetActive(sale);
        ShowCards(shownCards);
        Backs(saleBacks);
    }

    private void Begin()
    {
        click!.Play();
        inf!.Text = Cards.RuleText;
    }

    /// <summary>The purchase and wallpaper sections stand on <c>backmain</c>, the sale section on the other two.</summary>
    private void Backs(bool sale)
    {
        backmain!.GameObject.SetActive(!sale);
        back!.GameObject.SetActive(sale);
        back1!.GameObject.SetActive(sale);
    }

    private void ShowCards(bool shown)
    {
        for (i = 0; i < cards.Length; i++) cards[i]!.SetActive(shown);
    }
}
