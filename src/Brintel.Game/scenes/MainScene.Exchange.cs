using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Services;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The exchange panel: coins into dollars, and the receipt of a withdrawal.
public static partial class MainSceneBuilder
{
    /// <summary>
    /// The exchange panel: the balances, the rate, the amount and wallet address entries, the dollar preview
    /// and the message line, "Close" and "enter" (both carry <see cref="Exchange"/>), and the receipt popup.
    /// </summary>
    private static Panel ExchangePanel(Node panels, ZavUvare c, SoundSet sounds)
    {
        var ex = panels.Child("Exchange", FullScreen).Panel(Colors.Shade).Pointer().Hidden();
        var canvasex = ex.Backing;
        var card = ex.Child("ExchangeCard", At(0, 60), Box(480, 560)).Panel(Colors.Card, 28, Colors.GlassBorder, 2);
        card.Child("title", At(0, 240), Box(400, 40)).Text("EXCHANGE", 28, Colors.Gold, bold: true);
        card.Child("available", At(0, 195), Box(400, 22)).Text("Available", 15, Colors.Dim);
        c.balance1 = card.Child("balance1", At(0, 166), Box(420, 36)).Text("0 DOGE", 28, Colors.White, bold: true).Label;
        card.Child("sessioncaption", At(0, 140), Box(400, 14)).Text("DOLLARS THIS SESSION", 12, Colors.Dim, bold: true);
        card.Child("dollarmark2", At(-150, 118), Box(22, 22)).Image(Art.IconDollar);
        c.balancedol2 = card.Child("balancedol2", At(-66, 118), Box(140, 24)).Text("$ 0", 16, Colors.Mint, TextAlign.Left).Label;
        card.Child("dollarmark3", At(50, 118), Box(22, 22)).Image(Art.IconDollar);
        c.balancedol3 = card.Child("balancedol3", At(134, 118), Box(140, 24)).Text("$ 0", 16, Colors.Mint, TextAlign.Left).Label;
        c.display_username2 = card.Child("display_username2", At(0, -250), Box(420, 22)).Text("UID: ", 14, Colors.Dim).Label;

        card.Child("rateCaption", At(-105, 84), Box(200, 24)).Text("1 DOGE =", 16, Colors.Soft, TextAlign.Right);
        var cour = card.Child("cour", At(105, 84), Box(200, 24)).Text("$ 1", 16, Colors.Gold, TextAlign.Left, bold: true).Label;

        // The entries are plain text fields; each mirrors what the player typed into a label that the
        // exchange reads (the amount is read by the whole-number parse, the address as it stands).
        var amount = card.Child("amount", At(0, 38), Box(400, 52)).Input("Amount of DOGE", 22, limit: 24);
        var btc = Mirror(amount, "btc");
        var address = card.Child("address", At(0, -24), Box(400, 52)).Input("Your DOGE wallet address", 18, limit: 128);
        var dogeaddress = Mirror(address, "dogeaddress");
        // The signed-in player's id, reported with every withdrawal.
        var namenow = card.Child("namenow").Text("", 14).Hidden().Label;
        ex.With<UserIdText>(u => u.target = namenow);

        card.Child("previewCaption", At(-105, -76), Box(200, 30)).Text("You get $", 20, Colors.Soft, TextAlign.Right);
        var usdcomplete = card.Child("usdcomplete", At(105, -76), Box(200, 30)).Text("0", 22, Colors.Mint, TextAlign.Left, bold: true).Label;
        var error = card.Child("error", At(0, -122), Box(430, 44)).Text("", 15, Colors.PaleGold, wrap: true).Label;

        var enter = card.Child("enter", At(0, -190), Box(260, 64)).Image(Art.ButtonGold).Pointer();
        enter.Child("caption", Box(240, 40)).Text("WITHDRAW", 22, Colors.Ink, bold: true);
        var close = card.Child("Close", At(206, 240), Box(52, 52)).Image(Art.IconClose).Pointer();
        amount.Field.SubmitControl = address.Field.SubmitControl = enter;

        // After the controls in scene order, so that the style follows what their frame ticks wrote.
        card.Child("errorlook").With<RefusalLook>(r => r.target = error);

        var receipt = Receipt(ex);

        void Setup(Exchange e)
        {
            e.close = close.Picture;
            e.enter = enter.Picture;
            e.btc = btc;
            e.usdcomplete = usdcomplete;
            e.error = error;
            e.cour = cour;
            e.canvasex = canvasex;
            e.buy = sounds.Buy;
            e.click = sounds.Click;
            e.music = sounds.Music;
            e.shop = sounds.ExchangeMusic;
            e.dogeaddress = dogeaddress;
            e.amountexchanged = btc;
            e.namenow = namenow;
            e.bclick = c;
            e.popup = receipt.Popup;
            e.poptimenow = receipt.Date;
            e.popamount = receipt.Amount;
            e.popaddress = receipt.Address;
        }
        var closing = close.With<Exchange>(Setup);
        enter.With<Exchange>(Setup);
        receipt.Close.Button(closing.ClosePopup);
        return canvasex;
    }

    /// <summary>A hidden label under the entry that holds the entry's text after every edit.</summary>
    private static Label Mirror(Node entry, string name)
    {
        var field = entry.Field;
        var label = entry.Child(name).Text("", 14).Hidden().Label;
        field.OnEdit(() => label.Text = field.Text);
        return label;
    }

    private sealed record ReceiptParts(GameObject Popup, Label Date, Label Amount, Label Address, Node Close);

    /// <summary>The receipt of a withdrawal, above the panel until its own control closes it.</summary>
    private static ReceiptParts Receipt(Node ex)
    {
        var popup = ex.Child("popup", FullScreen).Panel(Colors.Shade).Pointer().Hidden();
        var card = popup.Child("receipt", At(0, 40), Box(440, 380)).Panel(Colors.Card, 28, Colors.Mint, 2);
        card.Child("icon", At(0, 130), Box(64, 64)).Image(Art.IconCheck);
        card.Child("title", At(0, 75), Box(400, 36)).Text("Withdrawal sent", 26, Colors.White, bold: true);
        var date = card.Child("poptimenow", At(0, 25), Box(400, 26)).Text("", 17, Colors.Soft).Label;
        var amount = card.Child("popamount", At(0, -10), Box(400, 26)).Text("", 19, Colors.Gold, bold: true).Label;
        // Room for three lines between the amount and OK: an address longer than that is cut in its middle.
        var address = card.Child("popaddress", At(0, -58), Box(400, 66)).Text("", 15, Colors.Soft, wrap: true).Label;
        var close = card.Child("popupclose", At(0, -135), Box(220, 60)).Image(Art.ButtonBlue).Pointer();
        close.Child("caption", Box(200, 36)).Text("OK", 22, Colors.White, bold: true);
        popup.Backing.DefaultControl = close;
        return new ReceiptParts(popup, date, amount, address, close);
    }
}
