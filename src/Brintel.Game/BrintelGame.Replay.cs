using Brintel.Engine;
using Brintel.Game.Services;
using Enemy;

namespace Brintel.Game;

// What a replay of a recorded session checks and what it cannot repeat: the login time, the receipt's date
// and whether a daily reward waits come from the wall clock; the player's id and the notices that carry it
// come from a sign-in that a replay makes anew.
public static partial class BrintelGame
{
    private static readonly ReplayNotes Replay = new()
    {
        Totals =
        [
            new($"{nameof(DBManager)}.{nameof(DBManager.score)}", static () => DBManager.score),
            new($"{nameof(DBManager)}.{nameof(DBManager.valid)}", static () => DBManager.valid),
        ],
        Unrepeated = "the wall clock (the login time, the receipt's date, whether a daily reward waits), the player's id (the replay "
                     + "signs in anew), the server's answers (they reach only the debug log)",
        Labels = ClockAndIdLabels,
        WhyLabels = "they show the wall clock (the login time, the receipt's date, whether a daily reward waits) or the player's id",
        Buttons = ClockButtons,
        WhyButtons = "the wall clock enables them (whether a daily reward waits)",
        DateKeys = new HashSet<string>(StringComparer.Ordinal) { DailyRewards.LastClaimKey },
        Sent = static runtime => runtime.Services.Find<PostedNotices>()?.All ?? [],
        WhySent = "carry the player's id, which a replay gets anew",
    };

    private static IEnumerable<Label> ClockAndIdLabels(Scene scene)
    {
        foreach (var controller in scene.AllComponents<ZavUvare>())
            foreach (var label in (Label?[])[controller.display_date, controller.display_username, controller.display_username2])
                if (label != null) yield return label;
        foreach (var exchange in scene.AllComponents<Exchange>())
            if (exchange.poptimenow is { } date) yield return date;
        foreach (var id in scene.AllComponents<UserIdText>())
            if (id.target is { } label) yield return label;
        foreach (var reward in scene.AllComponents<DailyRewards>())
            if (reward.status is { } status) yield return status;
    }

    private static IEnumerable<Button> ClockButtons(Scene scene)
    {
        foreach (var reward in scene.AllComponents<DailyRewards>())
            if (reward.claim is { } claim) yield return claim;
    }
}
