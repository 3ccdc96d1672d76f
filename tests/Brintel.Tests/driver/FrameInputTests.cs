/*
 * Runs short scripts through the driver inside the test process, on the scene that DriverTestScene
 * builds, and compares exit code, output and error text. Gauge counts its own updates and taps and
 * keeps the field text it saw at the last tap, so a script can read back how many frames a block
 * took and in what order its inputs arrived. The class sits in the non-parallel collection because
 * Gauge.Taps is static.
 */
namespace Brintel.Tests.Driver;

/// <summary>Several inputs in one frame (together ... end), as the window queues what arrives during a frame.</summary>
[Collection(DriverProcessState.Name)]
public class FrameInputTests
{
    [Fact]
    public void The_inputs_between_together_and_end_reach_the_game_in_order_in_one_frame()
    {
        // The plain frame makes frames 1 and each block adds one, giving 2 and then 3; the get and
        // label lines add none. In the second block the first release completes the press still
        // held from the first block, so count goes from 1 to 2. The second release has no press to
        // complete and adds nothing.
        var run = DriverRun.Of("""
            frame
            get @Gauge.frames
            together
              type name Ada
              tap gauge
              # a comment and a blank line go too

              type name Bob
              press gauge
            end
            get @Gauge.frames
            get @Gauge.count
            get @Gauge.tappedWith
            label caption
            together
              release
              release
              press gauge
              release outside
            end
            get @Gauge.count
            get @Gauge.frames
            """);

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal(
            [
                "get @Gauge.frames => 1",
                "get @Gauge.frames => 2",
                "get @Gauge.count => 1",
                // The tap came between the two typings and saw the first.
                "get @Gauge.tappedWith => \"Ada\"",
                "label caption => \"hello Bob\"",
                // The press of the first block tapped at its release; the second press came up away from the gauge.
                "get @Gauge.count => 2",
                "get @Gauge.frames => 3",
            ],
            run.OutputLines);
    }

    /// <summary>
    /// The expect lines do the checking inside the script, so exit code 0 is enough here. The tap
    /// lands at the release, after the last typing, so tappedWith is "Ada L." although the press
    /// came while the field still held "Ada".
    /// </summary>
    [Fact]
    public void Typing_goes_to_the_field_it_names_wherever_the_focus_was()
    {
        // The window types into the focused field; a Tab between two fields is not in a script.
        var run = DriverRun.Of("""
            together
              type name Ada
              type note Lovelace
              press gauge
              type name Ada L.
              release
            end
            expect get @Gauge.field => "Ada L."
            expect get note@InputField.Text => "Lovelace"
            expect get @Gauge.tappedWith => "Ada L."
            """);

        Assert.True(run.Code == 0, run.ToString());
    }

    [Fact]
    public void What_follows_a_quit_in_the_same_frame_still_reaches_the_game()
    {
        // After the quit, get is refused but pref still works, so the gauge's tap is read from the
        // taps preference that OnTap raises from 0 to 1.
        var run = DriverRun.Of("""
            together
              tap exit
              tap gauge
            end
            quits
            pref get taps int
            """);

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal(["quits => 1", "pref get taps int => 1"], run.OutputLines);
    }

    [Theory]
    [InlineData("frame\ntogether\nfame\nend", "LINE 3: between together and end go only press, release, tap, back and type, not 'fame'")]
    [InlineData("together\ntogether", "LINE 2: between together and end go only press, release, tap, back and type, not 'together'")]
    [InlineData("together\nback\nback\nend", "LINE 3: the Back key counts once a frame: a second back goes in a frame of its own")]
    [InlineData("together\ntap gauge\ntap hidden\nend", "LINE 3: no shown object matches 'hidden' (hidden: hidden)")]
    [InlineData("together\ntype gauge x\nend", "LINE 2: gauge has no input field")]
    [InlineData("together\nrelease inside\nend", "LINE 2: release takes nothing or 'outside', not 'inside'")]
    [InlineData("together now", "LINE 1: together: unexpected 'now'")]
    [InlineData("frame\nend", "LINE 2: end without together")]
    [InlineData("frame\ntogether\ntap gauge\n# no end", "LINE 2: together has no end")]
    [InlineData("tap exit\ntogether", "LINE 2: the game has ended (it asked to quit); only restart, pref, log, audio, opened, posts and quits work now")]
    public void A_block_that_cannot_run_stops_at_its_line(string script, string error)
    {
        var run = DriverRun.Of(script);

        Assert.Equal(1, run.Code);
        Assert.Equal($"error: {error}\n", run.Error);
    }
}
