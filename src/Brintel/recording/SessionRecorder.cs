using System.Globalization;
using System.Text;
using Brintel.Driver;
using Brintel.Engine;
using Brintel.Engine.Storage;

namespace Brintel.Recording;

/// <summary>
/// Records a session in the window as a scenario the headless driver replays: the saves it started from,
/// each frame's time step, every press, release, Back key and edit on the object that got it, and at the end
/// the queries that pin the state it ended in. Input is observed where the engine resolves it.
/// <para>
/// Every window frame is one frame of the replay, with its own time step. A frame with one press, release or
/// Back key is written as that line; one with more input, or with typing, as a together block, which the
/// driver queues in order before one frame as the window did. Its objects are named as the scene stood when
/// the frame began, which is where the driver looks them up.
/// </para>
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>Frames without input and of one time step are written in runs of at most this much game time.</summary>
    private const double RunSeconds = 0.5;

    /// <summary>Written for each 16-bit text unit typed into a masked field: the length the form counts.</summary>
    public const char MaskCharacter = '*';

    /// <summary>How wide the heading's comment lines run, at most.</summary>
    private const int HeadingWidth = 104;

    private readonly ScriptFile file;
    private readonly ReplayNotes notes;
    private readonly Func<IEnumerable<KeyValuePair<string, PreferenceValue>>> saves;
    private readonly Dictionary<string, PreferenceValue> startSaves;
    private readonly List<(string Line, bool RunsFrame)> frameInput = new();
    // The objects shown when the frame's first input was resolved, before any of it acted.
    private readonly List<GameObject> shownAtStart = new();
    private GameRuntime? runtime;
    private float frameDt;
    // The run of frames without input being counted: their one time step, how many, how long.
    private float runDt;
    private int runFrames;
    private double runTime;
    private bool finished;

    private SessionRecorder(ScriptFile file, ReplayNotes notes, Func<IEnumerable<KeyValuePair<string, PreferenceValue>>> saves)
    {
        this.file = file;
        this.notes = notes;
        this.saves = saves;
        startSaves = saves().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Starts the record before the game runs: the file's heading and the saves as they are now, written as
    /// store lines followed by a restart, so that the replay's game starts from them as a new process does.
    /// What the replay checks at the end and what it leaves out are the game's <paramref name="notes"/>.
    /// Throws the usual IO errors when the file cannot be made.
    /// </summary>
    public static SessionRecorder Start(string path, Func<IEnumerable<KeyValuePair<string, PreferenceValue>>> saves,
        AppSettings settings, ReplayNotes notes)
    {
        var file = ScriptFile.Create(path);
        foreach (var line in Heading(settings, notes)) file.Line(line);
        file.Line("# The saves the session started from:");
        foreach (var line in SaveLines(saves(), (key, value) => $"pref set {key} {value}", (key, value) => $"pref set {key} int {value}"))
            file.Line(line);
        file.Line("restart");
        file.Line("# The session:");
        return new SessionRecorder(file, notes, saves);
    }

    /// <summary>Observes the input of the game's runtime from now on.</summary>
    public void Attach(GameRuntime game)
    {
        runtime = game;
        game.Input.PressResolved += OnPress;
        game.Input.PointerUpResolved += OnPointerUp;
        game.Input.BackKeyResolved += OnBack;
        game.Input.FieldEdited += OnEdit;
    }

    private static IEnumerable<string> Heading(AppSettings settings, ReplayNotes notes)
    {
        yield return $"# A session of Brintel recorded in the window, started {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC.";
        yield return "# Replay it with: brintel --headless --script THIS-FILE";
        yield return $"# It was recorded with --site {settings.Game.SiteAddress} --search {settings.Game.SearchAddress}. A replay sends its";
        yield return "# withdrawal notices to the --site it is given (by default the operator's): give a server of your own.";
        string unrepeated = notes.Unrepeated.Length > 0 ? notes.Unrepeated + " and " : "";
        foreach (var line in Comment($"Not repeated by the replay: {unrepeated}when background work completes.", HeadingWidth))
            yield return line;
        yield return $"# Text typed into a masked field (a password) is written as one {MaskCharacter} per 16-bit text unit, the length the";
        yield return "# form counts: what was typed there is not in this file.";
        yield return "# Each frame's time step is written where it changes, then how many frames have it. A frame with more input";
        yield return "# than one press, release or back holds it between together and end, in the order the game took it.";
    }

    // The text as comment lines of at most so many characters, broken between words.
    private static IEnumerable<string> Comment(string text, int width)
    {
        var line = new StringBuilder("#");
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 1 && line.Length + 1 + word.Length > width)
            {
                yield return line.ToString();
                line.Clear().Append('#');
            }
            line.Append(' ').Append(word);
        }
        yield return line.ToString();
    }

    // Store keys in order, each as the driver reads it back (quoted where it is not plain), floats in their
    // shortest round-trip form.
    private static IEnumerable<string> SaveLines(IEnumerable<KeyValuePair<string, PreferenceValue>> entries,
        Func<string, string, string> floatLine, Func<string, string, string> intLine)
    {
        foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            string word = ScriptLine.Word(key);
            yield return value.IsInt
                ? intLine(word, value.Int.ToString(CultureInfo.InvariantCulture))
                : floatLine(word, ValueText.Float(value.Float));
        }
    }

    /// <summary>Called by the host before each frame with the frame's time step.</summary>
    public void BeginFrame(float dt) => frameDt = dt;

    /// <summary>Called by the host after each frame. A frame without input allocates nothing.</summary>
    public void EndFrame()
    {
        if (frameInput.Count == 0)
        {
            // Each frame keeps its own time step: a timer set in a frame is due from that frame's time.
            if (frameDt != runDt) EndRun();
            runDt = frameDt;
            runFrames++;
            runTime += frameDt;
            if (runTime >= RunSeconds) EndRun();
            return;
        }
        EndRun();
        WriteInputFrame();
        frameInput.Clear();
    }

    private void EndRun()
    {
        if (runFrames == 0) return;
        file.Frames(runDt, runFrames);
        runFrames = 0;
        runTime = 0;
    }

    // The frame's time step, then its input: a press, release or back line runs a frame of its own; anything
    // more goes in a together block, which runs all of it in one frame.
    private void WriteInputFrame()
    {
        file.Frames(frameDt, 0);
        if (frameInput is [{ RunsFrame: true } only])
        {
            file.Line(only.Line);
            return;
        }
        file.Line("together");
        foreach (var (line, _) in frameInput) file.Line("  " + line);
        file.Line("end");
    }

    /// <summary>
    /// Ends the record with the queries that pin the state the session ended in: every stored value, and
    /// unless the game quit (after which a replay can ask only for saves and notices) the in-memory totals, the
    /// text of every label and whether every button is enabled, where a replay can repeat them.
    /// </summary>
    public void Finish()
    {
        if (finished) return;
        EndRun();
        finished = true;
        file.Line("# The state the session ended in:");
        // A date the session wrote is the replay's own date there, so it is named rather than compared.
        var end = saves().ToArray();
        var dated = end.Where(e => notes.DateKeys.Contains(e.Key)
                                   && !(startSaves.TryGetValue(e.Key, out var before) && before == e.Value)).ToArray();
        foreach (var line in SaveLines(end.Except(dated), (key, value) => $"expect pref get {key} => {value}", (key, value) => $"expect pref get {key} int => {value}"))
            file.Line(line);
        foreach (var line in SaveLines(dated, (key, value) => $"# {key} holds the date it was written: {value} in the recorded play", (key, value) => $"# {key} holds the date it was written: {value} in the recorded play"))
            file.Line(line);
        if (runtime is { HasQuit: false, ActiveScene: { } scene })
        {
            foreach (var total in notes.Totals) file.Line($"expect get {total.Name} => {ValueText.Of(total.Read())}");
            file.Line($"# Labels left out{Reason(notes.WhyLabels)}:");
            var unrepeatable = notes.Labels(scene).ToHashSet();
            var present = scene.AllObjects().Where(o => !o.IsDestroyed && !o.IsDestroyPending).ToArray();
            foreach (var obj in present)
            {
                if (obj.GetComponent<Label>() is not { } label) continue;
                string? name = TargetNames.For(obj, everyObject: true);
                if (unrepeatable.Contains(label) || name == null) file.Line($"#   {obj.Path}");
                else file.Line($"expect label {name} => {Json.String(label.Text)}");
            }
            file.Line($"# Buttons left out{Reason(notes.WhyButtons)}:");
            var clocked = notes.Buttons(scene).ToHashSet();
            foreach (var obj in present)
            {
                if (obj.GetComponent<Button>() is not { } button) continue;
                string? name = TargetNames.For(obj, everyObject: true);
                if (clocked.Contains(button) || name == null) file.Line($"#   {obj.Path}");
                else file.Line($"expect button {name} => {ValueText.Of(button)}");
            }
        }
        else if (runtime is { HasQuit: true })
        {
            file.Line("# The game quit: after that a replay answers only for the saves, the notices and the quits.");
        }
        Notices();
        if (runtime != null) file.Line($"expect quits => {runtime.QuitRequests.ToString(CultureInfo.InvariantCulture)}");
    }

    private static string Reason(string why) => why.Length > 0 ? ", as " + why : "";

    private void Notices()
    {
        var sent = runtime is { } game ? notes.Sent(game) : [];
        if (sent.Count == 0)
        {
            file.Line("expect posts => []");
            return;
        }
        file.Line($"# The withdrawal notices sent{(notes.WhySent.Length > 0 ? $" {notes.WhySent}, so they" : "")} are printed,");
        file.Line("# not compared. The recorded play sent:");
        foreach (var body in sent) file.Line("#   " + Json.String(body));
        file.Line("posts");
    }

    private void OnPress(GameObject target)
    {
        if (finished) return;
        FirstOfFrame();
        string? name = Name(target);
        frameInput.Add(name == null
            ? ($"# a press on {target.Path}, which no target can name", false)
            : ($"press {name}", true));
    }

    private void OnPointerUp(GameObject pressed, bool overIt)
    {
        if (finished) return;
        FirstOfFrame();
        frameInput.Add((overIt ? "release" : "release outside", true));
    }

    private void OnBack()
    {
        if (finished) return;
        FirstOfFrame();
        frameInput.Add(("back", true));
    }

    // Raised after the edit, so a frame that begins with typing is seen once the field's edit actions ran.
    private void OnEdit(InputField field)
    {
        if (finished) return;
        FirstOfFrame();
        string? name = Name(field.GameObject);
        if (name == null)
        {
            frameInput.Add(($"# an edit of {field.GameObject.Path}, which no target can name", false));
            return;
        }
        // The form checks the length in 16-bit units, as the field's limit counts them.
        string text = field.Masked ? new string(MaskCharacter, field.Text.Length) : field.Text;
        frameInput.Add(($"type {name} {text}", false));
    }

    private void FirstOfFrame()
    {
        if (frameInput.Count > 0) return;
        shownAtStart.Clear();
        if (runtime?.ActiveScene is { } scene) TargetNames.Shown(scene, shownAtStart);
    }

    // The driver looks up the frame's objects before the frame runs, among those shown then; an object that
    // only this frame's input brought up is named as the scene stands now.
    private string? Name(GameObject obj) =>
        shownAtStart.Contains(obj) ? TargetNames.For(obj, shownAtStart) : TargetNames.For(obj, everyObject: false);

    /// <summary>Closes the file; a record that was not finished says where it broke off.</summary>
    public void Dispose()
    {
        if (runtime is { } game)
        {
            game.Input.PressResolved -= OnPress;
            game.Input.PointerUpResolved -= OnPointerUp;
            game.Input.BackKeyResolved -= OnBack;
            game.Input.FieldEdited -= OnEdit;
        }
        if (!finished)
        {
            EndRun();
            file.Line("# The session broke off here (the game stopped on an error).");
        }
        finished = true;
        file.Dispose();
    }

    /// <summary>Why the file could not be written, if it could not.</summary>
    public Exception? Failure => file.Failure;
}
