using System.Numerics;
using Brintel.Engine;
using Brintel.Game.Shopping;
using Brintel.Game.State;
using Brintel.Game.Ui;

/// <summary>
/// The wallpaper section: "Select1".."Select4" (each wallpaper's select control) buy (with dollars, once) and select a wallpaper; "Close" and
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
    private static readonly string[] SelectNames = Wallpaper.Each(w => w.SelectObject);

    // Each wallpaper's own fields; the prices are only the bought ones'.
    private static readonly PerEntry<Wallpaper, Shop, Image?> Pictures =
        new(Wallpaper.All, [s => s.sel1, s => s.sel2, s => s.sel3, s => s.sel4]);
    private static readonly PerEntry<Wallpaper, Shop, Label?> Captions =
        new(Wallpaper.All, [s => s.set1, s => s.set2, s => s.set3, s => s.set4]);
    private static readonly PerEntry<Wallpaper, Shop, Image?> Marks =
        new(Wallpaper.All, [s => s.conf1, s => s.conf2, s => s.conf3, s => s.conf4]);
    private static readonly PerEntry<Wallpaper, Shop, GameObject?> Backgrounds =
        new(Wallpaper.All, [s => s.forest, s => s.city, s => s.blue, s => s.bigcity]);
    private static readonly PerEntry<Wallpaper, Shop, int> Prices =
        new(Wallpaper.ForSale, [s => s.priceof2, s => s.priceof3, s => s.priceof4]);
    private static readonly PerEntry<Wallpaper, Shop, string> PriceTexts =
        new(Wallpaper.ForSale, [s => s.priceof2str, s => s.priceof3str, s => s.priceof4str]);

    // Press feedback: the control's picture is held at 0.9 and let go at 1.
    private static readonly string[] FeedbackNames = ["Close", .. SelectNames];
    protected override void OnPress() => PressFeedback.Hold(Name, FeedbackNames, [close, .. Pictures.Each(this)]);
    protected override void OnRelease() => PressFeedback.Let(Name, FeedbackNames, [close, .. Pictures.Each(this)]);

    protected override void OnTap()
    {
        if (Name == "Close")
        {
            click!.Play();
            canvasShop!.GameObject.SetActive(false);
            close!.GameObject.LocalScale = Vector3.One;
            return;
        }
        int k = Array.IndexOf(SelectNames, Name);
        if (k < 0) return;
        var wallpaper = Wallpaper.All[k];
        click!.Play();
        if (wallpaper.OwnedFromStart || IsBought(wallpaper))
        {
            Select(wallpaper);
            return;
        }
        if (!Funds.Cover(Prefs.GetFloat(PrefKeys.Baldol), Prices.Of(this, wallpaper)))
        {
            inf!.Text = NoMoneyText;
            return;
        }
        buy!.Play();
        Prefs.SetFloat(PrefKeys.Baldol, Prefs.GetFloat(PrefKeys.Baldol) - Prices.Of(this, wallpaper));
        Prefs.SetFloat(wallpaper.BoughtKey, 1f);
        Captions.Of(this, wallpaper)!.Text = wallpaper.Name;
        Select(wallpaper);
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
        // Runs every frame: index walks over the tables, which make no arrays.
        var all = Wallpaper.All;
        for (int i = 0; i < all.Length; i++) Pictures.Of(this, all[i])!.GameObject.SetActive(true);
        for (int i = 0; i < all.Length; i++)
            Captions.Of(this, all[i])!.Text = Marks.Of(this, all[i])!.GameObject.ActiveSelf ? "" : all[i].Name;
        var forSale = Wallpaper.ForSale;
        for (int i = 0; i < forSale.Length; i++)
        {
            var wallpaper = forSale[i];
            var label = Captions.Of(this, wallpaper)!;
            var mark = Marks.Of(this, wallpaper)!.GameObject;
            bool bought = IsBought(wallpaper);
            if (bought && !mark.ActiveSelf) label.Text = wallpaper.Name;
            if (!bought)
            {
                label.Text = PriceTexts.Of(this, wallpaper);
                mark.SetActive(false);
            }
            if (bought && mark.ActiveSelf) label.Text = "";
        }
    }

    /// <summary>Shows the wallpaper alone and stores the selection: 1 for it, 0 for every other.</summary>
    private void Select(Wallpaper shown)
    {
        Wallpapers.Show(shown, Array.ConvertAll(Captions.Each(this), l => l?.GameObject),
            Array.ConvertAll(Marks.Each(this), m => m?.GameObject), Backgrounds.Each(this));
        foreach (var wallpaper in Wallpaper.All) Prefs.SetFloat(wallpaper.SelectedKey, wallpaper == shown ? 1f : 0f);
    }

    private bool IsBought(Wallpaper wallpaper) => Prefs.GetFloat(wallpaper.BoughtKey) == 1f;
}
