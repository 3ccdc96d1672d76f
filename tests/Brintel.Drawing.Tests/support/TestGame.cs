using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;

namespace Brintel.Drawing.Tests;

/// <summary>The game as the drawing tests and the window tests start it: its addresses on loopback, and the saves of a returning player.</summary>
public static class TestGame
{
    /// <summary>A loopback site and search address where nothing answers: nothing a test does reaches beyond this machine.</summary>
    public const string Site = "http://127.0.0.1:9";

    public static GameDescription Description() => BrintelGame.Description(new GameSettings { SiteAddress = Site, SearchAddress = Site });

    /// <summary>
    /// A player who has played before and has nothing waiting: the first-run notice seen, today's daily
    /// reward claimed (as far ahead as the calendar goes, so that no midnight brings a new one mid-test).
    /// Nothing then covers the main screen once it has loaded.
    /// </summary>
    public static void ReturningPlayer(IPreferenceStore prefs)
    {
        prefs.SetInt(PrefKeys.IsFirst, 1);
        prefs.SetInt(DailyRewards.LastClaimKey, 9999_12_31);
        prefs.SetInt(DailyRewards.CountKey, 1);
        prefs.Save();
    }
}
