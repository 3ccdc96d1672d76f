using System.Numerics;

namespace Brintel.Engine.Tests;

public class KeyboardTests
{
    /// <summary>
    /// A screen of controls, deliberately added out of reading order, and a panel (hidden) with two controls
    /// of its own: "top" (a button high up), "left" and "right" on one row, a world object "coin" between
    /// them and the bottom, "bottom" (a behaviour), and things Tab must pass by: a label, a blocking panel
    /// background, a hidden control and a disabled button.
    /// </summary>
    private static TestGame Screen(out GameObject panel, ReferenceScreen? screen = null)
    {
        GameObject? made = null;
        var game = new TestGame((g, s) =>
        {
            var canvas = s.Add(new GameObject("Hud") { Space = Space.Canvas });
            var world = s.Add(new GameObject("World") { Space = Space.World });
            Control(g, canvas, "bottom", 0, -300, 100, 60);
            Control(g, canvas, "right", 150, 200, 100, 60);
            Control(g, canvas, "left", -150, 190, 100, 60);     // a little lower, still the same row
            Control(g, canvas, "top", 0, 400, 300, 60).AddComponent<Button>();
            var coin = Control(g, world, "coin", 0, 0.5f, 2, 2);  // 48 reference pixels up
            Control(g, canvas, "hidden", 0, 300, 80, 40).SetActive(false);
            Control(g, canvas, "off", 0, 320, 80, 40).AddComponent<Button>().Interactable = false;
            canvas.AddChild(new GameObject("caption") { Size = new(100, 20) });
            canvas.Children[^1].AddComponent<Label>();

            made = new GameObject("Panel") { Size = new(540, 960), ReceivesPointer = true };
            made.AddComponent<Panel>();
            made.AddComponent<Quiet>();   // a behaviour with no pointer callbacks leaves it a panel
            canvas.AddChild(made);
            Control(g, made, "close", 200, 400, 50, 50);
            Control(g, made, "ok", 0, -100, 200, 60);
            made.SetActive(false);
        }, screen);
        panel = made!;
        return game;
    }

    private sealed class Quiet : Behaviour
    {
        protected internal override void Update() { }
    }

    private static GameObject Control(TestGame game, GameObject parent, string name, float x, float y, float w, float h)
    {
        var obj = new GameObject(name) { LocalPosition = new Vector3(x, y, 0), Size = new Vector2(w, h), ReceivesPointer = true };
        parent.AddChild(obj);
        obj.AddComponent<Probe>().Journal = game.Journal;
        return obj;
    }

    /// <summary>The presses, taps and releases since the last call.</summary>
    private static string[] Calls(TestGame game) =>
        game.Journal.Take().Where(e => e.EndsWith(".press") || e.EndsWith(".tap") || e.EndsWith(".release")).ToArray();

    private static string[] Tabs(TestGame game, int count, bool backwards = false)
    {
        var visited = new List<string>();
        for (int i = 0; i < count; i++)
        {
            game.Runtime.Input.FocusNext(backwards);
            game.Frame();
            visited.Add(game.Runtime.Input.Keyboard.Current(game.Scene)?.Name ?? "none");
        }
        return visited.ToArray();
    }

    [Fact]
    public void World_and_canvas_controls_are_read_in_the_order_the_game_s_own_screen_places_them()
    {
        // A camera one unit tall: the coin half a unit up stands 480 reference pixels high, above "top".
        var game = Screen(out _, new ReferenceScreen(540, 960, 1));
        game.Frame();

        Assert.Equal(["coin", "top", "left", "right", "bottom"], Tabs(game, 5));
    }

    [Fact]
    public void Tab_goes_through_the_controls_in_reading_order_and_stays_inside_the_topmost_open_panel()
    {
        var game = Screen(out var panel);
        game.Frame();

        Assert.Equal(["top", "left", "right", "coin", "bottom", "top"], Tabs(game, 6));
        Assert.Equal(["bottom", "coin"], Tabs(game, 2, backwards: true));
        Assert.True(game.Runtime.Input.Keyboard.RingShown);

        panel.SetActive(true);
        Assert.Null(game.Runtime.Input.Keyboard.Current(game.Scene)); // the focus under the panel is not drawn
        Assert.Equal(["close", "ok", "close"], Tabs(game, 3));

        panel.SetActive(false);
        Assert.Equal(["top"], Tabs(game, 1));
    }

    [Fact]
    public void Coming_into_a_panel_the_keyboard_starts_on_its_default_control_and_goes_on_in_reading_order()
    {
        var game = Screen(out var panel);
        var ok = panel.Children.Single(c => c.Name == "ok");
        panel.GetComponent<Panel>()!.DefaultControl = ok;
        game.Frame();
        Assert.Equal(["top", "left"], Tabs(game, 2));

        // Opened above the focus, the first Tab lands on the default and the next ones go on. Opened again
        // (the focus was inside it when it closed), it is come into afresh, with Shift+Tab too.
        panel.SetActive(true);
        Assert.Same(ok, game.Runtime.Input.Keyboard.DefaultControl(game.Scene));
        Assert.Equal(["ok", "close", "ok"], Tabs(game, 3));
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(["ok", "close"], Tabs(game, 2, backwards: true));

        // A default that cannot take keys now, or lies outside the panel, is passed over: the usual end.
        // (The pointer puts the focus under the panel again first.)
        ok.SetActive(false);
        game.Host.Tap(game.Scene.Find("left")!);
        Assert.Null(game.Runtime.Input.Keyboard.DefaultControl(game.Scene));
        Assert.Equal(["close"], Tabs(game, 1));
        ok.SetActive(true);
        panel.GetComponent<Panel>()!.DefaultControl = game.Scene.Find("bottom");
        game.Host.Tap(game.Scene.Find("left")!);
        Assert.Equal(["close"], Tabs(game, 1));
    }

    [Fact]
    public void Enter_in_a_freshly_opened_panel_acts_on_its_default_until_a_control_there_is_focused()
    {
        var game = Screen(out var panel);
        var input = game.Runtime.Input;
        var ok = panel.Children.Single(c => c.Name == "ok");
        panel.GetComponent<Panel>()!.DefaultControl = ok;
        game.Frame();
        Tabs(game, 1);                       // the focus on "top", under the panel about to open
        panel.SetActive(true);
        game.Journal.Take();
        void Key(ActivationKey key)
        {
            input.ActivationDown(key);
            input.ActivationUp(key);
            game.Frame();
        }

        Key(ActivationKey.Space);            // Space is no way to a default: it acts on a focus only
        Assert.Empty(Calls(game));
        Key(ActivationKey.Enter);
        Assert.Equal(["ok.press", "ok.tap", "ok.release"], Calls(game));

        // Once the keyboard is on a control of the panel, Enter acts there.
        Assert.Equal(["ok", "close"], Tabs(game, 2));
        Key(ActivationKey.Enter);
        Assert.Equal(["close.press", "close.tap", "close.release"], Calls(game));

        // A default that takes no keys now is no choice at all, and a panel without one has none.
        panel.SetActive(false);
        panel.SetActive(true);
        ok.SetActive(false);
        Key(ActivationKey.Enter);
        panel.GetComponent<Panel>()!.DefaultControl = null;
        ok.SetActive(true);
        Key(ActivationKey.Enter);
        Assert.Empty(Calls(game));
    }

    [Fact]
    public void A_field_under_a_dialog_gives_Enter_to_the_dialog_s_default()
    {
        var (game, amount, _, cover) = Form();
        var input = game.Runtime.Input;
        var coverOk = cover.Children.Single(c => c.Name == "coverok");
        cover.GetComponent<Panel>()!.DefaultControl = coverOk;
        game.Frame();
        Tabs(game, 1);
        Assert.Same(amount, input.Focused);

        cover.SetActive(true);
        input.ActivationDown(ActivationKey.Enter);
        input.ActivationUp(ActivationKey.Enter);
        game.Frame();
        Assert.Equal(["coverok.press", "coverok.tap", "coverok.release"], Calls(game));
    }

    [Fact]
    public void Enter_and_Space_press_on_the_way_down_and_tap_and_release_on_the_way_up_once_per_physical_press()
    {
        var game = Screen(out _);
        var input = game.Runtime.Input;
        int clicks = 0;
        game.Scene.Find("top")!.GetComponent<Button>()!.Bind(() => clicks++);
        game.Frame();
        Tabs(game, 1);
        game.Journal.Take();

        foreach (var key in new[] { ActivationKey.Enter, ActivationKey.Space })
        {
            input.PointerAt(new Vector2(120, -40));   // where an earlier click was
            input.ActivationDown(key);
            game.Frame();
            Assert.Equal(["top.press"], Calls(game));
            Assert.Null(input.PressPoint);            // a key's click rises from no point of the pointer's
            input.ActivationDown(key);             // a second down while held (a repeat) presses nothing more
            input.ActivationDown(key == ActivationKey.Enter ? ActivationKey.Space : ActivationKey.Enter);
            input.ActivationUp(key == ActivationKey.Enter ? ActivationKey.Space : ActivationKey.Enter);
            game.Frame();
            Assert.Empty(Calls(game));
            input.ActivationUp(key);
            game.Frame();
            Assert.Equal(["top.tap", "top.release"], Calls(game));
        }
        Assert.Equal(2, clicks);

        // Down and up within one frame are a whole click, as a quick click is.
        input.ActivationDown(ActivationKey.Enter);
        input.ActivationUp(ActivationKey.Enter);
        game.Frame();
        Assert.Equal(["top.press", "top.tap", "top.release"], Calls(game));
    }

    [Fact]
    public void A_pointer_press_moves_the_focus_there_and_hides_the_ring_and_keys_without_a_focus_do_nothing()
    {
        var game = Screen(out _);
        var input = game.Runtime.Input;
        game.Frame();
        input.ActivationDown(ActivationKey.Enter);
        input.ActivationUp(ActivationKey.Enter);
        game.Frame();
        Assert.Empty(Calls(game));

        game.Host.Tap(game.Scene.Find("right")!);
        Assert.False(input.Keyboard.RingShown);
        Assert.Equal(["coin"], Tabs(game, 1));
        Assert.True(input.Keyboard.RingShown);

        // The pointer and a key never share a press: the key waits until the pointer lets go.
        game.Journal.Take();
        input.PointerDown(game.Scene.Find("left")!);
        input.ActivationDown(ActivationKey.Enter);
        input.ActivationUp(ActivationKey.Enter);
        input.PointerUp(game.Scene.Find("left"));
        game.Frame();
        Assert.Equal(["left.press", "left.tap", "left.release"], Calls(game));
    }

    /// <summary>A form: two fields whose main control is "send", on a screen with a cover that can open above it.</summary>
    private static (TestGame Game, InputField Amount, InputField Secret, GameObject Cover) Form()
    {
        InputField amount = null!, secret = null!;
        GameObject cover = null!;
        var game = new TestGame((g, s) =>
        {
            var canvas = s.Add(new GameObject("Form") { Space = Space.Canvas });
            var send = Control(g, canvas, "send", 0, -100, 200, 60);
            GameObject Field(string name, float y)
            {
                var obj = new GameObject(name) { LocalPosition = new Vector3(0, y, 0), Size = new(300, 50), ReceivesPointer = true };
                canvas.AddChild(obj);
                var f = obj.AddComponent<InputField>();
                f.SubmitControl = send;
                return obj;
            }
            amount = Field("amount", 100).GetComponent<InputField>()!;
            secret = Field("secret", 0).GetComponent<InputField>()!;
            secret.Masked = true;
            cover = new GameObject("cover") { Size = new(540, 960), ReceivesPointer = true };
            cover.AddComponent<Panel>();
            canvas.AddChild(cover);
            Control(g, cover, "coverok", 0, 0, 100, 50);
            cover.SetActive(false);
        });
        return (game, amount, secret, cover);
    }

    [Fact]
    public void In_a_field_Tab_moves_on_Space_types_and_Enter_acts_on_the_main_control_unless_a_panel_covers_the_form()
    {
        var (game, amount, secret, cover) = Form();
        var input = game.Runtime.Input;
        game.Frame();

        Assert.Equal(["amount"], Tabs(game, 1));
        Assert.Same(amount, input.Focused);
        input.TypeText("12");
        input.ActivationDown(ActivationKey.Space);  // the space itself arrives as text; the key presses nothing
        input.ActivationUp(ActivationKey.Space);
        input.TypeText(" ");
        game.Frame();
        Assert.Equal("12 ", amount.Text);
        Assert.Empty(Calls(game));

        Assert.Equal(["secret"], Tabs(game, 1));
        Assert.Same(secret, input.Focused);
        input.ActivationDown(ActivationKey.Enter);
        input.ActivationUp(ActivationKey.Enter);
        game.Frame();
        Assert.Equal(["send.press", "send.tap", "send.release"], Calls(game));
        Assert.Same(secret, input.Focused); // submitting leaves the typing where it was

        cover.SetActive(true);
        input.ActivationDown(ActivationKey.Enter);
        input.ActivationUp(ActivationKey.Enter);
        game.Frame();
        Assert.Empty(Calls(game));

        // Tab into the cover's control: the typing leaves the field.
        Assert.Equal(["coverok"], Tabs(game, 1));
        Assert.Null(input.Focused);
    }

    private const string Smile = "\U0001F600";
    private const string Family = "\U0001F468\u200D\U0001F469\u200D\U0001F467"; // three people joined: one character

    public static TheoryData<string, string, int, string, int, string> Edits => new()
    {
        // start text, keys (one letter each), limit, then the text, the caret and the selection after them
        { "abc", "H", 0, "abc", 0, "" },
        { "abc", "HR", 0, "abc", 1, "" },
        { "abc", "LL", 0, "abc", 1, "" },
        { "a" + Smile + "b", "LL", 0, "a" + Smile + "b", 1, "" },     // the pair is one step
        { "a" + Family + "b", "LL", 0, "a" + Family + "b", 1, "" },   // so is an emoji sequence
        { "xe\u0301", "<", 0, "xe\u0301", 1, "e\u0301" },          // and a letter with its mark
        { "xe\u0301", "B", 0, "x", 1, "" },
        { "a" + Family, "HRD", 0, "a", 1, "" },
        { "abc", "HD", 0, "bc", 0, "" },
        { "abc", "LB", 0, "ac", 1, "" },
        { "abc", "E<<", 0, "abc", 1, "bc" },                           // Shift+Left twice from the end
        { "abc", "A", 0, "abc", 3, "abc" },
        { "abc", "AL", 0, "abc", 0, "" },                              // an arrow ends the selection at its side
        { "abc", "AR", 0, "abc", 3, "" },
        { "abc", "AB", 0, "", 0, "" },
        { "abc", "<<D", 0, "a", 1, "" },
        { "abc", "Hxy", 0, "xyabc", 2, "" },                           // typing goes in at the caret
        { "abc", "<<xy", 0, "axy", 3, "" },                            // and replaces the selection
        { "abc", "Ax12345", 3, "x12", 3, "" },                         // the limit counts what the selection frees
        { "abc", "Lx", 3, "abc", 2, "" },                              // a full field takes nothing more
        { "ab", "H" + Smile, 3, "ab", 0, "" },                         // a pair that does not fit whole stays out
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Editing_keys_move_the_caret_and_selection_and_typing_replaces_the_selection(
        string start, string keys, int limit, string text, int caret, string selected)
    {
        var (game, amount, _, _) = Form();
        var input = game.Runtime.Input;
        amount.CharacterLimit = limit;
        amount.SetText(start);
        game.Host.Tap(amount.GameObject);
        for (int i = 0; i < keys.Length; i++)
        {
            char k = keys[i];
            switch (k)
            {
                case 'H': input.EditField(FieldKey.Home); break;
                case 'E': input.EditField(FieldKey.End); break;
                case 'L': input.EditField(FieldKey.Left); break;
                case 'R': input.EditField(FieldKey.Right); break;
                case '<': input.EditField(FieldKey.Left, extend: true); break;
                case 'D': input.EditField(FieldKey.Delete); break;
                case 'B': input.Backspace(); break;
                case 'A': input.EditField(FieldKey.SelectAll); break;
                default:
                    int n = char.IsHighSurrogate(k) ? 2 : 1;
                    input.TypeText(keys.Substring(i, n));
                    i += n - 1;
                    break;
            }
        }
        game.Frame();

        Assert.Equal((text, caret, selected), (amount.Text, amount.Caret, amount.SelectedText));
    }

    [Fact]
    public void Copy_and_cut_hand_the_selection_to_the_clipboard_but_never_a_secret()
    {
        var (game, amount, secret, _) = Form();
        var input = game.Runtime.Input;
        var clipboard = new List<string>();
        input.Copied += clipboard.Add;
        var edits = new List<string>();
        amount.OnEdit(() => edits.Add(amount.Text));
        amount.SetText("1234");
        secret.SetText("hunter2");

        game.Host.Tap(amount.GameObject);
        input.EditField(FieldKey.Copy);                    // nothing selected: nothing copied
        input.EditField(FieldKey.Left, extend: true);
        input.EditField(FieldKey.Copy);
        input.EditField(FieldKey.SelectAll);
        input.EditField(FieldKey.Cut);
        game.Frame();
        Assert.Equal(["4", "1234"], clipboard);
        Assert.Equal([""], edits);

        game.Host.Tap(secret.GameObject);
        input.EditField(FieldKey.SelectAll);
        input.EditField(FieldKey.Copy);
        input.EditField(FieldKey.Cut);
        game.Frame();
        Assert.Equal(["4", "1234"], clipboard);
        Assert.Equal("hunter2", secret.Text);
        Assert.Equal(7, secret.DisplayIndex(secret.Caret));
    }
}
