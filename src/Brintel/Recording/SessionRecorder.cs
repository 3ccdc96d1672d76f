using System.Globalization;
using Brintel.Driver;
using Brintel.Engine;
using Brintel.Engine.Storage;

namespace Brintel.Recording;

/// <summary>
/// Records a session in the window as a scenario the headless driver replays: the saves it started from,
/// each frame's time step, every press, release, Back key and edit on the object that got it, and at the end
/// the queries that pin the state it ended in. Input is observed where the engine resolves it.
/// <para>
/// A window frame may carry several pointer events, while each of the driver's press, release and back lines
/// runs a frame of its own. Such a frame is replayed as one frame per event: all but the last take a sliver of
/// its time step and the last the rest, so the timers that fell due in it still run after all of its input.
/// </para>
/// </summary>
public sealed class SessionRecorder : IDisposable
{
    /// <summary>The frame time of the extra frames a frame with several pointer events is replayed as.</summary>
    public const float Sliver = 0.0001f;

    /// <summary>Frames without input are written in runs of at most this much game time.</summary>
    private const double RunSeconds = 0.5;

    /// <summary>Shown for each character typed into a masked field.</summary>
    public const char MaskCharacter = '*';

    private readonly ScriptFile file;
    private readonly Func<IEnumerable<KeyValuePair<string, PreferenceValue>>> saves;
    private readonly Dictionary<string, PreferenceValue> startSaves;
    private readonly List<(string Line, bool RunsFrame)> frameInput = new();
    private GameRuntime? runtime;
    private float frameDt;
    private int runFrames;
    private double runTime;
    private bool finished;

    private SessionRecorder(ScriptFile file, Func<IEnumerable<KeyValuePair<string, PreferenceValue>>> saves)
    {
        this.file = file;
        this.saves = saves;
        startSaves = saves().ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Starts the record before the game runs: the file's heading and the saves as they are now, written as
    /// store lines followed by a restart, so that the replay's game starts from them as a new process does.
    /// Throws the usual IO errors when the file cannot be made.
    /// </summary>
    public static SessionRecorder Start(string path, Func<IEnumerable<KeyValuePair<string, PreferenceValue>>> saves,
        AppSettings settings)
    {
        var file = ScriptFile.Create(path);
        foreach (var line in Heading(settings)) file.Line(line);
        file.Line("# The saves the session started from:");
        foreach (var line in SaveLines(saves(), (key, value) => $"pref set {key} {value}", (key, value) => $"pref set {key} int {value}"))
            file.Line(line);
        file.Line("restart");
        file.Line("# The session:");
        return new SessionRecorder(file, saves);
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

    private static IEnumerable<string> Heading(AppSettings settings)
    {
        yield return $"# A session of Brintel recorded in the window, started {DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC.";
        yield return "# Replay it with: brintel --headless --script THIS-FILE";
        yield return $"# It was recorded with --site {settings.Game.SiteAddress} --search {settings.Game.SearchAddress}. A replay sends its";
        yield return "# withdrawal notices to the --site it is given (by default the operator's): give a server of your own.";
        yield return "# Not repeated by the replay: the wall clock (the login time, the receipt's date, whether a daily reward";
        yield return "# waits), the player's id (the replay signs in anew), the server's answers (they reach only the debug";
        yield return "# log) and when background work completes.";
        yield return $"# Text typed into a masked field (a password) is written as one {MaskCharacter} per character: what was typed there";
        yield return "# is not in this file.";
        yield return "# Frames without input are written in runs: their mean frame time, then how many.";
    }

    // Store keys in order, floats in their shortest round-trip form; a key the driver cannot spell is named in a comment.
    private static IEnumerable<string> SaveLines(IEnumerable<KeyValuePair<string, PreferenceValue>> entries,
        Func<string, string, string> floatLine, Func<string, string, string> intLine)
    {
        foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (key.Length == 0 || key.Any(char.IsWhiteSpace) || key[0] == '"')
                yield return $"# (left out: the key {Json.String(key)}, which a script cannot spell)";
            else if (value.IsInt)
                yield return intLine(key, value.Int.ToString(CultureInfo.InvariantCulture));
            else
                yield return floatLine(key, ValueText.Float(value.Float));
        }
    }

    /// <summary>Called by the host before each frame with the frame's time step.</summary>
    public void BeginFrame(float dt) => frameDt = dt;

    /// <summary>Called by the host after each frame. A frame without input allocates nothing.</summary>
    public void EndFrame()
    {
        if (frameInput.Count == 0)
        {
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
        file.Frames((float)(runTime / runFrames), runFrames);
        runFrames = 0;
        runTime = 0;
    }

    // One replayed frame per press, release and Back key; typed text runs no frame, so a frame whose input
    // ends with typing gets a plain frame at its end.
    private void WriteInputFrame()
    {
        bool endsWithFrame = frameInput[^1].RunsFrame;
        int frames = frameInput.Count(i => i.RunsFrame) + (endsWithFrame ? 0 : 1);
        float sliver = frameDt > Sliver * frames ? Sliver : frameDt / frames;
        float last = frames == 1 ? frameDt : frameDt - sliver * (frames - 1);
        int ran = 0;
        foreach (var (line, runsFrame) in frameInput)
        {
            if (runsFrame) file.Frames(++ran == frames ? last : sliver, 0);
            file.Line(line);
        }
        if (!endsWithFrame) file.Frames(last, 1);
    }

    /// <summary>
    /// Ends the record with the queries that pin the state the session ended in: every stored value, and
    /// unless the game quit (after which a replay can ask only for saves and notices) the in-memory totals and
    /// the text of every label a replay can repeat.
    /// </summary>
    public void Finish()
    {
        if (finished) return;
        EndRun();
        finished = true;
        file.Line("# The state the session ended in:");
        // A date the session wrote is the replay's own date there, so it is named rather than compared.
        var end = saves().ToArray();
        var dated = end.Where(e => Unrepeatable.DateKeys.Contains(e.Key)
                                   && !(startSaves.TryGetValue(e.Key, out var before) && before == e.Value)).ToArray();
        foreach (var line in SaveLines(end.Except(dated), (key, value) => $"expect pref get {key} => {value}", (key, value) => $"expect pref get {key} int => {value}"))
            file.Line(line);
        foreach (var line in SaveLines(dated, (key, value) => $"# {key} holds the date it was written: {value} in the recorded play", (key, value) => $"# {key} holds the date it was written: {value} in the recorded play"))
            file.Line(line);
        if (runtime is { HasQuit: false, ActiveScene: { } scene })
        {
            file.Line($"expect get DBManager.score => {Enemy.DBManager.score.ToString(CultureInfo.InvariantCulture)}");
            file.Line($"expect get DBManager.valid => {Enemy.DBManager.valid.ToString(CultureInfo.InvariantCulture)}");
            file.Line($"# Labels left out, as {Unrepeatable.WhyLabels}:");
            var unrepeatable = Unrepeatable.Labels(scene);
            foreach (var obj in scene.AllObjects().Where(o => !o.IsDestroyed && !o.IsDestroyPending))
            {
                if (obj.GetComponent<Label>() is not { } label) continue;
                string? name = TargetNames.For(obj, everyObject: true);
                if (unrepeatable.Contains(label) || name == null) file.Line($"#   {obj.Path}");
                else file.Line($"expect label {name} => {Json.String(label.Text)}");
            }
        }
        else if (runtime is { HasQuit: true })
        {
            file.Line("# The game quit: after that a replay answers only for the saves, the notices and the quits.");
        }
        Notices();
        if (runtime != null) file.Line($"expect quits => {runtime.QuitRequests.ToString(CultureInfo.InvariantCulture)}");
    }

    private void Notices()
    {
        var sent = runtime?.Services.Find<Brintel.Game.Services.PostedNotices>()?.All ?? [];
        if (sent.Count == 0)
        {
            file.Line("expect posts => []");
            return;
        }
        file.Line("# The withdrawal notices sent carry the player's id, which a replay gets anew, so they are printed,");
        file.Line("# not compared. The recorded play sent:");
        foreach (var body in sent) file.Line("#   " + Json.String(body));
        file.Line("posts");
    }

    private void OnPress(GameObject target)
    {
        if (finished) return;
        string? name = TargetNames.For(target, everyObject: false);
        frameInput.Add(name == null
            ? ($"# a press on {target.Path}, which no target can name", false)
            : ($"press {name}", true));
    }

    private void OnPointerUp(GameObject pressed, bool overIt)
    {
        if (finished) return;
        frameInput.Add((overIt ? "release" : "release outside", true));
    }

    private void OnBack()
    {
        if (finished) return;
        frameInput.Add(("back", true));
    }

    private void OnEdit(InputField field)
    {
        if (finished) return;
        string? name = TargetNames.For(field.GameObject, everyObject: false);
        if (name == null)
        {
            frameInput.Add(($"# an edit of {field.GameObject.Path}, which no target can name", false));
            return;
        }
        string text = field.Masked ? new string(MaskCharacter, MaskedLength(field.Text)) : field.Text;
        frameInput.Add(($"type {name} {text}", false));
    }

    // As many placeholders as the field shows dots.
    private static int MaskedLength(string text) => StringInfo.ParseCombiningCharacters(text).Length;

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
