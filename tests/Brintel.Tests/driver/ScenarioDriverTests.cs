/*
 * Runs whole scripts through the driver against a small test scene and checks the exit code, the
 * printed lines and the error text of each run. A plain query prints its own text, an arrow and
 * the value; an expect line prints nothing when it holds; a line that fails ends the run with code
 * 1 and its number. Tests that need to look at the disk in the middle of a run use a
 * SteppedScript, which mixes delegates with script lines. Tests that follow the store beyond one
 * run pass a ScratchFolder as its data folder.
 */
using Brintel.Engine.Storage;

namespace Brintel.Tests.Driver;

/// <summary>
/// xUnit does not run classes of one collection in parallel. That matters here, as a run changes
/// process-wide fields such as Gauge.Taps, which another run at the same time would see.
/// </summary>
[Collection(DriverProcessState.Name)]
public class ScenarioDriverTests
{
    [Fact]
    public void Queries_print_each_kind_of_value_in_its_form()
    {
        // The pref line is indented and has three spaces before int on purpose: the output drops
        // the indentation but echoes the inner spaces as they were typed.
        var run = DriverRun.Of("""
            frame
            get @Gauge.speed
            get @Gauge.total
            get gauge@Gauge.count
            get @Gauge.ready
            get @Gauge.title
            get @Gauge.nothing
            get @Gauge.target
            get @Gauge.slots
            get @Gauge.caption
            get @Gauge.go
            get @Gauge.field
            get @Gauge.beep
            get @Gauge.Name
            get @Gauge.fixedValue
            get Gauge.Taps
            state gauge
            state hidden
            label caption
            label hidden
            button hud/go
              pref get taps   int
            quits
            log
            audio
            opened
            posts
            """);

        Assert.True(run.Code == 0, run.ToString());
        // The blank line at the end of the literal stands for the newline after the last answer. A
        // raw string takes the line endings of the source file, so they are brought to \n before
        // the comparison.
        Assert.Equal("""
            get @Gauge.speed => 1.1
            get @Gauge.total => 0.0001
            get gauge@Gauge.count => 0
            get @Gauge.ready => true
            get @Gauge.title => "naïve \"dial\"\n"
            get @Gauge.nothing => none
            get @Gauge.target => "hidden" hidden (1, 1, 1)
            get @Gauge.slots => ["\"gauge\" shown (2, 0.5, 1)","none","none"]
            get @Gauge.caption => "ready"
            get @Gauge.go => "go" enabled
            get @Gauge.field => ""
            get @Gauge.beep => "beep" stopped
            get @Gauge.Name => "gauge"
            get @Gauge.fixedValue => 3
            get Gauge.Taps => 0
            state gauge => "gauge" shown (2, 0.5, 1)
            state hidden => "hidden" hidden (1, 1, 1)
            label caption => "ready"
            label hidden => "secret"
            button hud/go => "go" enabled
            pref get taps   int => 0
            quits => 0
            log => []
            audio => []
            opened => []
            posts => []

            """.ReplaceLineEndings("\n"), run.Output);
        Assert.Equal("", run.Error);
    }

    [Fact]
    public void Taps_presses_and_typing_reach_the_game_and_the_records_show_what_is_new()
    {
        // The count rises on a release over the object, not on the press: after the press it is
        // still 1, a release outside leaves it at 1, and only press followed by a plain release
        // makes it 2. For type, one space ends the target and the rest of the line is the text, so
        // three spaces before "spaced" leave two in the field. The two spaces after that word also
        // belong to the test, and an editor that strips trailing blanks would break it. With no
        // text at all, type empties the field.
        var run = DriverRun.Of("""
            tap gauge
            expect get @Gauge.count => 1
            expect get Gauge.Taps => 1
            expect get @Gauge.beep => "beep" playing
            expect pref get taps int => 1
            tap go
            log
            log
            audio
            opened
            press gauge
            expect get @Gauge.count => 1
            release outside
            expect get @Gauge.count => 1
            press gauge
            release
            expect get @Gauge.count => 2
            type name Ada Lovelace
            expect label caption => "hello Ada Lovelace"
            type name   spaced  
            expect get @Gauge.field => "  spaced  "
            type name
            expect label caption => "hello "
            type "name" ✓
            expect label caption => "hello ✓"
            """);

        Assert.True(run.Code == 0, run.ToString());
        // The first log prints "tap 1" and the second an empty list, as each such query shows only
        // what was recorded since it was last asked. The expect lines all hold and so add nothing
        // to the output.
        Assert.Equal(
            [
                "log => [\"tap 1\"]",
                "log => []",
                "audio => [\"play beep\"]",
                "opened => [\"https://example.org/ünï?q=1&r=2\"]",
            ],
            run.OutputLines);
    }

    [Fact]
    public void Set_writes_numbers_text_and_flags_of_behaviours_components_and_classes()
    {
        // A value that opens with a quote is read as a JSON string, which is how the title keeps
        // its trailing space. A bare value is the rest of the line, so "two words" needs no
        // quotes. The last set goes through a component's property, and its effect shows in the
        // state printed for the button.
        var run = DriverRun.Of("""
            set @Gauge.speed -1
            set @Gauge.total 1e-7
            set gauge@Gauge.count 42
            set @Gauge.ready false
            set @Gauge.title "a \"b\" "
            set @Gauge.nothing two words
            set Gauge.Taps 7
            set go@Button.Interactable false
            get @Gauge.speed
            get @Gauge.total
            get @Gauge.count
            get @Gauge.ready
            get @Gauge.title
            get @Gauge.nothing
            get Gauge.Taps
            get @Gauge.go
            """);

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal(
            [
                "get @Gauge.speed => -1",
                "get @Gauge.total => 1E-07",
                "get @Gauge.count => 42",
                "get @Gauge.ready => false",
                "get @Gauge.title => \"a \\\"b\\\" \"",
                "get @Gauge.nothing => \"two words\"",
                "get Gauge.Taps => 7",
                "get @Gauge.go => \"go\" disabled",
            ],
            run.OutputLines);
    }

    // Each line runs after one frame (line 1), so the line that fails is line 2.
    public static TheoryData<string, string> FailingLines => new()
    {
        // Targets: only shown objects count, except for label, state and get; exactly one must match.
        { "tap hidden", "no shown object matches 'hidden' (hidden: hidden)" },
        { "tap dup", "2 shown objects match 'dup': left/dup, right/dup" },
        { "label dup", "2 objects match 'dup': left/dup, right/dup" },
        { "get @Label.Text", "2 objects match '@Label': hud/caption, hidden" },
        { "tap hud/dup", "no shown object matches 'hud/dup'" },
        { "tap gauge@Quitter", "no shown object matches 'gauge@Quitter' (gauge carries no Quitter)" },
        { "set hidden@Label.Text x", "no shown object matches 'hidden@Label' (hidden: hidden)" },
        { "tap @Nowhere", "no class named Nowhere" },
        { "tap a//b", "'a//b' has an empty name in its path" },
        { "tap", "a target is missing" },
        { "type gauge x", "gauge has no input field" },
        { "label gauge", "gauge has no label" },
        { "button caption", "hud/caption has no button" },
        // Fields.
        { "get @Gauge.speeed", "Gauge has no field speeed" },
        { "get Gauge.Tapz", "Gauge has no process-wide field Tapz" },
        { "get gauge.count", "no class named gauge" },
        { "get @Gauge", "get needs TARGET@Class.FIELD or Class.FIELD, not '@Gauge'" },
        { "set @Gauge.fixedValue 4", "fixedValue is read-only" },
        { "set @Gauge.count 1.5", "'1.5' is not a whole number (Int32) for count" },
        { "set @Gauge.speed 1,5", "'1,5' is not a number for speed" },
        { "set @Gauge.ready yes", "'yes' is not a flag (true or false) for ready" },
        { "set @Gauge.target hidden", "target holds a GameObject; set takes numbers, text and flags" },
        { "set @Gauge.title \"open", "set: \"open is not a well-formed JSON string" },
        // Commands and arguments.
        { "frobnicate 3", "unknown command 'frobnicate'" },
        { "frame x", "frame takes a whole number of frames, not 'x'" },
        { "frame 1 2", "frame: unexpected '2'" },
        { "dt 0", "dt must be more than 0 seconds" },
        { "advance soon", "advance takes a number of seconds, not 'soon'" },
        { "release inside", "release takes nothing or 'outside', not 'inside'" },
        { "log all", "log: unexpected 'all'" },
        { "pref set k", "pref needs a value" },
        { "pref set k float 1", "pref set takes KEY VALUE or KEY int VALUE" },
        { "pref set k int 1.5", "'1.5' is not a whole number" },
        { "pref get k float", "expected pref get KEY [int], not 'float'" },
        // Expectations.
        { "expect quits => 1", "expected quits => 1, got 0" },
        { "expect label caption => ready", "expected label caption => ready, got \"ready\"" },
        { "expect tap gauge => 1", "expect: 'tap gauge' is not a query" },
        { "expect quits", "expect needs QUERY => VALUE" },
        { "expect pref get \"a=>b\" => 1", "expected pref get \"a=>b\" => 1, got 0" },
        { "expect label caption => \"ready\" => x", "expected label caption => \"ready\" => x, got \"ready\"" },
        { "expect pref get \"a => 1", "pref: \"a is not a well-formed JSON string" },
    };

    /// <summary>
    /// Messages are compared in full, so rewording one in the driver means changing its row here.
    /// An expected value is compared with the printed form: label caption prints "ready" with its
    /// quotes, so a bare ready fails. Only the first arrow splits the line, so in the row ending in
    /// =&gt; x the expected value is "ready" =&gt; x as a whole.
    /// </summary>
    [Theory]
    [MemberData(nameof(FailingLines))]
    public void A_failing_line_stops_the_run_with_its_number_and_reason(string line, string reason)
    {
        // The quits after the failing line would print "quits => 0" if the run went on, so the
        // empty output below shows that it stopped.
        var run = DriverRun.Of("frame\n" + line + "\nquits\n");

        Assert.Equal(1, run.Code);
        Assert.Equal($"error: LINE 2: {reason}\n", run.Error);
        Assert.Equal("", run.Output);
    }

    /// <summary>
    /// A null reason means that the line must succeed. Both objects named dup match the bare name,
    /// but the parent in the path leaves one: left/dup is found and fails only for want of a label,
    /// and right/dup can be tapped. The state row finds a hidden object, which a tap would refuse.
    /// </summary>
    [Theory]
    [InlineData("label left/dup", "left/dup has no label")]
    [InlineData("tap right/dup", null)]
    [InlineData("state hidden@Label", null)]
    [InlineData("tap @Label", null)] // the hidden label does not count
    [InlineData("get hud/caption@Label.Text", null)]
    public void A_path_or_a_class_picks_one_object_out_of_several(string line, string? reason)
    {
        var run = DriverRun.Of(line);

        Assert.Equal(reason == null ? "" : $"error: LINE 1: {reason}\n", run.Error);
        Assert.Equal(reason == null ? 0 : 1, run.Code);
    }

    [Fact]
    public void After_a_quit_the_store_is_on_disk_and_only_the_records_and_the_store_answer()
    {
        using var data = new ScratchFolder();
        // Starts at a value the game does not store, so the check below also fails if the delegate
        // never ran.
        float onDisk = -1;
        var run = DriverRun.Of(new SteppedScript(
            "tap gauge",
            "tap exit",
            (Action)(() =>
            {
                // The test opens the store itself while the run is still going. Finding the value
                // here shows that the quit put it on disk, without waiting for the end of the run.
                using var store = FilePreferenceStore.Open(data.Path);
                onDisk = store.GetFloat("bye");
            }),
            "quits",
            "pref get bye",
            "pref get taps int",
            "pref set late 4",
            "get Gauge.Taps",
            "log",
            "audio",
            "opened",
            "posts",
            "dt 0.5",
            "tap gauge"), data.Path);

        Assert.Equal(2.5f, onDisk);
        Assert.Equal(1, run.Code);
        Assert.Equal(
            [
                "quits => 1", "pref get bye => 2.5", "pref get taps int => 1", "get Gauge.Taps => 1",
                "log => [\"tap 1\"]", "audio => [\"play beep\"]", "opened => []", "posts => []",
            ],
            run.OutputLines);
        // The delegate does not count as a line: tap gauge is 1, tap exit 2, quits 3, and so on to
        // dt 0.5 as 12, which still passes, and the last tap as 13.
        Assert.Equal("error: LINE 13: the game has ended (it asked to quit); only restart, pref, log, audio, opened, posts and quits work now\n", run.Error);
        using var reopened = FilePreferenceStore.Open(data.Path);
        // The value was set after the quit, in a run that then ended with an error, and it must
        // still have reached the disk.
        Assert.Equal(4f, reopened.GetFloat("late"));
    }

    /// <summary>
    /// The last row shows that an expect whose query cannot be answered fails with the query's own
    /// reason, not as a mismatch of values.
    /// </summary>
    [Theory]
    [InlineData("frame")]
    [InlineData("advance 1")]
    [InlineData("settle")]
    [InlineData("press gauge")]
    [InlineData("release")]
    [InlineData("back")]
    [InlineData("type name x")]
    [InlineData("label caption")]
    [InlineData("state gauge")]
    [InlineData("get @Gauge.count")]
    [InlineData("set @Gauge.count 1")]
    [InlineData("expect state gauge => \"gauge\" shown (2, 0.5, 1)")]
    public void After_a_quit_lines_that_run_frames_or_touch_the_scene_fail(string line)
    {
        var run = DriverRun.Of("tap exit\n" + line);

        Assert.Equal(1, run.Code);
        // Only the start is compared, as the full message is pinned by the test above.
        Assert.StartsWith("error: LINE 2: the game has ended", run.Error);
    }

    [Fact]
    public void Restart_keeps_the_store_and_the_records_and_renews_process_wide_values()
    {
        // Two taps leave 2 both in Gauge.Taps and under the stored key taps. After the restart the
        // field is back at 0 and the speed of 9 is back at 1.1, while the store still gives 2 and
        // log still lists both taps. The count of quits also runs on across restarts: 1 before the
        // second restart, 1 after it, then 2. The key late is written between a quit and a restart
        // and must outlive both.
        var run = DriverRun.Of("""
            tap gauge
            tap gauge
            set @Gauge.speed 9
            expect get Gauge.Taps => 2
            restart
            get Gauge.Taps
            get @Gauge.count
            get @Gauge.speed
            pref get taps int
            log
            audio
            tap exit
            pref set late int 8
            quits
            restart
            pref get late int
            pref get bye
            quits
            tap exit
            quits
            """);

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal(
            [
                "get Gauge.Taps => 0",
                "get @Gauge.count => 0",
                "get @Gauge.speed => 1.1",
                "pref get taps int => 2",
                "log => [\"tap 1\",\"tap 2\"]",
                "audio => [\"play beep\",\"play beep\"]",
                "quits => 1",
                "pref get late int => 8",
                "pref get bye => 2.5",
                "quits => 1",
                "quits => 2",
            ],
            run.OutputLines);
    }

    [Fact]
    public void A_data_folder_carries_the_store_from_one_run_to_the_next()
    {
        using var data = new ScratchFolder();

        var first = DriverRun.Of("tap gauge\npref set volume 0.25", data.Path);
        // The checks are lines of the second script, so its exit code of 0 is what proves that
        // both values came back from the folder.
        var second = DriverRun.Of("expect pref get taps int => 1\nexpect pref get volume => 0.25", data.Path);

        Assert.True(first.Code == 0, first.ToString());
        Assert.True(second.Code == 0, second.ToString());
        Assert.True(File.Exists(Path.Combine(data.Path, "prefs.dat")));
    }

    [Fact]
    public void Without_a_data_folder_a_temporary_one_holds_the_store_and_is_removed_at_the_end()
    {
        // Other runs make folders of their own meanwhile: this run's folder is the one whose store holds its probe key.
        string probe = "probe-" + Guid.NewGuid().ToString("N");
        string[] Folders() => Directory.GetDirectories(Path.GetTempPath(), "brintel-scenario-*");
        bool HoldsProbe(string folder)
        {
            // Folders of other runs may vanish between the listing and the read, or hold no
            // prefs.dat yet. The exceptions for a missing file and a missing folder both derive
            // from IOException, so such a folder counts as one without the probe instead of
            // failing the test.
            try
            {
                return File.ReadAllText(Path.Combine(folder, "prefs.dat")).Contains(probe, StringComparison.Ordinal);
            }
            catch (IOException)
            {
                return false;
            }
        }
        string[] during = [];
        // The delegate looks after the restart, when the probe must be in the file, and before the
        // run ends, when the folder is removed.
        var run = DriverRun.Of(new SteppedScript(
            "tap gauge",
            $"pref set {probe} int 1",
            "restart",
            (Action)(() => during = Folders().Where(HoldsProbe).ToArray()),
            "expect pref get taps int => 1"));

        Assert.True(run.Code == 0, run.ToString());
        // Finding none would make the next check meaningless, so exactly one folder must have been
        // seen during the run.
        Assert.Single(during);
        Assert.False(Directory.Exists(during[0]), during[0]);
    }

    [Fact]
    public void Blank_lines_comments_and_the_settle_of_an_idle_game_do_nothing()
    {
        // Covers an empty line, one of blanks only and a comment behind a tab, then settle with
        // and without its number.
        var run = DriverRun.Of("# a comment\n\n   \n\t# indented\nsettle 1\nsettle\nadvance 0.5\nexpect quits => 0\n");

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void A_scene_the_game_does_not_have_gives_exit_status_2()
    {
        // Status 2 sets a run that could not begin apart from a script line that failed, which
        // gives 1. The message names no line, and the missing answer to quits shows that the
        // script was not run.
        var run = DriverRun.Of(new StringReader("quits"), scene: "Nowhere");

        Assert.Equal(2, run.Code);
        Assert.Equal("brintel: the game has no scene named 'Nowhere' (it has Test)\n", run.Error);
        Assert.Equal("", run.Output);
    }
}
