/*
 * Builds the shop's card rows and wires a Cards behaviour and a free-grant button onto each. A
 * first pass creates every row and price label, and a second attaches the behaviours, because
 * Setup hands each Cards all four price labels. The rows and Setup are returned so that the menu,
 * the sale section and the card templates can use them too.
 */
using Brintel.Engine;
using Brintel.Game.State;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The shop's card section: an offer row per card kind, each with its free grant.
public static partial class MainSceneBuilder
{
    /// <summary>The offer rows, and the settings every card shop takes (the offers' and the card templates').</summary>
    private sealed record OfferParts(GameObject?[] Rows, Action<Cards> Setup);

    /// <summary>An offer per card kind, each with a free grant beside it.</summary>
    private static OfferParts CardOffers(Node section, SoundSet sounds, Label inf)
    {
        var prices = new Label[CardKind.All.Length];
        var offers = new GameObject?[prices.Length];
        var rows = new Node[prices.Length];
        foreach (var kind in CardKind.All)
        {
            int k = kind.Number;
            // Numbers start at 1 and the arrays at 0: kind 1 takes RowY[0] = 225, the top row, and
            // kind 4 takes RowY[3] = -225.
            var row = section.Child(kind.OfferObject, At(0, RowY[k - 1]), Box(450, 130)).Panel(Colors.GlassLight, 20, Colors.GlassBorder, 1).Pointer();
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
            // With runs Setup at once, so attaching this in the first loop would leave the first
            // row's Cards with null for the prices of later rows. The card objects themselves are
            // assigned afterwards, when Build goes through the scene's Cards.
            var offer = rows[kind.Number - 1].With<Cards>(Setup);
            var grant = rows[kind.Number - 1].Child($"grant{kind.Number}", At(160, -28), Box(100, 44)).Image(Art.ButtonGreen);
            grant.Child("caption", Box(90, 28)).Text("FREE", 16, Colors.White, bold: true);
            int number = kind.Number;
            grant.Button(() => offer.GrantCard(number));
        }
        return new OfferParts(offers, Setup);
    }
}
