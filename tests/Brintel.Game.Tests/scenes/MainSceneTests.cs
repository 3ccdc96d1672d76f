/*
 * Drives the scene through a GameHost, first tapping through the shop, the settings and the
 * exchange and searching the log for exceptions, then looking up the listed object names.
 */
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Scenes;

[Collection(ProcessState.Name)]
public class MainSceneTests
{
    [Fact]
    public void Every_panel_opens_and_runs_without_a_fault()
    {
        var game = new GameHost();
        game.Frame();
        game.Tap("agree");
        // The three section controls belong to the shop, so Shop2 is tapped before them.
        foreach (var menu in new[] { "Shop2", "sel_wall", "sell_cards", "sel_grap" }) game.Tap(menu);
        game.Host.Advance(3);
        game.Tap("Settings");
        game.Frame(2);
        game.Tap("Exchange2");
        game.Frame(2);

        Assert.DoesNotContain(game.Log, l => l.Contains("Exception"));
    }

    [Fact]
    public void Names_the_game_looks_up_are_unique_in_the_scene()
    {
        var game = new GameHost();
        string[] unique = ["coin", "balance", "balance1", "agree", "quit", "stay", "Shop2", "Exchange2", "Settings",
            "sel_grap", "sel_wall", "sell_cards", "yes", "no", "dol", "dol8", "Select1card", "Select4card",
            "Select1", "Select4", "grant1", "grant4", "Music"];
        // There is no assert: the test can fail only by a lookup that throws.
        foreach (var name in unique) game.Object(name);
    }
}
