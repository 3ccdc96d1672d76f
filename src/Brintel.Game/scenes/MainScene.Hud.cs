using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The always-visible part of the main scene: who is playing, the balances, the card counts, the rules.
public static partial class MainSceneBuilder
{
    private static void Hud(Node hud, ZavUvare c)
    {
        var top = hud.Child("TopBar", At(0, 440), Box(520, 64)).Panel(Colors.Glass, 20, Colors.GlassBorder, 1.5f);
        top.Child("avatar", At(-228, 0), Box(40, 40)).Image(Art.IconUser);
        // The id and the login time end clear of the funds chip; an id too long for that is cut in its middle.
        c.display_username = top.Child("display_username", At(-42, 11), Box(326, 24))
            .Text("UID: ", 15, Colors.White, TextAlign.Left, bold: true).Label;
        c.display_date = top.Child("display_date", At(-42, -12), Box(326, 20))
            .Text("", 13, Colors.Dim, TextAlign.Left).Label;
        // Dollar figures carry the dollar mark and the pending payment a clock, with a caption where two
        // figures could be confused (the stored dollars are written with the coin's suffix).
        var chip = top.Child("FundsChip", At(190, 0), Box(124, 48)).Panel(Colors.GlassLight, 16);
        chip.Child("icon", At(-42, 0), Box(26, 26)).Image(Art.IconDollar);
        chip.Child("caption", At(14, 11), Box(84, 14)).Text("THIS SESSION", 12, Colors.Dim, TextAlign.Left, bold: true);
        c.balancedol = chip.Child("balancedol", At(14, -6), Box(84, 24)).Text("$ 0", 17, Colors.Mint, TextAlign.Left, bold: true).Label;

        var wallet = hud.Child("Wallet", At(0, 345), Box(500, 112)).Panel(Colors.Glass, 24, Colors.GlassBorder, 1.5f);
        c.display_email = wallet.Child("display_email", At(0, 36), Box(460, 22)).Text("Your Coins", 15, Colors.Dim).Label;
        c.balance = wallet.Child("balance", At(0, 4), Box(480, 46)).Text("0 DOGE", 38, Colors.Gold, bold: true).Label;
        wallet.Child("dollarmark", At(-218, -36), Box(26, 26)).Image(Art.IconDollar);
        wallet.Child("dollarcaption", At(-98, -27), Box(220, 14)).Text("DOLLARS", 12, Colors.Dim, TextAlign.Left, bold: true);
        c.balancedol1 = wallet.Child("balancedol1", At(-98, -43), Box(220, 20)).Text("0 DOGE", 16, Colors.Mint, TextAlign.Left, bold: true).Label;
        wallet.Child("pendingmark", At(22, -36), Box(24, 24)).Image(Art.IconPending);
        c.valid = wallet.Child("valid", At(142, -36), Box(210, 24)).Text("Payment Pending: $ 0", 14, Colors.Sky, TextAlign.Left).Label;

        var miners = hud.Child("Miners", At(-65, -8), Box(380, 38)).Panel(Colors.Glass, 19, Colors.GlassBorder, 1f);
        Label Count(CardKind kind)
        {
            int k = kind.Number;
            var chipNode = miners.Child("miner" + k, At(-143 + (k - 1) * 95, 0), Box(92, 34));
            chipNode.Child("icon", At(-31, 0), Box(28, 19)).Image(kind.Art);
            chipNode.Child("caption", At(15, 8), Box(62, 14)).Text(kind.Title, 12, Colors.Dim);
            return chipNode.Child("m" + k, At(14, -6), Box(60, 20)).Text("0", 15, Colors.White, bold: true).Label;
        }
        c.m1 = Count(CardKind.Gtx1060);
        c.m2 = Count(CardKind.Gtx1080);
        c.m3 = Count(CardKind.Asic);
        c.m4 = Count(CardKind.NewCard);

        // Between the rack's two columns: what the held cards earn on every income tick.
        var earnings = hud.Child("RackEarnings", At(-70, -124), Box(104, 181)).Panel(Colors.Glass, 18, Colors.GlassBorder, 1f);
        earnings.Child("icon", At(0, 58), Box(44, 44)).Image(Art.Coin);
        earnings.Child("caption", At(0, 22), Box(100, 16)).Text("CARDS EARN", 12, Colors.Dim, bold: true);
        var earned = earnings.Child("earnings", At(0, -22), Box(96, 64)).Text("", 15, Colors.Mint, bold: true, wrap: true).Label;
        earnings.With<EarningsText>(e => (e.target, e.controller) = (earned, c));

        c.inf_bottom = hud.Child("inf_bottom", At(0, -452), Box(520, 44))
            .Text(ZavUvare.WithdrawalRules, 12, Colors.Dim, wrap: true).Label;
    }
}
