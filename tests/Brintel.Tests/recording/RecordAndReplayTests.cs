/*
 * Plays sessions through RecordedGame and checks the script they leave and, in nearly every test,
 * how it replays. The usual order is to run frames and clicks, call Finish to close the recorder
 * and the store, then call Replay, which runs the script on a data folder of its own. One test
 * edits the script in between to force a difference, and one reads the file while the recorder is
 * still open. Player fills the starting store except in the daily reward test.
 */
using System.Text.RegularExpressions;
using Brintel.Drawing.Tests;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Recording;
using Brintel.Tests.Driver;

namespace Brintel.Tests.Recording;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here because RecordedGame
/// resets the game's process-wide state in Finish, Replay and Dispose.
/// </summary>
[Collection(DriverProcessState.Name)]
public class RecordAndReplayTests
{
    /// <summary>
    /// KeyboardSessionTests starts from this store too. Two tests below look for the line "pref set
    /// balbit 30" in the script, so a different Balbit value has to be changed there as well.
    /// </summary>
    internal static void Player(IPreferenceStore prefs)
    {
        TestGame.ReturningPlayer(prefs);
        prefs.SetFloat(PrefKeys.Balbit, 30f);
        prefs.SetFloat(PrefKeys.Baldol, 450f);
        prefs.SetFloat(PrefKeys.Slot(1), 1.1f);
    }

    [Fact]
    public void A_session_replays_headless_to_the_same_saves_and_labels()
    {
        using var game = new RecordedGame(Player);
        game.Frames(200); // past the loading cover
        // Whole clicks in one frame, the way a fast player's clicks reach the window.
        game.Clicks("coin", "coin", "coin");
        game.Frames(7, 0.021f);
        game.Clicks("Shop2");
        game.Frames(3, 0.033f);
        // A card bought in the frame in which an income tick falls due (every 2 s from the first frame): the
        // tick runs after the purchase and already pays for the new card.
        double t = game.Runtime.Clock.Time;
        // Finds the next tick, counted in steps of 2 s from the first frame. By the frame lengths
        // above, t is about 3.61, so due is about 4.02. The 0.01 skips a tick less than 0.02 s
        // away, which keeps the length of the next frame positive. That frame stops 5 ms short of
        // the tick, and the click's own frame of 1/60 s then crosses it.
        double due = RecordedGame.Frame60 + 2.0 * Math.Ceiling((t - RecordedGame.Frame60) / 2.0 + 0.01);
        game.Frame((float)(due - t - 0.005));
        game.Clicks("Select1card");
        game.Frames(130);
        game.Clicks("sel_wall");
        game.Clicks("Select2");
        game.Runtime.Input.BackKey();
        game.Frame();
        game.Clicks("Exchange2");
        game.Type("amount", "12");
        game.Type("address", "D9x/+z q");
        game.Clicks("enter");
        game.Frames(5);
        game.Clicks("popupclose", "ExchangeCard/Close");
        game.Clicks("Settings");
        game.Clicks("Music");
        game.Frames(90, 0.017f);
        string script = game.Finish();
        // Read only after Finish has disposed the store, as Saves opens the same folder through a
        // store of its own.
        string[] windowSaves = RecordedGame.Saves(game.DataDir);

        var (code, output, error, replayDir) = game.Replay();

        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
        Assert.Equal(windowSaves, RecordedGame.Saves(replayDir));
        Assert.Contains("expect label balance => \"", script);
        Assert.Contains("expect label popaddress => \"Address: D9x/+z q\"", script);
        Assert.Contains("expect pref get isMuted => 1", script);
        Assert.Contains("posts => [\"apps=Brintel&", output);
    }

    [Fact]
    public void A_store_of_keys_of_any_text_and_of_any_float_is_recorded_and_replays_to_the_same_saves()
    {
        // Saves turns each value into text before the comparison, so NaN can match itself.
        float[] floats = [float.NaN, -0f, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue];
        using var game = new RecordedGame(prefs =>
        {
            Player(prefs);
            // The value follows the index: Keys[1] gets -4 and Keys[9] gets 4. The checks below
            // rely on this, so the order of QuotedWordTests.Keys matters.
            for (int i = 0; i < QuotedWordTests.Keys.Length; i++) prefs.SetInt(QuotedWordTests.Keys[i], i - 5);
            for (int i = 0; i < floats.Length; i++) prefs.SetFloat($"float {i}", floats[i]);
        });
        game.Frames(200);
        game.Clicks("coin");
        game.Frames(3);
        string script = game.Finish();

        var (code, _, error, replayDir) = game.Replay();

        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
        Assert.Equal(RecordedGame.Saves(game.DataDir), RecordedGame.Saves(replayDir));
        Assert.Contains("\npref set \"a=>b\" int -4\n", script);
        Assert.Contains("\nexpect pref get \"tab\\tnew\\nline\\rend\" int => 4\n", script);
        Assert.Contains("\nexpect pref get \"float 0\" => NaN\n", script);
    }

    [Fact]
    public void A_replay_that_goes_otherwise_names_the_answer_that_differs()
    {
        using var game = new RecordedGame(Player);
        game.Frames(200);
        game.Clicks("coin");
        game.Frames(3);
        string script = game.Finish();
        // The replay starts with one less than the recorded play, so its final balance is 29.x
        // where the script expects 30.x. If the replaced line were missing, the script would stay
        // as it was and the exit code check would catch it.
        File.WriteAllText(game.ScriptPath, script.Replace("pref set balbit 30\n", "pref set balbit 29\n"));

        var (code, _, error, _) = game.Replay();

        Assert.Equal(1, code);
        // The line that differs, and beside the script the frame the replay showed there.
        var failed = Regex.Match(error, @"^error: LINE (\d+): expected pref get balbit => 30\.\d+, got 29\.\d+\nthe frame of LINE \1 is in (.+)\n$");
        Assert.True(failed.Success, error);
        string picture = Path.ChangeExtension(game.ScriptPath, $".line-{failed.Groups[1].Value}.png");
        Assert.Equal(picture, failed.Groups[2].Value);
        Assert.True(File.Exists(picture));
    }

    [Fact]
    public void A_session_the_game_quit_ends_on_the_queries_a_replay_still_answers()
    {
        using var game = new RecordedGame(Player);
        game.Frames(200);
        game.Clicks("coin");
        // Back is pressed twice with a frame after each. The quit button must be showing by then,
        // because Clicks throws unless exactly one shown object matches.
        game.Runtime.Input.BackKey();
        game.Frame();
        game.Runtime.Input.BackKey();
        game.Frame();
        game.Clicks("DialogQuit/card/quit");
        Assert.True(game.Runtime.HasQuit);
        string script = game.Finish();

        Assert.DoesNotContain("expect label", script);
        Assert.EndsWith("expect posts => []\nexpect quits => 1\n", script);
        var (code, _, error, replayDir) = game.Replay();
        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
        Assert.Equal(RecordedGame.Saves(game.DataDir), RecordedGame.Saves(replayDir));
    }

    [Fact]
    public void A_daily_reward_claimed_in_the_session_names_its_date_rather_than_comparing_it()
    {
        using var game = new RecordedGame(prefs => prefs.SetInt(PrefKeys.IsFirst, 1));
        game.Frames(200);
        game.Clicks("claim");
        game.Frames(3);
        string script = game.Finish();

        // The claim stores the day's date, so an expected value would fail in a replay on another
        // day. The count does not depend on the date and is still checked.
        Assert.DoesNotContain("expect pref get daily.lastClaimDay", script);
        Assert.Matches(@"\n# daily.lastClaimDay holds the date it was written: \d{8} in the recorded play\n", script);
        Assert.Contains("\nexpect pref get daily.count int => 1\n", script);
        var (code, _, error, _) = game.Replay();
        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
    }

    /// <summary>
    /// The submit argument includes the closing quote of the button's text, since the check near
    /// the end adds only the opening one.
    /// </summary>
    [Theory]
    [InlineData("hunter2 sécret", "submit_login\" enabled")]
    // Two emoji are four 16-bit units, as many as the form asks for: the sign-in is enabled.
    [InlineData("🔑🔑", "submit_login\" enabled")]
    [InlineData("🔑", "submit_login\" disabled")]
    public void Text_typed_into_a_masked_field_is_recorded_as_placeholders_the_form_counts_alike(string password, string submit)
    {
        using var game = new RecordedGame(Player);
        game.Frames(200);
        game.Clicks("Settings");
        game.Clicks("logout");
        game.Frame();
        game.Type("login_email", "miner@example.org");
        game.Type("login_pass", password);
        game.Frames(3);
        string script = game.Finish();

        Assert.DoesNotContain("hunter", script);
        // Starts after the é, so a leaked tail is found however that letter is written.
        Assert.DoesNotContain("cret", script);
        Assert.DoesNotContain("🔑", script);
        // Length counts 16-bit units, so two emoji need four mask characters. Type sends three
        // units a frame, which splits the second emoji across two frames, yet a single type line
        // is expected.
        Assert.Contains("  type login_pass " + new string(SessionRecorder.MaskCharacter, password.Length) + "\n", script);
        Assert.Contains("  type login_email miner@example.org\n", script);
        Assert.Contains("a masked field (a password) is written as one * per 16-bit text unit", script);
        Assert.Contains("\nexpect button submit_login => \"" + submit + "\n", script);
        var (code, _, error, _) = game.Replay();
        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
    }

    [Fact]
    public void The_file_holds_the_session_up_to_the_last_second_while_the_game_still_runs()
    {
        using var game = new RecordedGame(Player);
        game.Frames(200);
        game.Clicks("coin");
        game.Frames(31); // a run of frames ends after half a second of game time

        // Flushed every half second, so that a crash loses at most the last second: on disk within two
        // seconds, with room for a busy machine.
        var frames = new System.Text.RegularExpressions.Regex(@"\ntogether\n  press coin\n  release\nend\n(dt \S+\n)?frame 30\n");
        // Polls while the recorder still has the file open, since Finish has not been called.
        string onDisk = RecordFile.WaitFor(game.ScriptPath, frames.IsMatch, ScriptFile.FlushInterval * 4, "the click and its frames");

        Assert.Contains("pref set balbit 30\n", onDisk);
    }
}
