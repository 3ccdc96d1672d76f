using Brintel.Engine;
using Brintel.Game.Services;

namespace Brintel.Recording;

/// <summary>
/// Labels whose text a replay cannot repeat: they show the wall clock (the login time, the receipt's date,
/// whether today's reward waits) or the signed-in player's id, which a replay gets anew.
/// </summary>
internal static class UnrepeatableTexts
{
    public const string Why = "they show the wall clock (the login time, the receipt's date, whether a daily reward waits) or the player's id";

    public static HashSet<Label> In(Scene scene)
    {
        var labels = new HashSet<Label>();
        void Add(Label? label)
        {
            if (label != null) labels.Add(label);
        }
        foreach (var obj in scene.AllObjects())
        {
            foreach (var controller in obj.GetComponents<Enemy.ZavUvare>())
            {
                Add(controller.display_date);
                Add(controller.display_username);
                Add(controller.display_username2);
            }
            foreach (var exchange in obj.GetComponents<Enemy.Exchange>()) Add(exchange.poptimenow);
            foreach (var id in obj.GetComponents<UserIdText>()) Add(id.target);
            foreach (var reward in obj.GetComponents<DailyRewards>()) Add(reward.status);
        }
        return labels;
    }
}
