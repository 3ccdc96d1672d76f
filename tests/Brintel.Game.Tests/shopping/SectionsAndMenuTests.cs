/*
 * Tests which shop section each control brings up, what closing the shop resets, and which sounds
 * opening the exchange makes. Started gets a game past the welcome and empties its recorded audio,
 * so later sounds come from the test's own taps. Sections turns the active flags of seven objects
 * into one string, which lets a single comparison catch a section wrongly left on.
 */
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;
using Enemy;

namespace Brintel.Game.Tests.Shopping;

[Collection(ProcessState.Name)]
public class SectionsAndMenuTests
{
    private static GameHost Started(float muted = 0)
    {
        var prefs = new MemoryPreferenceStore();
        // A muted value of 0 stores nothing, so that case runs with the setting absent.
        if (muted != 0) prefs.SetFloat(PrefKeys.IsMuted, muted);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        game.Host.TakeAudio();
        return game;
    }

    private static string Sections(GameHost game) => string.Join(" ", new[]
    {
        "grapicscardssection", "wallpapersection", "sellsection", "Select1card", "backmain", "back", "back1",
    }.Select(n => game.Object(n).ActiveSelf ? "1" : "0"));

    [Theory]
    [InlineData("sel_grap", "1 0 0 1 1 0 0")]
    [InlineData("sel_wall", "0 1 0 0 1 0 0")]
    [InlineData("sell_cards", "0 0 1 0 0 1 1")]
    public void Each_section_control_shows_its_section(string control, string expected)
    {
        var game = Started();
        game.Tap("Shop2");
        game.Tap(control);
        Assert.Equal(expected, Sections(game));
        Assert.Equal(Cards.RuleText, game.Label("inf"));
    }

    [Fact]
    public void Closing_from_the_sale_section_reopens_on_the_purchase_section()
    {
        var game = Started();
        game.Tap("Shop2");
        game.Tap("sell_cards");
        // The name "Close" alone does not settle which object is meant, so the one carrying the
        // Shop2 component is picked.
        game.Host.Tap(game.Scene.AllObjects().Single(o => o.Name == "Close" && o.GetComponent<global::Shop2>() != null));
        Assert.False(game.Object("Shop").ActiveSelf);
        // The purchase section is already back on while the shop is closed, but Select1card, the
        // fourth digit, turns to 1 only on reopening.
        Assert.Equal("1 0 0 0 1 0 0", Sections(game));

        game.Tap("Shop2");
        Assert.Equal("1 0 0 1 1 0 0", Sections(game));
    }

    /// <summary>
    /// Only the case of exactly 1 leaves out the exchange music; 0.5 still plays it. The main music
    /// stops in all three.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { "stop music", "play click", "play exchangemusic", "play buy" })]
    [InlineData(1f, new[] { "stop music", "play click", "play buy" })]
    [InlineData(0.5f, new[] { "stop music", "play click", "play exchangemusic", "play buy" })]
    public void Opening_the_exchange_switches_the_music_unless_muted(float muted, string[] sounds)
    {
        var game = Started(muted);
        game.Tap("Exchange2");

        Assert.Equal(sounds, game.Host.TakeAudio().ToArray());
        Assert.True(game.Object("Exchange").ActiveSelf);
    }
}
