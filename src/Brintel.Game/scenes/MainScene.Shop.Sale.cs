using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The shop's sale section: a control per slot, the confirmation, and the warning above them.
public static partial class MainSceneBuilder
{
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
        // The sale cannot be undone: the keyboard comes into the confirmation on KEEP.
        askPanel.DefaultControl = no;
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

    /// <summary>The red strip over the sale section that says a sale pays nothing back.</summary>
    private static Node SaleWarning(Node card)
    {
        var warning = card.Child("back1", At(0, 275), Box(440, 40)).Image(Art.ButtonRed).Hidden();
        warning.Child("caption", Box(420, 30)).Text("A sold card is not paid back", 15, Colors.White, bold: true);
        return warning;
    }
}
