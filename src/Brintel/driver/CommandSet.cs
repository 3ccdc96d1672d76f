/*
 * Carries out a driver script one line at a time against the session's headless game. Run sends a
 * parsed line down one of four paths: into an open together block, to an expect check, to a query
 * whose answer is printed, or to an action. Queries return text through TryQuery, which expect
 * shares, so a printed answer and a compared one have the same form. Lines that name an object go
 * through the target resolver on the active scene, and Running guards them against a game that has
 * quit. A line that cannot be carried out throws LineFailure. The one state kept here between
 * lines is the open together block; the rest lives in the session.
 */
using System.Globalization;
using Brintel.Engine;

namespace Brintel.Driver;

/// <summary>The driver's commands: actions that play the game, and queries that print what it shows.</summary>
internal sealed class CommandSet(DriverSession session, Classes classes, TextWriter output)
{
    private const double DefaultSettleSeconds = 10;
    private readonly TargetResolver targets = new(classes);

    // The input of the coming frame while the lines between together and end are read.
    private FrameInputs? gathering;

    /// <summary>True between a together line and its end.</summary>
    public bool Gathering => gathering != null;

    /// <summary>Carries out one script line; throws <see cref="LineFailure"/> when it cannot.</summary>
    public void Run(string raw)
    {
        var line = ScriptLine.Parse(raw);
        if (line.IsBlank) return;
        // The order matters: an open block takes the line first, so queries and expect are refused
        // until its end. TryQuery comes before Act because pref belongs to both: 'pref get' is
        // answered there, and any other pref line falls through to Act.
        if (gathering != null) Gather(gathering, line);
        else if (line.Command == "expect") Expect(line);
        else if (TryQuery(line, out string value)) output.Write(line.Text + " => " + value + "\n");
        else Act(line);
        // A frame run by this line may have made the game quit with a store that did not reach
        // storage; this makes that same line fail. A blank line returns earlier and skips the
        // check.
        session.CheckQuit();
    }

    private void Expect(ScriptLine line)
    {
        string args = line.Arguments;
        int arrow = ScriptLine.Arrow(args);
        if (arrow < 0) throw new LineFailure("expect needs QUERY => VALUE");
        var query = ScriptLine.Parse(args[..arrow]);
        // The + 2 steps over the two characters of the arrow. For 'quits => 1' the arrow is at 6,
        // so the query is 'quits ' and the wanted value is ' 1', trimmed to '1'.
        string wanted = args[(arrow + 2)..].Trim();
        if (query.IsBlank) throw new LineFailure("expect needs a query before =>");
        // An action is refused without being run, since TryQuery returns false for it before doing
        // anything: 'expect frame 3 => x' moves no frame.
        if (query.Command == "expect" || !TryQuery(query, out string actual))
            throw new LineFailure($"expect: '{query.Text}' is not a query");
        // The comparison is of exact text, so a wanted value must be written just as the query
        // prints it. The query has been answered by now, so what log, audio, opened or posts gave
        // is taken even when the check fails.
        if (actual != wanted) throw new LineFailure($"expected {query.Text} => {wanted}, got {actual}");
    }

    /// <summary>
    /// Gives false, with an empty value, for a command that is no query; a query that cannot be
    /// answered throws instead. Queries resolve their target with everyObject true, while actions
    /// pass false.
    /// </summary>
    private bool TryQuery(ScriptLine line, out string value)
    {
        var args = line.Args();
        switch (line.Command)
        {
            // Matches only with the verb get, which this test reads off the cursor, so PrefGet
            // starts at the key.
            case "pref" when args.TryWord() == "get":
                value = PrefGet(args);
                return true;
            case "get":
                value = Get(args.Rest());
                return true;
            case "label":
            {
                var obj = Object(args.Rest(), everyObject: true);
                value = Json.String((obj.GetComponent<Label>() ?? throw new LineFailure($"{obj.Path} has no label")).Text);
                return true;
            }
            case "state":
                value = ValueText.SceneObject(Object(args.Rest(), everyObject: true));
                return true;
            case "button":
            {
                var obj = Object(args.Rest(), everyObject: true);
                value = ValueText.Of(obj.GetComponent<Button>() ?? throw new LineFailure($"{obj.Path} has no button"));
                return true;
            }
            case "log":
                // Surplus arguments are checked before the lines are taken, so a mistyped query
                // does not use them up. The same order holds for audio, opened and posts.
                args.End();
                value = Json.Array(session.TakeLog());
                return true;
            case "audio":
                args.End();
                value = Json.Array(session.TakeAudio());
                return true;
            case "opened":
                args.End();
                value = Json.Array(session.TakeOpened());
                return true;
            case "posts":
                args.End();
                value = Json.Array(session.TakePosts());
                return true;
            case "quits":
                args.End();
                // Counts over the whole session: the requests of games before a restart plus those
                // of the present one.
                value = session.Quits.ToString(CultureInfo.InvariantCulture);
                return true;
            default:
                value = "";
                return false;
        }
    }

    private void Act(ScriptLine line)
    {
        var args = line.Args();
        switch (line.Command)
        {
            case "frame":
            {
                string? count = args.TryWord();
                args.End();
                int n = 1;
                // NumberStyles.None admits digits alone, so '-1', '+3' and '1.5' fail, as does a
                // number too large for an int. Without a count one frame runs; 0 is passed on as
                // it is.
                if (count != null && (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out n)))
                    throw new LineFailure($"frame takes a whole number of frames, not '{count}'");
                Running().Frame(n);
                break;
            }
            case "dt":
            {
                float dt = Seconds(args.Word("a frame time in seconds"), "dt");
                args.End();
                // Seconds lets 0 through, which advance and settle accept, so a frame time needs
                // this check of its own. The value is set on the present host; a restart makes a
                // new host and does not copy it.
                if (dt <= 0) throw new LineFailure("dt must be more than 0 seconds");
                session.Host.FrameTime = dt;
                break;
            }
            case "advance":
            {
                float seconds = Seconds(args.Word("a number of seconds"), "advance");
                args.End();
                Running().Advance(seconds);
                break;
            }
            case "settle":
            {
                string? text = args.TryWord();
                args.End();
                double seconds = text == null ? DefaultSettleSeconds : Seconds(text, "settle");
                // False means the time ran out with background work still pending, and that fails
                // the line.
                if (!Running().Settle(TimeSpan.FromSeconds(seconds)))
                    throw new LineFailure($"the game still waits for background work after {ValueText.Double(seconds)} s");
                break;
            }
            case "tap":
                Running().Tap(Object(args.Rest(), everyObject: false));
                break;
            case "press":
                Running().Press(Object(args.Rest(), everyObject: false));
                break;
            case "release":
                Running().Release(Outside(args));
                break;
            case "back":
                args.End();
                Running().Back();
                break;
            case "type":
            {
                var (field, text) = Typing(args);
                field.SetTextAsPlayer(text);
                break;
            }
            case "together":
                args.End();
                // Called for its check alone: a game that has ended fails here, before a block is
                // opened, and not at its end line.
                Running();
                gathering = new FrameInputs();
                break;
            case "end":
                // While a block is open Run hands its lines to Gather, so an end that arrives here
                // has no block to close.
                throw new LineFailure("end without together");
            case "pref":
                PrefSet(line);
                break;
            case "set":
                Set(args);
                break;
            case "restart":
                args.End();
                session.Restart();
                break;
            case "shot":
            {
                string file = args.Word("FILE [WIDTHxHEIGHT]");
                string? size = args.TryWord();
                args.End();
                var shown = size == null ? ((int, int)?)null : FrameShot.Size(size);
                // The runtime still exists after the game has quit, so this check is what refuses
                // a shot then.
                Running();
                if (session.Shoot(file, shown) is { } problem) throw new LineFailure($"shot: {file} cannot be written: {problem}");
                break;
            }
            default:
                throw new LineFailure($"unknown command '{line.Command}'");
        }
    }

    // A line between together and end: the input it names joins the frame's, which runs at end.
    private void Gather(FrameInputs inputs, ScriptLine line)
    {
        var args = line.Args();
        switch (line.Command)
        {
            case "press":
                inputs.Press(Object(args.Rest(), everyObject: false));
                break;
            case "tap":
                inputs.Press(Object(args.Rest(), everyObject: false));
                // A tap is a press and a release inside the object, both joined to the same frame.
                inputs.Release(outside: false);
                break;
            case "release":
                inputs.Release(Outside(args));
                break;
            case "back":
                args.End();
                inputs.Back();
                break;
            case "type":
            {
                var (field, text) = Typing(args);
                inputs.Type(field, text);
                break;
            }
            case "end":
                args.End();
                // Cleared before the frame runs, so that a failure in it does not leave later
                // lines being gathered. A line that fails earlier in the block leaves it open,
                // with the inputs read so far.
                gathering = null;
                inputs.Run(Running());
                break;
            default:
                throw new LineFailure($"between together and end go only press, release, tap, back and type, not '{line.Command}'");
        }
    }

    private static bool Outside(ArgumentCursor args)
    {
        string? where = args.TryWord();
        args.End();
        if (where is not (null or "outside")) throw new LineFailure($"release takes nothing or 'outside', not '{where}'");
        return where != null;
    }

    private (InputField Field, string Text) Typing(ArgumentCursor args)
    {
        // The target is a single word here, where press and tap use the whole rest of the line,
        // because the text to type follows it.
        var obj = Object(args.Word("a target and the text"), everyObject: false);
        string text = args.RawRest();
        var field = obj.GetComponent<InputField>() ?? throw new LineFailure($"{obj.Path} has no input field");
        // Checked when the line is read. In a together block that is before the block's frame
        // runs, so a field that an earlier line of the block would enable is still refused.
        if (!field.Interactable) throw new LineFailure($"the input field {obj.Path} takes no typing now");
        return (field, text);
    }

    private string PrefGet(ArgumentCursor args)
    {
        string key = args.Word("a key");
        bool integer = TypeWord(args, "pref get KEY [int]");
        return integer
            ? session.Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture)
            : ValueText.Float(session.Prefs.GetFloat(key));
    }

    private void PrefSet(ScriptLine line)
    {
        // Reads the arguments from the verb on, and refuses a pref line whose verb is missing or
        // neither get nor set.
        var args = line.Args();
        string? verb = args.TryWord();
        if (verb != "set") throw new LineFailure("pref takes 'set KEY [int] VALUE' or 'get KEY [int]'");
        string key = args.Word("a key and a value");
        string first = args.Word("a value");
        string? second = args.TryWord();
        args.End();
        // The number of words decides the type: 'pref set k 3' stores the float 3, 'pref set k int
        // 3' the whole number 3.
        if (second == null)
        {
            if (!float.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
                throw new LineFailure($"'{first}' is not a number");
            session.Prefs.SetFloat(key, f);
        }
        else
        {
            if (first != "int") throw new LineFailure("pref set takes KEY VALUE or KEY int VALUE");
            if (!int.TryParse(second, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i))
                throw new LineFailure($"'{second}' is not a whole number");
            session.Prefs.SetInt(key, i);
        }
    }

    private static bool TypeWord(ArgumentCursor args, string usage)
    {
        string? type = args.TryWord();
        args.End();
        return type switch
        {
            null => false,
            "int" => true,
            _ => throw new LineFailure($"expected {usage}, not '{type}'"),
        };
    }

    private string Get(string expression)
    {
        var (owner, memberName) = Member(expression, "get");
        // A process-wide value is read with no instance, so neither a target nor a scene is looked
        // up.
        if (owner.IsStatic)
            return ValueText.Of(Members.Read(StaticMember(owner.ClassName, memberName), null));
        var component = Component(owner.Target!, everyObject: true);
        return ValueText.Of(Members.Read(InstanceMember(component, memberName), component));
    }

    private void Set(ArgumentCursor args)
    {
        var (owner, memberName) = Member(args.Word("TARGET@Class.FIELD VALUE"), "set");
        // The value is all that follows the first word, so it may hold spaces.
        string value = args.Rest();
        if (owner.IsStatic)
        {
            Members.Write(StaticMember(owner.ClassName, memberName), null, value);
            return;
        }
        var component = Component(owner.Target!, everyObject: false);
        Members.Write(InstanceMember(component, memberName), component, value);
    }

    private static System.Reflection.MemberInfo InstanceMember(Component component, string memberName)
    {
        // The search starts from the component's actual class, which may derive from the class the
        // script named.
        var type = component.GetType();
        if (Members.Find(type, memberName, isStatic: false) is { } member) return member;
        // Only for the message: a static member of the same name means the script should have
        // written Class.FIELD.
        string hint = Members.Find(type, memberName, isStatic: true) != null
            ? $" ({memberName} is process-wide: {type.Name}.{memberName})"
            : "";
        throw new LineFailure($"{type.Name} has no field {memberName}{hint}");
    }

    private sealed record Owner(Target? Target, string ClassName)
    {
        public bool IsStatic => Target == null;
    }

    // "TARGET@Class.FIELD", "@Class.FIELD" or "Class.FIELD" (a process-wide value).
    private static (Owner Owner, string Member) Member(string expression, string command)
    {
        int dot = expression.LastIndexOf('.');
        if (dot <= 0 || dot == expression.Length - 1)
            throw new LineFailure($"{command} needs TARGET@Class.FIELD or Class.FIELD, not '{expression}'");
        string owner = expression[..dot], member = expression[(dot + 1)..];
        if (!owner.Contains('@')) return (new Owner(null, owner), member);
        var target = Target.Parse(owner);
        return (new Owner(target, target.ClassName!), member);
    }

    private System.Reflection.MemberInfo StaticMember(string className, string memberName)
    {
        var types = classes.Named(className);
        if (types.Count == 0) throw new LineFailure($"no class named {className}");
        // Several classes may share a simple name. Those without the member drop out, so the name
        // is ambiguous only when two or more of them have it.
        var found = types.Select(t => (Type: t, Member: Members.Find(t, memberName, isStatic: true)))
            .Where(m => m.Member != null).ToArray();
        return found.Length switch
        {
            1 => found[0].Member!,
            0 => throw new LineFailure($"{className} has no process-wide field {memberName}"),
            _ => throw new LineFailure($"{found.Length} classes named {className} have {memberName}: {string.Join(", ", found.Select(f => f.Type.FullName))}"),
        };
    }

    private Component Component(Target target, bool everyObject)
    {
        var resolved = targets.Resolve(Scene(), target, everyObject);
        // Get and Set pass only targets written with '@', and rely on the resolver to give the
        // component of the class named there.
        return resolved.Component!;
    }

    private GameObject Object(string text, bool everyObject) => targets.Resolve(Scene(), Target.Parse(text), everyObject).Object;

    private Scene Scene()
    {
        // Comes first so that an ended game is reported as ended, whatever has become of its
        // scene.
        Running();
        return session.Runtime.ActiveScene ?? throw new LineFailure("no scene is loaded");
    }

    // Lines that run a frame or touch the scene need a game that has not ended.
    private HeadlessHost Running() => session.Ended
        ? throw new LineFailure("the game has ended (it asked to quit); only restart, pref, log, audio, opened, posts and quits work now")
        : session.Host;

    /// <summary>
    /// Accepts 0 and finite positive numbers with a point as the decimal sign in every locale.
    /// Negative numbers, NaN and values that overflow to infinity, such as 1e39, fail the line.
    /// </summary>
    private static float Seconds(string text, string command) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && float.IsFinite(s) && s >= 0
            ? s
            : throw new LineFailure($"{command} takes a number of seconds, not '{text}'");
}
