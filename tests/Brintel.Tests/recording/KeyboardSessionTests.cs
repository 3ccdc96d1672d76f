/*
 * Plays one session through keyboard input alone and checks that its record replays headless to
 * the same saves. Local helpers move the focus and press keys, running frames in between so that
 * the game takes in each step. Finish closes the recorder and the store before the saves are read,
 * then Replay runs the script on a second data folder.
 */
using Brintel.Engine;
using Brintel.Tests.Driver;

namespace Brintel.Tests.Recording;

[Collection(DriverProcessState.Name)]
public class KeyboardSessionTests
{
    [Fact]
    public void A_session_played_from_the_keyboard_is_recorded_as_its_clicks_and_edits_and_replays_to_the_same_saves()
    {
        using var game = new RecordedGame(RecordAndReplayTests.Player);
        var input = game.Runtime.Input;
        game.Frames(200); // past the loading cover

        void TabTo(string name)
        {
            // Gives up after 40 moves, so a target the focus cannot reach fails the assert below
            // instead of looping forever.
            for (int i = 0; i < 40 && input.Keyboard.Current(game.Runtime.ActiveScene)?.Name != name; i++)
            {
                input.FocusNext();
                game.Frame();
            }
            Assert.Equal(name, input.Keyboard.Current(game.Runtime.ActiveScene)?.Name);
        }
        void Key(ActivationKey key)
        {
            input.ActivationDown(key);
            game.Frame();
            input.ActivationUp(key);
            game.Frame();
        }

        TabTo("coin");
        Key(ActivationKey.Space);
        TabTo("Shop2");
        Key(ActivationKey.Enter);
        TabTo("Select1card");
        Key(ActivationKey.Enter);
        input.BackKey();
        game.Frame();
        TabTo("Exchange2");
        Key(ActivationKey.Enter);
        TabTo("amount");
        // 2, then 1 typed in front of it after Home, makes the 12 coins expected in the output.
        input.TypeText("2");
        input.EditField(FieldKey.Home);
        input.TypeText("1");
        game.Frame();
        input.FocusNext();
        // Left puts the caret before 9, the extended Left selects x, and Delete leaves DQ9.
        input.TypeText("DQx9");
        input.EditField(FieldKey.Left);
        input.EditField(FieldKey.Left, extend: true);
        input.EditField(FieldKey.Delete);
        game.Frame();
        Key(ActivationKey.Enter);   // in the address field: the withdrawal
        game.Frames(5);
        string script = game.Finish();
        string[] windowSaves = RecordedGame.Saves(game.DataDir);

        var (code, output, error, replayDir) = game.Replay();

        Assert.True(code == 0, $"the replay failed ({code}): {error}\n--- script\n{script}");
        Assert.Equal(windowSaves, RecordedGame.Saves(replayDir));
        Assert.Contains("expect label popaddress => \"Address: DQ9\"", script);
        Assert.Contains("coins=12%20DOGE&address=DQ9&", output);
    }
}
