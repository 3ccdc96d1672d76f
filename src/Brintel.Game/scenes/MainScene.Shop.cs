using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The shop panel: its card, its dollars, its three sections on their backs, the section tabs and the purchase notice.
public static partial class MainSceneBuilder
{
    private sealed record ShopParts(Panel Panel, GameObject?[] Offers, Action<Cards> CardsSetup, Shop2 CardsTab,
        WallpaperShop Wallpapers);

    /// <summary>The three sections of the shop card, of which one shows at a time.</summary>
    private sealed record ShopSections(Node Cards, Node Wallpapers, Node Sale);

    /// <summary>
    /// What the sections stand on: the glass under the purchase and wallpaper sections, its reddened copy
    /// under the sale section, and the sale's warning strip above it.
    /// </summary>
    private sealed record ShopBacks(Node Purchase, Node Sale, Node SaleWarning);

    private static readonly float[] RowY = [225, 75, -75, -225];

    private static ShopParts ShopPanel(Node panels, SoundSet sounds, WallpaperSet walls)
    {
        var shop = panels.Child("Shop", FullScreen).Panel(Colors.Shade).Pointer().Hidden();
        var canvasShop = shop.Backing;
        var card = shop.Child("ShopCard", Box(510, 880)).Panel(Colors.Card, 30, Colors.GlassBorder, 2);
        card.Child("title", At(0, 400), Box(300, 44)).Text("SHOP", 30, Colors.Gold, bold: true);
        // The dollars the shop's prices are paid from, since the shop covers the main screen's figures.
        var funds = card.Child("shopfunds", At(-170, 400), Box(140, 48)).Panel(Colors.GlassLight, 16, Colors.GlassBorder, 1);
        funds.Child("icon", At(-46, 0), Box(30, 30)).Image(Art.IconDollar);
        funds.Child("caption", At(16, 11), Box(96, 14)).Text("YOUR DOLLARS", 12, Colors.Dim, TextAlign.Left, bold: true);
        var fundsText = funds.Child("fundstext", At(16, -7), Box(96, 24)).Text("", 18, Colors.Mint, TextAlign.Left, bold: true).Label;
        funds.With<FundsText>(f => f.target = fundsText);

        var backs = new ShopBacks(
            Purchase: card.Child("backmain", At(0, -20), Box(480, 640)).Image(Art.PanelGlass),
            Sale: card.Child("back", At(0, -20), Box(480, 640)).Image(Art.PanelGlass, 0xFFFF9A9A).Hidden(),
            SaleWarning: SaleWarning(card));

        var inf = card.Child("inf", At(0, -385), Box(470, 44)).Text(Cards.RuleText, 15, Colors.PaleGold, wrap: true).Label;

        var sections = new ShopSections(
            Cards: card.Child("grapicscardssection", At(0, -20), Box(480, 620)),
            Wallpapers: card.Child("wallpapersection", At(0, -20), Box(480, 620)).Hidden(),
            Sale: card.Child("sellsection", At(0, -20), Box(480, 620)).Hidden());

        var offers = CardOffers(sections.Cards, sounds, inf);
        var close = card.Child("Close", At(212, 400), Box(56, 56)).Image(Art.IconClose).Pointer();
        var wallpaperShop = WallpaperEntries(sections.Wallpapers, sounds, walls, inf, canvasShop, close.Picture);
        SaleSection(card, sounds, canvasShop, sections, backs, offers.Rows);

        // Section tabs, and the shop's own close control, which both closes the shop and resets its sections.
        void Sections(Shop2 s)
        {
            s.grapicscardssection = sections.Cards;
            s.wallpapersection = sections.Wallpapers;
            s.sellsection = sections.Sale;
            s.cards = offers.Rows;
            s.inf = inf;
            // The sections' fields name the sale's glass "back" and its warning "back1", as the scene's objects do.
            s.backmain = backs.Purchase.Picture;
            s.back = backs.Sale.Picture;
            s.back1 = backs.SaleWarning.Picture;
            s.click = sounds.Click;
            s.music = sounds.Music;
            s.shop = sounds.ExchangeMusic;
        }
        // The open section's tab is gold, the others are plain.
        Shop2 Tab(string name, float x, string caption, Node section)
        {
            var tab = card.Child(name, At(x, 335), Box(150, 52)).Image(Art.ButtonTab).Pointer();
            var text = tab.Child("caption", Box(140, 30)).Text(caption, 16, Colors.Soft, bold: true).Label;
            tab.With<TabLook>(t =>
            {
                t.section = section;
                t.picture = tab.Picture;
                t.caption = text;
                (t.openArt, t.closedArt) = (Art.ButtonGold, Art.ButtonTab);
                (t.openColor, t.closedColor) = (Colors.Ink, Colors.Soft);
            });
            return tab.With<Shop2>(Sections);
        }
        var cardsTab = Tab("sel_grap", -160, "CARDS", sections.Cards);
        Tab("sel_wall", 0, "WALLPAPERS", sections.Wallpapers);
        Tab("sell_cards", 160, "SELL", sections.Sale);
        close.With(wallpaperShop.Setup);
        close.With<Shop2>(Sections);

        // A purchase says for a moment what it brought, over the shop's message line.
        var notice = card.Child("purchasenotice", At(0, -385), Box(470, 46)).Panel(0xFF124A36, 23, Colors.Mint, 1.5f).Hidden();
        var noticeText = notice.Child("noticetext", Box(420, 28)).Text("", 17, Colors.White, bold: true).Label;
        var purchaseNotice = card.With<PurchaseNotice>(n =>
        {
            n.notice = notice;
            n.text = noticeText;
            (n.warningColor, n.warningBorder) = (0xFF4A1C24, Colors.Warning);
        });
        foreach (var note in offers.FullNotes) note.notice = purchaseNotice;
        card.With<RefusalLook>(r => r.target = inf);

        return new ShopParts(canvasShop, offers.Rows, offers.Setup, cardsTab, wallpaperShop);
    }
}
