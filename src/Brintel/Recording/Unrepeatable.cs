using Brintel.Engine;
using Brintel.Game.Services;

namespace Brintel.Recording;

/// <summary>
/// What a replay cannot repeat: labels that show the wall clock (the login time, the receipt's date, whether
/// today's reward waits) or the signed-in player's id, which a replay gets anew; buttons enabled by the wall
/// clock; and stored values that hold a calendar date, which a replay writes from its own clock.
/// </summary>
internal static class Unrepeatable
{
    public const string WhyLabels = "they show the wall clock (the login time, the receipt's date, whether a daily reward waits) or the player's id";
    public const string WhyButtons = "the wall clock enables them (whether a daily reward waits)";

    /// <summary>Keys that hold the calendar day on which they were written.</summary>
    public static readonly IReadOnlySet<string> DateKeys = new HashSet<string>(StringComparer.Ordinal) { DailyRewards.LastClaimKey };

    public static HashSet<Label> Labels(Scene scene)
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

    public static HashSet<Button> Buttons(Scene scene)
    {
        var buttons = new HashSet<Button>();
        foreach (var reward in scene.AllComponents<DailyRewards>())
            if (reward.claim != null) buttons.Add(reward.claim);
        return buttons;
    }
}
