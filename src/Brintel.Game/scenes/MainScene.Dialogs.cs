/*
 * Builds two full-screen dialogs, the welcome notice and the quit question, each a shaded backing
 * with a card and its buttons on top. Both are created hidden and returned as game objects, so
 * showing them is left to the code that receives them. The notice closes through the controller
 * and also hands on to the daily reward; the quit dialog hides itself or asks the runtime to quit.
 */
using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Game.Services;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The first-run notice and the quit dialog, drawn above everything else.
public static partial class MainSceneBuilder
{
    public const string WelcomeText =
        "Tap the coin to mine DOGE. Fill your eight slots with mining cards and they earn for you every " +
        "two seconds. Trade whole coins for dollars on the exchange, and spend them on new wallpapers.\n\n" +
        "Your progress is saved on this device.";

    /// <summary>The first-run notice; the daily reward waits behind it and opens after "I agree".</summary>
    private static GameObject FirstRunNotice(Node dialogs, ZavUvare c, DailyRewards rewards)
    {
        var notice = dialogs.Child("FirstBeforeStarting", FullScreen).Panel(Colors.Shade).Pointer().Hidden();
        rewards.first = notice;
        var card = notice.Child("card", Box(460, 520)).Panel(Colors.Card, 28, Colors.Gold, 2);
        card.Child("icon", At(0, 190), Box(90, 90)).Image(Art.Coin);
        card.Child("title", At(0, 115), Box(420, 40)).Text("Welcome, miner!", 30, Colors.Gold, bold: true);
        card.Child("text", At(0, -10), Box(400, 190)).Text(WelcomeText, 17, Colors.Soft, wrap: true);
        // IAgree hides whatever the controller's FirstBeforeStarting holds, not this local, so the
        // returned notice has to be stored in that field for the button to close it.
        var agree = card.Child("agree", At(0, -190), Box(260, 64)).Image(Art.ButtonGold).Button(c.IAgree);
        // IAgree does nothing but hide the notice, so the waiting reward needs its own action on
        // the same button.
        agree.Control.Bind(rewards.OpenIfWaiting);
        agree.Child("caption", Box(240, 40)).Text("I AGREE", 22, Colors.Ink, bold: true);
        notice.Backing.DefaultControl = agree;
        return notice;
    }

    private static GameObject QuitDialog(Node dialogs, Scene scene)
    {
        var dialog = dialogs.Child("DialogQuit", FullScreen).Panel(Colors.Shade).Pointer().Hidden();
        var card = dialog.Child("card", Box(440, 300)).Panel(Colors.Card, 28, Colors.GlassBorder, 2);
        card.Child("title", At(0, 90), Box(400, 40)).Text("Leave the mine?", 28, Colors.White, bold: true);
        card.Child("text", At(0, 40), Box(400, 30)).Text("Your coins and cards are saved.", 17, Colors.Dim);
        var stay = card.Child("stay", At(-105, -75), Box(180, 64)).Image(Art.ButtonGreen).Button(() => dialog.Obj.SetActive(false));
        stay.Child("caption", Box(160, 40)).Text("STAY", 22, Colors.White, bold: true);
        // Runtime is looked up at the click, not while the scene is being built.
        var quit = card.Child("quit", At(105, -75), Box(180, 64)).Image(Art.ButtonRed).Button(() => scene.Runtime!.RequestQuit());
        quit.Child("caption", Box(160, 40)).Text("QUIT", 22, Colors.White, bold: true);
        // Enter in the dialog keeps the game running: leaving is the choice that has to be made on purpose.
        dialog.Backing.DefaultControl = stay;
        return dialog;
    }
}
