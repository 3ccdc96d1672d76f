using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The shop panel: its section tabs, the card offers, the wallpapers and the sale of cards.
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
        funds.Child("caption", At(16, 11), Box(96, 14)).Text("YOUR DOLLARS", 10, Colors.Dim, TextAlign.Left, bold: true);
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
        card.With<PurchaseNotice>(n =>
        {
            n.notice = notice;
            n.text = noticeText;
        });
        card.With<RefusalLook>(r => r.target = inf);

        return new ShopParts(canvasShop, offers.Rows, offers.Setup, cardsTab, wallpaperShop);
    }

    /// <summary>The red strip over the sale section that says a sale pays nothing back.</summary>
    private static Node SaleWarning(Node card)
    {
        var warning = card.Child("back1", At(0, 275), Box(440, 40)).Image(Art.ButtonRed).Hidden();
        warning.Child("caption", Box(420, 30)).Text("A sold card is not paid back", 15, Colors.White, bold: true);
        return warning;
    }

    /// <summary>The offer rows, and the settings every card shop takes (the offers' and the card templates').</summary>
    private sealed record OfferParts(GameObject?[] Rows, Action<Cards> Setup);

    /// <summary>The four card offers, each with a free grant beside it.</summary>
    private static OfferParts CardOffers(Node section, SoundSet sounds, Label inf)
    {
        var prices = new Label[4];
        var offers = new GameObject?[4];
        var rows = new Node[4];
        foreach (var kind in CardKind.All)
        {
            int k = kind.Number;
            var row = section.Child($"Select{k}card", At(0, RowY[k - 1]), Box(450, 130)).Panel(Colors.GlassLight, 20, Colors.GlassBorder, 1).Pointer();
            row.Child("picture", At(-140, 8), Box(130, 70)).Image(kind.Art);
            row.Child("name", At(35, 36), Box(200, 28)).Text(kind.Title, 21, Colors.White, TextAlign.Left, bold: true);
            row.Child("earn", At(35, 6), Box(200, 22)).Text(MoneyText.EarningsPerTick(kind.DefaultEarn), 14, Colors.Mint, TextAlign.Left);
            prices[k - 1] = row.Child($"price{k}", At(35, -30), Box(200, 28)).Text("", 20, Colors.Gold, TextAlign.Left, bold: true).Label;
            row.Child("buy", At(-140, -44), Box(130, 20)).Text("TAP TO BUY", 12, Colors.Dim);
            rows[k - 1] = row;
            offers[k - 1] = row.Obj;
        }
        void Setup(Cards c)
        {
            c.click = sounds.Click;
            c.buy = sounds.Buy;
            c.inf = inf;
            (c.price1, c.price2, c.price3, c.price4) = (prices[0], prices[1], prices[2], prices[3]);
        }
        foreach (var kind in CardKind.All)
        {
            var offer = rows[kind.Number - 1].With<Cards>(Setup);
            var grant = rows[kind.Number - 1].Child($"grant{kind.Number}", At(160, -28), Box(100, 44)).Image(Art.ButtonGreen);
            grant.Child("caption", Box(90, 28)).Text("FREE", 16, Colors.White, bold: true);
            int number = kind.Number;
            grant.Button(() => offer.GrantCard(number));
        }
        return new OfferParts(offers, Setup);
    }

    /// <summary>The wallpaper entries: a picture, the name or price, the selection mark and the select control.</summary>
    private sealed record WallpaperShop(Action<Shop> Setup,
        (GameObject, GameObject, GameObject, GameObject) Labels, (GameObject, GameObject, GameObject, GameObject) Marks);

    private static WallpaperShop WallpaperEntries(Node section, SoundSet sounds, WallpaperSet walls, Label inf,
        Panel canvasShop, Image close)
    {
        var labels = new Label[4];
        var marks = new Image[4];
        var selects = new Image[4];
        var controls = new Node[4];
        foreach (var wallpaper in Wallpaper.All)
        {
            int k = wallpaper.Number;
            var row = section.Child($"wall{k}", At(0, RowY[k - 1]), Box(450, 130)).Panel(Colors.GlassLight, 20, Colors.GlassBorder, 1);
            // The picture carries the wallpaper's name, so the name reads whatever the label beside it shows
            // (the price, the name, or nothing while the wallpaper is in use).
            var picture = row.Child(wallpaper.ShopPicture, At(-150, 0), Box(120, 110)).Image(wallpaper.Art).Pointer();
            picture.With<Reveiw>();
            var tag = picture.Child("nametag", At(0, -41), Box(120, 28)).Panel(Colors.Shade, 0);
            tag.Child("caption", Box(116, 22)).Text(wallpaper.Name, 15, Colors.White, bold: true);
            labels[k - 1] = row.Child(wallpaper.LabelObject, Box(170, 34)).Text(wallpaper.Name, 22, Colors.Gold, bold: true).Label;
            // The mark is a badge whose check sits at its left end, clear of its caption; it takes the
            // label's place, which is empty while the mark shows.
            var mark = row.Child(wallpaper.MarkObject, Box(140, 36)).Image(Art.BadgeInUse).Hidden();
            mark.Child("caption", At(16, 0), Box(100, 24)).Text("IN USE", 15, Colors.Mint, bold: true);
            marks[k - 1] = mark.Picture;
            var control = row.Child(wallpaper.SelectObject, At(150, 0), Box(120, 60)).Pointer();
            var sel = control.Child($"sel{k}", Box(120, 60)).Image(Art.ButtonGold);
            sel.Child("caption", Box(110, 30)).Text("CHOOSE", 16, Colors.Ink, bold: true);
            selects[k - 1] = sel.Picture;
            controls[k - 1] = control;
        }
        void Setup(Shop s)
        {
            s.close = close;
            (s.sel1, s.sel2, s.sel3, s.sel4) = (selects[0], selects[1], selects[2], selects[3]);
            s.inf = inf;
            (s.set1, s.set2, s.set3, s.set4) = (labels[0], labels[1], labels[2], labels[3]);
            (s.conf1, s.conf2, s.conf3, s.conf4) = (marks[0], marks[1], marks[2], marks[3]);
            (s.forest, s.city, s.blue, s.bigcity) = walls;
            s.canvasShop = canvasShop;
            s.click = sounds.Click;
            s.buy = sounds.Buy;
        }
        foreach (var control in controls) control.With<Shop>(Setup);
        return new WallpaperShop(Setup,
            (labels[0].GameObject, labels[1].GameObject, labels[2].GameObject, labels[3].GameObject),
            (marks[0].GameObject, marks[1].GameObject, marks[2].GameObject, marks[3].GameObject));
    }

    /// <summary>Eight sell controls, one per slot, showing what each slot holds, and the confirmation panel.</summary>
    private static void SaleSection(Node card, SoundSet sounds, Panel canvasShop, ShopSections sections, ShopBacks backs,
        GameObject?[] offers)
    {
        var ask = card.Child("ask", Box(510, 880)).Panel(Colors.Shade, 30).Pointer().Hidden();
        var dialog = ask.Child("askCard", Box(420, 320)).Panel(Colors.Card, 28, Colors.Warning, 2);
        dialog.Child("title", At(0, 105), Box(380, 40)).Text("Sell this card?", 27, Colors.White, bold: true);
        dialog.Child("text", At(0, 35), Box(370, 80))
            .Text("The card leaves its slot and nothing is paid back. The game closes to finish the sale.", 16, Colors.Soft, wrap: true);
        var yes = dialog.Child("yes", At(-100, -90), Box(170, 64)).Image(Art.ButtonRed).Pointer();
        yes.Child("caption", Box(150, 36)).Text("SELL", 22, Colors.White, bold: true);
        var no = dialog.Child("no", At(100, -90), Box(170, 64)).Image(Art.ButtonBlue).Pointer();
        no.Child("caption", Box(150, 36)).Text("KEEP", 22, Colors.White, bold: true);

        var askPanel = ask.Backing;
        void Setup(SaleCard s)
        {
            s.click = sounds.Click;
            s.buy = sounds.Buy;
            s.ask = askPanel;
            s.shop = canvasShop;
            (s.card1, s.card2, s.card3, s.card4) = (offers[0], offers[1], offers[2], offers[3]);
            s.grap_sec = sections.Cards;
            s.wall_sec = sections.Wallpapers;
            s.sell_sec = sections.Sale;
            // The sale numbers the same backs from 1: its back1 is the sale's glass, its back2 the warning.
            s.backmain = backs.Purchase;
            s.back1 = backs.Sale;
            s.back2 = backs.SaleWarning;
        }
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
        {
            float x = slot % 2 == 1 ? -115 : 115;
            float y = 210 - (slot - 1) / 2 * 140;
            var control = sections.Sale.Child(slot == 1 ? "dol" : "dol" + slot, At(x, y), Box(215, 126))
                .Panel(Colors.GlassLight, 20, Colors.GlassBorder, 1).Pointer();
            control.Child("slotName", At(0, 44), Box(200, 20)).Text("SLOT " + slot, 13, Colors.Dim, bold: true);
            var picture = control.Child("picture", At(0, 8), Box(110, 54)).Image(Art.CardGtx1060).Hidden();
            var caption = control.Child("holds", At(0, -42), Box(200, 24)).Text("Empty", 16, Colors.White, bold: true);
            control.With<SlotDisplay>(d =>
            {
                d.slot = slot;
                d.picture = picture.Picture;
                d.caption = caption.Label;
            });
            control.With<SaleCard>(Setup);
        }
        yes.With<SaleCard>(Setup);
        no.With<SaleCard>(Setup);
    }
}
