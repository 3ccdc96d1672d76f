using Brintel.Engine;
using Enemy;

namespace Brintel.Game.Scenes;

// The exchange panel: coins into dollars, and the receipt of a withdrawal.
public static partial class MainSceneBuilder
{
    /// <summary>The exchange panel; the withdrawal form joins it in its own part of the scene.</summary>
    private static Panel ExchangePanel(Node panels, ZavUvare c, SoundSet sounds)
    {
        var ex = panels.Child("Exchange", 0, 0, 540, 960).Panel(Colors.Shade).Pointer().Hidden();
        var card = ex.Child("ExchangeCard", 0, 60, 480, 560).Panel(Colors.Card, 28, Colors.GlassBorder, 2);
        card.Child("title", 0, 240, 400, 40).Text("EXCHANGE", 28, Colors.Gold, bold: true);
        card.Child("available", 0, 190, 400, 22).Text("Available", 15, Colors.Dim);
        c.balance1 = card.Child("balance1", 0, 160, 420, 36).Text("0 DOGE", 28, Colors.White, bold: true).Label;
        c.balancedol2 = card.Child("balancedol2", -100, 120, 180, 24).Text("$ 0", 16, Colors.Mint).Label;
        c.balancedol3 = card.Child("balancedol3", 100, 120, 180, 24).Text("$ 0", 16, Colors.Mint).Label;
        c.display_username2 = card.Child("display_username2", 0, -250, 420, 22).Text("UID: ", 14, Colors.Dim).Label;
        return ex.Obj.GetComponent<Panel>()!;
    }
}
