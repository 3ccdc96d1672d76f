using System.Numerics;
using Brintel.Engine;
using Brintel.Game.Shopping;
using Brintel.Game.State;
using Brintel.Game.Ui;

/// <summary>
/// The wallpaper section: "Select1".."Select4" buy (with dollars, once) and select a wallpaper; "Close" and
/// the Back key close the shop; every frame the wallpaper labels follow what is owned and selected.
/// </summary>
public sealed class Shop : Behaviour
{
    public Image? close;
    public Image? sel1, sel2, sel3, sel4;
    public Label? inf;
    public Label? set1, set2, set3, set4;
    public Image? conf1, conf2, conf3, conf4;
    public GameObject? forest, city, blue, bigcity;
    // Read by no operation; kept, like every scene field, for the scene and the driver's "get".
    public GameObject?[] cards = new GameObject?[3];
    public Panel? canvasShop;
    public Sound? click;
    public Sound? buy;
    public int priceof2 = Wallpaper.City.Price, priceof3 = Wallpaper.Water.Price, priceof4 = Wallpaper.CityPlus.Price;
    public string priceof2str = Wallpaper.City.PriceText, priceof3str = Wallpaper.Water.PriceText,
        priceof4str = Wallpaper.CityPlus.PriceText;

    public const string NoMoneyText = "You have no money!";
    private static readonly string[] NameTexts = Wallpaper.Each(w => w.Name);
    private static readonly string[] SelectNames = Wallpaper.Each(w => w.SelectObject);

    // Press feedback: the control's picture is held at 0.9 and let go at 1.
    private static readonly string[] FeedbackNames = ["Close", .. SelectNames];
    protected override void OnPress() => PressFeedback.Hold(Name, FeedbackNames, [close, sel1, sel2, sel3, sel4]);
    protected override void OnRelease() => PressFeedback.Let(Name, FeedbackNames, [close, sel1, sel2, sel3, sel4]);

    protected override void OnTap()
    {
        if (Name == "Close")
        {
            click!.Play();
            canvasShop!.GameObject.SetActive(false);
            close!.GameObject.LocalScale = Vector3.One;
            return;
        }
        int k = Array.IndexOf(SelectNames, Name) + 1;
        if (k == 0) return;
        click!.Play();
        if (k == 1 || IsBought(k))
        {
            Select(k);
            return;
        }
        if (!Funds.Cover(Prefs.GetFloat(PrefKeys.Baldol), Price(k)))
        {
            inf!.Text = NoMoneyText;
            return;
        }
        buy!.Play();
        Prefs.SetFloat(PrefKeys.Baldol, Prefs.GetFloat(PrefKeys.Baldol) - Price(k));
        Prefs.SetFloat(Wallpaper.All[k - 1].BoughtKey, 1f);
        Caption(k)!.Text = NameTexts[k - 1];
        Select(k);
    }

    protected override void Update()
    {
        if (BackKeyDown)
        {
            click!.Play();
            GameObject.LocalScale += new Vector3(0.1f, 0.1f, 0f);
            canvasShop!.GameObject.SetActive(false);
        }
        RefreshLabels();
    }

    /// <summary>Each wallpaper label shows its name, its price while not bought, or nothing while selected.</summary>
    private void RefreshLabels()
    {
        for (int k = 1; k <= 4; k++) Picture(k)!.GameObject.SetActive(true);
        for (int k = 1; k <= 4; k++)
            Caption(k)!.Text = Mark(k)!.GameObject.ActiveSelf ? "" : NameTexts[k - 1];
        for (int k = 2; k <= 4; k++)
        {
            var label = Caption(k)!;
            var mark = Mark(k)!.GameObject;
            bool bought = IsBought(k);
            if (bought && !mark.ActiveSelf) label.Text = NameTexts[k - 1];
            if (!bought)
            {
                label.Text = PriceText(k);
                mark.SetActive(false);
            }
            if (bought && mark.ActiveSelf) label.Text = "";
        }
    }

    /// <summary>Shows wallpaper k alone and stores the selection: 1 for it, 0 for the other three.</summary>
    private void Select(int k)
    {
        Wallpapers.Show(k, Array.ConvertAll(Labels, l => l?.GameObject), Array.ConvertAll(Marks, m => m?.GameObject),
            [forest, city, blue, bigcity]);
        foreach (var wallpaper in Wallpaper.All) Prefs.SetFloat(wallpaper.SelectedKey, wallpaper.Number == k ? 1f : 0f);
    }

    private bool IsBought(int k) => Prefs.GetFloat(Wallpaper.All[k - 1].BoughtKey) == 1f;
    private int Price(int k) => k switch { 2 => priceof2, 3 => priceof3, _ => priceof4 };
    private string PriceText(int k) => k switch { 2 => priceof2str, 3 => priceof3str, _ => priceof4str };
    private Label?[] Labels => [set1, set2, set3, set4];
    private Image?[] Marks => [conf1, conf2, conf3, conf4];
    // One wallpaper's parts, for the frame's refresh (which makes no arrays).
    private Image? Picture(int k) => k switch { 1 => sel1, 2 => sel2, 3 => sel3, _ => sel4 };
    private Label? Caption(int k) => k switch { 1 => set1, 2 => set2, 3 => set3, _ => set4 };
    private Image? Mark(int k) => k switch { 1 => conf1, 2 => conf2, 3 => conf3, _ => conf4 };
}
