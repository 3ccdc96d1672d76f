/*
 * Drives SessionRecorder with a tiny made-up game to show that the end of a record is shaped by
 * the ReplayNotes it is given. The notes, the scene and the saved values are all local to the
 * test, and the recorder reads them through delegates. No frame is run: the test starts the game,
 * changes a total and a saved value, calls Finish and checks the text of the script.
 */
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Recording;

namespace Brintel.Tests.Recording;

/// <summary>
/// The record's end follows the notes of the game it records, whatever game that is: its totals are checked,
/// what it says a replay cannot repeat is named with its reasons, and everything else is checked.
/// </summary>
public class ReplayNotesTests
{
    [Fact]
    public void The_record_checks_the_declared_totals_and_names_what_the_game_says_a_replay_cannot_repeat()
    {
        // Both are assigned when the scene is built, so the delegates in the notes yield real
        // objects only after runtime.Start.
        Label clock = null!;
        Button timed = null!;
        int tally = 0;
        var notes = new ReplayNotes
        {
            Totals = [new("Tally.count", () => tally)],
            Unrepeated = "the clock on the wall",
            Labels = _ => [clock],
            WhyLabels = "they tell the time",
            Buttons = _ => [timed],
            WhyButtons = "the time enables them",
            DateKeys = new HashSet<string>(StringComparer.Ordinal) { "day", "kept day" },
            Sent = _ => ["to=me&id=7"],
            WhySent = "carry an id",
        };
        var game = new GameDescription
        {
            Install = (runtime, _) => runtime.RegisterScene("t", scene =>
            {
                clock = scene.Add(new GameObject("clock")).AddComponent<Label>();
                clock.Text = "12:00";
                scene.Add(new GameObject("steady")).AddComponent<Label>().Text = "ready";
                timed = scene.Add(new GameObject("timed")).AddComponent<Button>();
                scene.Add(new GameObject("go")).AddComponent<Button>();
            }),
            FirstScene = "t",
            Screen = Game.BrintelGame.Screen,
            Replay = notes,
        };
        // A date the session wrote is named; one it started with and left alone is checked.
        var saves = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal) { ["kept day"] = new PreferenceValue(IsInt: true, 0, 20250101) };
        using var folder = new Driver.ScratchFolder();
        string path = Path.Combine(folder.Path, "t.scenario");
        // The delegate copies the dictionary at each call, so the recorder can see both the
        // starting values and the later ones. The runtime's own memory store plays no part in
        // these saves.
        using (var recorder = SessionRecorder.Start(path, () => saves.ToArray(), new AppSettings(), notes))
        {
            var runtime = new GameRuntime(new MemoryPreferenceStore());
            recorder.Attach(runtime);
            runtime.Start(game);
            // Changed after the start, so the expected 4 shows that the total is read late.
            // Likewise "day" is new in this session and is only named, while "kept day", also a
            // date key, keeps its starting value and is compared.
            tally = 4;
            saves["day"] = new PreferenceValue(IsInt: true, 0, 20260102);
            recorder.Finish();
        }
        string script = File.ReadAllText(path);

        Assert.Contains("\n# Not repeated by the replay: the clock on the wall and when background work completes.\n", script);
        Assert.Contains("\nexpect pref get \"kept day\" int => 20250101\n# day holds the date it was written: 20260102 in the recorded play\n", script);
        Assert.Contains("\nexpect get Tally.count => 4\n", script);
        Assert.Contains("\n# Labels left out, as they tell the time:\n#   clock\nexpect label steady => \"ready\"\n", script);
        // The object go has no label, and its own name is expected as the button's text.
        Assert.Contains("\n# Buttons left out, as the time enables them:\n#   timed\nexpect button go => \"go\" enabled\n", script);
        Assert.Contains("\n# The withdrawal notices sent carry an id, so they are printed,\n# not compared. The recorded play sent:\n#   \"to=me&id=7\"\nposts\n", script);
    }
}
