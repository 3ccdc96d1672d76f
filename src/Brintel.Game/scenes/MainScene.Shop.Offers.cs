using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Ui;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The shop's card section: an offer row per card kind, each with its free grant.
public static partial class MainSceneBuilder
{
    /// <summary>
    /// The offers, the settings every card shop takes (the offers' and the card templates'), and the notes
    /// that say when the rack is full (on the offers and the grants; the shop gives them its notice).
    /// </summary>
    private sealed record OfferParts(GameObject?[] Rows, Action<Cards> Setup, FullRackNote[] FullNotes);

    /// <summary>
    /// An offer per card kind. In each row only what looks clickable answers: the card with its price tag
    /// (the offer, which buys) and the free grant beside it; the row's words and its blank side do nothing.
    /// </summary>
    private static OfferParts CardOffers(Node section, SoundSet sounds, Label inf)
    {
        var prices = new Label[CardKind.All.Length];
        var offers = new GameObject?[prices.Length];
        var rows = new Node[prices.Length];
        var tiles = new Node[prices.Length];
        foreach (var kind in CardKind.All)
        {
            int k = kind.Number;
            var row = section.Child($"offer{k}", At(0, RowY[k - 1]), Box(450, 130)).Panel(Colors.GlassLight, 20, Colors.GlassBorder, 1);
            var tile = row.Child(kind.OfferObject, At(-135, 0), Box(170, 118)).Panel(Colors.Glass, 16, Colors.PaleGold, 1.5f).Pointer();
            tile.Child("picture", At(0, 18), Box(130, 66)).Image(kind.Art);
            var tag = tile.Child("pricetag", At(0, -36), Box(120, 36)).Image(Art.ButtonGold);
            prices[k - 1] = tag.Child($"price{k}", Box(110, 26)).Text("", 18, Colors.Ink, bold: true).Label;
            row.Child("name", At(60, 34), Box(180, 28)).Text(kind.Title, 21, Colors.White, TextAlign.Left, bold: true);
            row.Child("earn", At(60, 6), Box(180, 22)).Text(MoneyText.EarningsPerTick(kind.DefaultEarn), 14, Colors.Mint, TextAlign.Left);
            row.Child("buy", At(38, -30), Box(136, 18)).Text("Tap the card to buy", 12, Colors.Dim, TextAlign.Left);
            rows[k - 1] = row;
            tiles[k - 1] = tile;
            offers[k - 1] = tile.Obj;
        }
        void Setup(Cards c)
        {
            c.click = sounds.Click;
            c.buy = sounds.Buy;
            c.inf = inf;
            (c.price1, c.price2, c.price3, c.price4) = (prices[0], prices[1], prices[2], prices[3]);
        }
        // Each note comes before its control's own tap, so that it sees the rack as the tap found it.
        var notes = new List<FullRackNote>();
        foreach (var kind in CardKind.All)
        {
            var offerNote = tiles[kind.Number - 1].With<FullRackNote>();
            var offer = tiles[kind.Number - 1].With<Cards>(Setup);
            offerNote.offer = offer;
            var grant = rows[kind.Number - 1].Child($"grant{kind.Number}", At(160, -28), Box(100, 44)).Image(Art.ButtonGreen);
            grant.Child("caption", Box(90, 28)).Text("FREE", 16, Colors.White, bold: true);
            notes.AddRange([offerNote, grant.With<FullRackNote>()]);
            int number = kind.Number;
            grant.Button(() => offer.GrantCard(number));
        }
        return new OfferParts(offers, Setup, notes.ToArray());
    }
}
