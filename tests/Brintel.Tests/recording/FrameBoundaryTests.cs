using Brintel.Engine;
using Brintel.Game.State;
using Brintel.Tests.Driver;

namespace Brintel.Tests.Recording;

/// <summary>
/// Window frames that carry several inputs, as quick clicks and typing make them: the replay runs each such
/// frame as one, so what the first input starts (a scene change, a quit) comes after all of them, and the
/// frame's ticks read the fields once all of its typing is in.
/// </summary>
[Collection(DriverProcessState.Name)]
public class FrameBoundaryTests
{
    public static TheoryData<string> Plays => new(Sessions.Keys);

    private static readonly Dictionary<string, Action<RecordedGame>> Sessions = new()
    {
        ["a double click on Log out, then one on the way back"] = game =>
        {
            game.Clicks("Settings");
            game.Clicks("logout", "logout");
            game.Frames(3);
            game.Clicks("backtogame", "backtogame");
            game.Frames(3);
            game.Clicks("coin");
        },
        ["a double click on Quit"] = game =>
        {
            game.Runtime.Input.BackKey();
            game.Frame();
            game.Runtime.Input.BackKey();
            game.Frame();
            game.Clicks("DialogQuit/card/quit", "DialogQuit/card/quit");
        },
        ["typing and Enter in one frame: the withdrawal takes the amount its tick read"] = game =>
        {
            game.Clicks("Exchange2");
            game.Type("amount", "12");
            game.Runtime.Input.TypeText("3");
            game.Runtime.Input.ActivationDown(ActivationKey.Enter);
            game.Runtime.Input.ActivationUp(ActivationKey.Enter);
            game.Frames(3);
            Assert.Equal(18f, game.Prefs.GetFloat(PrefKeys.Balbit), 0.001f); // 12 of 30 coins, not 123
        },
        ["the Back key and a purchase in one frame"] = game =>
        {
            game.Clicks("Shop2");
            game.Frames(3);
            game.Runtime.Input.BackKey();
            game.Clicks("Select1card");
            game.Frames(3);
            Assert.Equal(1.1f, game.Prefs.GetFloat(PrefKeys.Slot(2)));
        },
        ["two Back keys in one frame count in two"] = game =>
        {
            game.Runtime.Input.BackKey();
            game.Runtime.Input.BackKey();
            game.Frames(3);
            Assert.True(game.Shown("DialogQuit").ActiveInHierarchy);
        },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_frame_with_several_inputs_replays_as_one_frame(string play)
    {
        using var game = new RecordedGame(RecordAndReplayTests.Player);
        game.Frames(200); // past the loading cover
        Sessions[play](game);
        if (!game.Runtime.HasQuit) game.Frames(5);
        string script = game.Finish();
        string[] windowSaves = RecordedGame.Saves(game.DataDir);

        var (code, _, error, replayDir) = game.Replay();

        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
        Assert.Equal(windowSaves, RecordedGame.Saves(replayDir));
    }

    [Fact]
    public void Each_window_frame_is_one_replay_frame_with_its_own_time_step()
    {
        using var game = new RecordedGame(RecordAndReplayTests.Player);
        game.Frames(200);
        game.Frame(0.02f);
        game.Frames(2, 0.03f);
        game.Runtime.Input.BackKey();
        game.Frame(0.02f);
        game.Runtime.Input.PointerDown(game.Shown("coin"));
        game.Frame(0.03f);
        game.Runtime.Input.PointerUp(game.Shown("coin"));
        game.Runtime.Input.PointerDown(game.Shown("coin"));
        game.Runtime.Input.PointerUp(null);
        game.Frame(0.04f);
        string script = game.Finish();

        Assert.Contains("\ndt 0.02\nframe\ndt 0.03\nframe 2\ndt 0.02\nback\ndt 0.03\npress coin\ndt 0.04\ntogether\n  release\n  press coin\n  release outside\nend\n", script);
    }

    [Fact]
    public void A_timer_set_in_a_frame_without_input_falls_due_in_the_replay_as_in_the_window()
    {
        using var game = new RecordedGame(RecordAndReplayTests.Player);
        // A slow first frame, as the window's first one often is: the income ticks every 2 s from its end.
        game.Frame(0.1f);
        game.Frames(150);
        game.Clicks("Shop2");
        const double tick = 0.1 + 4;
        while (game.Runtime.Clock.Time + 2 * RecordedGame.Frame60 < tick) game.Frame();
        // Bought in the last frame before the tick: the tick pays the new card too.
        game.Clicks("Select1card");
        Assert.True(game.Runtime.Clock.Time < tick);
        game.Frames(30);
        string script = game.Finish();
        string[] windowSaves = RecordedGame.Saves(game.DataDir);

        var (code, _, error, replayDir) = game.Replay();

        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
        Assert.Equal(windowSaves, RecordedGame.Saves(replayDir));
    }
}
