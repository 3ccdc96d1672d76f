/*
 * Checks the settings panel: the music switch, the mute flag it stores and the way the panel
 * closes. OpenSettings gives a game with the panel open and the recorded audio emptied, so later
 * audio checks see only what the test's own taps cause. The flag is a float of which only exactly
 * 1 means muted, and several tests use 0.5 to hold that rule in place. Tests about start-up sound
 * build their game directly, as OpenSettings would discard it.
 */
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Ui;

[Collection(ProcessState.Name)]
public class SettingsTests
{
    /// <summary>
    /// Null leaves the key unwritten, which is not the same as storing 0. The flag has to be in the
    /// store before the game is created, since the music starts or stays silent at that point.
    /// </summary>
    private static GameHost OpenSettings(float? muted = null)
    {
        var prefs = new MemoryPreferenceStore();
        if (muted is { } m) prefs.SetFloat(PrefKeys.IsMuted, m);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        game.Tap("Settings");
        game.Host.TakeAudio();
        return game;
    }

    /// <summary>
    /// Names such as Close occur on other panels too, so the Settings component is part of the
    /// search.
    /// </summary>
    private static GameObject Control(GameHost game, string name) =>
        game.Scene.AllObjects().Single(o => o.Name == name && o.GetComponent<global::Settings>() != null);

    [Fact]
    public void Music_mutes_then_unmutes_and_stores_the_flag()
    {
        var game = OpenSettings();
        game.Tap("Music");
        Assert.Equal(["play click", "stop music"], game.Host.TakeAudio().ToArray());
        Assert.Equal(1f, game.Prefs.GetFloat(PrefKeys.IsMuted));
        Assert.True(game.Object("mus1").ActiveSelf);

        game.Tap("Music");
        Assert.Equal(["play click", "play music"], game.Host.TakeAudio().ToArray());
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.IsMuted));
        Assert.False(game.Object("mus1").ActiveSelf);
    }

    /// <summary>
    /// With 0.5 the row reads ON before and after the tap, because the tap switches only a flag of
    /// exactly 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(null, "ON", "OFF")]
    [InlineData(1f, "OFF", "ON")]
    [InlineData(0.5f, "ON", "ON")]   // not muted by the rule, and a tap leaves such a flag alone
    public void The_music_row_says_whether_the_music_is_on_as_the_rule_reads_the_flag(float? stored, string before, string after)
    {
        var game = OpenSettings(stored);
        game.Frame();
        Assert.Equal(before, game.Label("state"));
        game.Tap("Music");
        Assert.Equal(after, game.Label("state"));
        // The comparison with zero binds first: knob right of centre must equal music on.
        Assert.True(game.Object("knob").LocalPosition.X > 0 == (after == "ON"), "the knob is on the wrong side");
    }

    [Fact]
    public void A_flag_that_is_neither_0_nor_1_is_left_alone()
    {
        var game = OpenSettings(0.5f);
        game.Tap("Music");

        // The tap still clicks, but the music is neither started nor stopped.
        Assert.Equal(["play click"], game.Host.TakeAudio().ToArray());
        Assert.Equal(0.5f, game.Prefs.GetFloat(PrefKeys.IsMuted));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    [InlineData(0.5f, true)] // only exactly 1 counts as muted
    public void The_music_starts_with_the_scene_unless_it_was_muted_and_the_marker_shows_the_stored_state(float stored, bool plays)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(PrefKeys.IsMuted, stored);
        var game = new GameHost(prefs);

        // No frame has run: the music and the marker are settled while the game is being created.
        Assert.Equal(plays, game.Host.TakeAudio().Contains("play music"));
        Assert.Equal(plays, game.Object("music").GetComponent<Sound>()!.IsPlaying);
        Assert.Equal(!plays && stored == 1f, game.Object("mus1").ActiveSelf);
    }

    [Fact]
    public void After_a_start_muted_the_first_tap_plays_the_music_stores_0_and_hides_the_marker()
    {
        var game = OpenSettings(1f);
        Assert.False(game.Object("music").GetComponent<Sound>()!.IsPlaying);
        Assert.True(game.Object("mus1").ActiveInHierarchy);

        game.Tap("Music");
        Assert.Equal(["play click", "play music"], game.Host.TakeAudio().ToArray());
        Assert.Equal(0f, game.Prefs.GetFloat(PrefKeys.IsMuted));
        Assert.False(game.Object("mus1").ActiveSelf);
        Assert.True(game.Object("music").GetComponent<Sound>()!.IsPlaying);

        // Muted again, the next start is silent once more.
        game.Tap("Music");
        // The restarted game finds the flag the second tap stored, so this also proves that muting
        // outlives the session.
        var next = game.Restart();
        Assert.DoesNotContain("play music", next.Host.TakeAudio());
        Assert.True(next.Object("mus1").ActiveSelf);
    }

    /// <summary>
    /// Closing adds 0.1 to a scale as a click's counterpart to the press. With a real click the two
    /// cancel out; with the back key there was no press, so the 0.1 remains.
    /// </summary>
    [Fact]
    public void Close_and_the_back_key_hide_the_panel_and_grow_the_controls()
    {
        var game = OpenSettings();
        var close = Control(game, "Close");
        var music = Control(game, "Music");
        var (closeBefore, musicBefore) = (close.LocalScale, music.LocalScale);

        game.Host.Press(close);
        Assert.Equal(closeBefore.X - 0.1f, close.LocalScale.X, 5);
        game.Host.Release();
        // The tap adds 0.1 and hides the panel, so no release follows: the whole click leaves it at rest.
        Assert.False(game.Object("SettingsPanel").ActiveSelf);
        // Press takes 0.1 away and the tap adds it again, giving the starting scale. A release
        // step on top would leave it 0.1 too large.
        Assert.Equal(closeBefore.X, close.LocalScale.X, 5);
        Assert.Equal(musicBefore, music.LocalScale);

        game.Tap("Settings");
        game.Host.Back();
        Assert.False(game.Object("SettingsPanel").ActiveSelf);
        // Back grows Music without a press before it, so it ends 0.1 above rest in X, with Z
        // untouched.
        Assert.Equal(musicBefore.X + 0.1f, music.LocalScale.X, 5);
        Assert.Equal(musicBefore.Z, music.LocalScale.Z);
    }
}
