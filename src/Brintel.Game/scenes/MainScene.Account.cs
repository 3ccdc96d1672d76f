using Brintel.Engine;
using Brintel.Game.Services;
using Brintel.Game.State;
using Enemy;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The player's account: the daily reward, the outside links and the way to the login scene.
public static partial class MainSceneBuilder
{
    /// <summary>
    /// Places the daily reward (its control on the main screen and its panel among the dialogs) and the links
    /// of the settings panel (terms, privacy, the coin's rate, logout) into <paramref name="links"/>.
    /// </summary>
    private static DailyRewards Account(Node hud, Node links, Node dialogs, ZavUvare controller, SoundSet sounds)
    {
        Action Clicked(Action action) => () =>
        {
            sounds.Click.Play();
            action();
        };

        var rewards = DailyRewardPanel(dialogs, Clicked);

        // A round gift button left of the coin, under the wallet card.
        var daily = hud.Child("daily", At(-225, 230), Box(60, 60)).Panel(Colors.Glass, 30, Colors.Gold, 1.5f)
            .Button(Clicked(rewards.Open));
        daily.Child("icon", At(0, 6), Box(34, 34)).Image(Art.IconGift);
        daily.Child("caption", At(0, -19), Box(56, 14)).Text("DAILY", 12, Colors.PaleGold, bold: true);
        rewards.badge = daily.Child("dailybadge", At(22, 22), Box(14, 14)).Panel(Colors.Mint, 7);

        void Link(string name, float y, string caption, string hint, uint color, Action action)
        {
            var row = links.Child(name, At(0, y), Box(360, 58)).Panel(Colors.GlassLight, 18, Colors.GlassBorder, 1)
                .Button(Clicked(action));
            row.Child("caption", At(-10, 9), Box(300, 26)).Text(caption, 19, color, TextAlign.Left, bold: true);
            row.Child("hint", At(-10, -14), Box(300, 18)).Text(hint, 12, Colors.Dim, TextAlign.Left);
        }
        Link("terms", 105, "Terms & Conditions", "Opens in your browser", Colors.White, controller.Button_TermsCondition);
        Link("privacy", 35, "Privacy Policy", "Opens in your browser", Colors.White, controller.Button_Privacy);
        Link("rate", -35, "DOGE to USD rate", "Search the web for today's rate", Colors.Sky, controller.View_Curs);
        Link("logout", -105, "Log out", "Go to the sign-in screen", Colors.Warning, controller.Logout);
        return rewards;
    }

    /// <summary>
    /// The daily reward: the component (instance number 0) on an object that stays shown, and its panel,
    /// hidden, with the seven days, the claim state, the claim control and a close control.
    /// </summary>
    private static DailyRewards DailyRewardPanel(Node dialogs, Func<Action, Action> clicked)
    {
        var holder = dialogs.Child("DailyRewards");
        var rewards = holder.With<DailyRewards>(r => r.instanceNumber = 0);

        var panel = holder.Child("DailyPanel", FullScreen).Panel(Colors.Shade).Pointer().Hidden();
        var card = panel.Child("dailycard", Box(460, 620)).Panel(Colors.Card, 28, Colors.Gold, 2);
        card.Child("dailytitle", At(0, 265), Box(360, 40)).Text("DAILY REWARD", 28, Colors.Gold, bold: true);
        card.Child("dailysubtitle", At(0, 230), Box(400, 24)).Text("A reward every day you play", 16, Colors.Dim);
        var close = card.Child("closedaily", At(200, 275), Box(56, 56)).Image(Art.IconClose).Button(clicked(rewards.Close));

        // Every day pays what the controller adds for a claim, in the coin's own unit, as the rule below says.
        string paid = GameNumbers.Text(ZavUvare.DailyReward);
        var days = new DailyRewards.DayView[DailyRewards.CycleLength];
        for (int i = 0; i < days.Length; i++)
        {
            bool top = i < 4;
            float x = top ? -165 + i * 110 : -110 + (i - 4) * 110;
            var tile = card.Child("day" + (i + 1), At(x, top ? 150 : 10), Box(100, 124)).Panel(Colors.GlassLight, 16, Colors.GlassBorder, 1);
            tile.Child("daycaption", At(0, 44), Box(90, 20)).Text("DAY " + GameNumbers.Text(i + 1), 14, Colors.Soft, bold: true);
            tile.Child("dayamount", At(0, 12), Box(90, 32)).Text(paid, 26, Colors.Gold, bold: true);
            tile.Child("dayunit", At(0, -14), Box(90, 20)).Text("DOGE", 13, Colors.PaleGold);
            var claimed = tile.Child("dayclaimed", At(0, -42), Box(24, 24)).Image(Art.IconCheck).Hidden();
            var next = tile.Child("daynext", Box(100, 124)).Panel(0, 16, Colors.Mint, 3).Hidden();
            days[i] = new DailyRewards.DayView(tile, claimed, next);
        }

        var status = card.Child("dailystatus", At(0, -95), Box(420, 30)).Text("", 19, Colors.White, bold: true).Label;
        var claim = card.Child("claim", At(0, -185), Box(260, 64)).Image(Art.ButtonGold).Button(clicked(rewards.Claim));
        claim.Child("caption", Box(240, 40)).Text("CLAIM", 22, Colors.Ink, bold: true);
        card.Child("dailyrule", At(0, -255), Box(400, 22)).Text("Each claim adds " + paid + " DOGE to your coins", 14, Colors.Dim);

        rewards.panel = panel;
        rewards.days = days;
        rewards.status = status;
        rewards.claim = claim.Control;
        rewards.close = close;
        return rewards;
    }
}
