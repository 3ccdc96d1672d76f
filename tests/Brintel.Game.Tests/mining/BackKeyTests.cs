/*
 * Checks how the Back key opens and drives the quit dialog. PressAt replays a list of press times
 * on a fresh game and reports which presses opened the dialog, together with the number of exit
 * lines logged. The other tests work the dialog's two buttons and feed two presses into the input
 * before a frame runs.
 */
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Mining;

[Collection(ProcessState.Name)]
public class BackKeyTests
{
    /// <summary>Presses the Back key at the given moments of game time and says when the dialog opened.</summary>
    private static (List<double> opened, int exitLines) PressAt(params double[] moments)
    {
        // Moments count from the clock reading taken after the first frame, so each Advance covers
        // only the time still missing to the next moment. The dialog is hidden before every press,
        // so finding it active afterwards means that this very press opened it.
        var game = new GameHost();
        game.Host.FrameTime = 0.05f;
        game.Frame();
        // Drops the start-up lines, so the count at the end covers only what the presses logged.
        game.NewLog();
        var opened = new List<double>();
        double start = game.Runtime.Clock.Time;
        foreach (var m in moments)
        {
            game.Host.Advance(start + m - game.Runtime.Clock.Time);
            var dialog = game.Object("DialogQuit");
            dialog.SetActive(false);
            game.Host.Back();
            if (dialog.ActiveSelf) opened.Add(m);
        }
        game.Host.Advance(2);
        return (opened, game.NewLog().Count(l => l == "Exit Game!"));
    }

    /// <summary>
    /// The second runs from the press that began it and is not extended by later ones: 1.2 opens
    /// nothing although it follows 0.9 by 0.3, while 0.6 still lies within a second of 0.0 and
    /// opens the dialog again.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0, 0.5 }, new[] { 0.5 })]
    [InlineData(new[] { 0.0, 1.5 }, new double[0])]
    [InlineData(new[] { 0.0, 0.9, 1.2 }, new[] { 0.9 })]
    [InlineData(new[] { 0.0, 0.3, 0.6 }, new[] { 0.3, 0.6 })]
    public void A_second_press_within_a_second_opens_the_quit_dialog(double[] presses, double[] opensAt)
    {
        var (opened, exitLines) = PressAt(presses);
        Assert.Equal(opensAt, opened);
        Assert.Equal(opensAt.Length, exitLines);
    }

    [Fact]
    public void The_quit_dialog_stays_or_quits()
    {
        var game = new GameHost();
        game.Frame();
        game.Host.Back();
        game.Host.Back();
        Assert.True(game.Object("DialogQuit").ActiveInHierarchy);

        game.Tap("stay");
        Assert.False(game.Object("DialogQuit").ActiveInHierarchy);
        Assert.Equal(0, game.Runtime.QuitRequests);

        // Carries the clock past the one-second window, so the next two presses form a pair of
        // their own.
        game.Host.Advance(1.5);
        game.Host.Back();
        game.Host.Back();
        game.Tap("quit");
        Assert.Equal(1, game.Runtime.QuitRequests);
        Assert.True(game.Runtime.HasQuit);
    }

    [Fact]
    public void Two_presses_that_reach_the_game_within_one_frame_count_as_two()
    {
        // A slow frame can gather both presses of a quick double Escape before the game reads the key.
        var game = new GameHost();
        game.Frame();
        game.Runtime.Input.BackKey();
        game.Runtime.Input.BackKey();
        game.Frame();
        // One frame takes one queued press, so the dialog is still closed here and opens only with
        // the second frame.
        Assert.False(game.Object("DialogQuit").ActiveInHierarchy);
        game.Frame();
        Assert.True(game.Object("DialogQuit").ActiveInHierarchy);
    }
}
