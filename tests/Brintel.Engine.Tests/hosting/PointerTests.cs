/*
 * Checks which callbacks an object and its behaviours get when it is pressed by pointer or key,
 * and what happens if it is hidden, removed or changed before the release. Tests feed the
 * runtime's input or the host, then compare the probes' journal with an exact list. A held press
 * spans two runs, one for the press and one for the release, so a change can fall between them.
 * Hiding takes effect at once, while removal waits for the frame's end, which explains most
 * differences in the expected lists.
 */
namespace Brintel.Engine.Tests;

public class PointerTests
{
    private static (TestGame Game, Probe A, Probe B) TwoObjects()
    {
        Probe a = null!, b = null!;
        var game = new TestGame((g, s) =>
        {
            a = g.Add(s, "A");
            b = g.Add(s, "B");
        });
        game.Frame();
        game.Journal.Take();
        return (game, a, b);
    }

    /// <summary>
    /// Removes ticks alone; enable, disable and destroy entries remain for the caller to expect or
    /// filter.
    /// </summary>
    private static string[] PointerEntries(IEnumerable<string> entries) => entries.Where(e => !e.EndsWith(".tick")).ToArray();

    [Theory]
    [InlineData("A", new[] { "A.tap", "A.release" })]
    [InlineData("B", new[] { "A.release" })]
    [InlineData("nowhere", new[] { "A.release" })]
    public void The_tap_comes_only_when_the_pointer_comes_up_over_the_pressed_object(string upOver, string[] atPointerUp)
    {
        var (game, a, b) = TwoObjects();

        game.Runtime.Input.PointerDown(a.GameObject);
        var pressFrame = PointerEntries(game.Run());
        game.Runtime.Input.PointerUp(upOver switch { "A" => a.GameObject, "B" => b.GameObject, _ => null });
        var upFrame = PointerEntries(game.Run());

        Assert.Equal(["A.press"], pressFrame);
        Assert.Equal(atPointerUp, upFrame);
    }

    [Fact]
    public void A_press_on_a_hidden_object_does_nothing_and_neither_does_the_release_after_it()
    {
        var (game, a, _) = TwoObjects();
        a.GameObject.SetActive(false);
        game.Journal.Take();

        game.QueueClick(a.GameObject);
        Assert.Equal(["B.tick"], game.Run());
        Assert.Null(game.Runtime.Input.Pressed);
    }

    [Fact]
    public void Every_whole_click_queued_within_one_frame_arrives_in_order()
    {
        var (game, a, b) = TwoObjects();
        game.QueueClick(a.GameObject);
        game.QueueClick(b.GameObject);
        game.QueueClick(a.GameObject);

        Assert.Equal(
            ["A.press", "A.tap", "A.release", "B.press", "B.tap", "B.release", "A.press", "A.tap", "A.release"],
            PointerEntries(game.Run()));
    }

    /// <summary>
    /// Pairs cases[i] with expected[i] and adds each pair once for the pointer and once for the
    /// key, so seven cases give fourteen rows. The two arrays must keep the same order and length,
    /// and the names must match the switch in the test.
    /// </summary>
    public static TheoryData<string, bool, string[]> WhileHeld()
    {
        string[] cases =
        [
            "its panel hidden by another behaviour", "hidden by a timer", "hidden and shown again", "hidden by its own press",
            "hidden by its own tap", "removed", "removed by its own tap",
        ];
        // These lists cover only the frame of the release. A tap needs the object to be shown at
        // that moment, so being hidden and shown again still gives A.tap, A.release, while staying
        // hidden gives A.release alone. A removed object is gone by then and gets nothing.
        string[][] expected =
        [
            ["A.release"], ["A.release"], ["A.tap", "A.release"], ["A.release"],
            ["A.tap"], [], ["A.tap", "A.release"],
        ];
        var data = new TheoryData<string, bool, string[]>();
        for (int i = 0; i < cases.Length; i++)
            foreach (bool byKey in new[] { false, true })
                data.Add(cases[i], byKey, expected[i]);
        return data;
    }

    /// <summary>
    /// "A" (a control inside the panel "P") is held by the pointer or by Enter for a frame in which something
    /// happens to it; then the pointer comes up over it (or the key comes up).
    /// </summary>
    [Theory]
    [MemberData(nameof(WhileHeld))]
    public void The_release_reaches_a_held_object_whatever_hid_it_except_its_own_tap_and_never_a_removed_one(
        string meanwhile, bool byKey, string[] atRelease)
    {
        Probe a = null!, other = null!;
        GameObject panel = null!;
        var game = new TestGame((g, s) =>
        {
            panel = s.Add(new GameObject("P"));
            a = g.Add(panel, "A");
            // The key rows rely on this: a single FocusNext has to land on A for Enter to press
            // it.
            a.GameObject.ReceivesPointer = true;
            other = g.Add(s, "B");
        });
        game.Frame();
        // Does the work in B's next tick and clears the hook first, so it happens once and from
        // outside the held object.
        void Once(Action<Probe> work) => other.WhenTicked = p =>
        {
            p.WhenTicked = null;
            work(p);
        };
        switch (meanwhile)
        {
            case "its panel hidden by another behaviour": Once(_ => panel.SetActive(false)); break;
            // The 0.2 delay falls due within the single frame for which A is held.
            case "hidden by a timer": other.After(0.2f, () => a.GameObject.SetActive(false)); break;
            case "hidden and shown again": Once(_ => { a.GameObject.SetActive(false); a.GameObject.SetActive(true); }); break;
            case "hidden by its own press": a.WhenPressed = p => p.GameObject.SetActive(false); break;
            case "hidden by its own tap": a.WhenTapped = p => p.GameObject.SetActive(false); break;
            case "removed": Once(p => p.Remove(a.GameObject)); break;
            default: a.WhenTapped = p => p.Remove(p.GameObject); break;
        }
        var input = game.Runtime.Input;
        if (byKey)
        {
            input.FocusNext();
            input.ActivationDown(ActivationKey.Enter);
        }
        else
        {
            input.PointerDown(a.GameObject);
        }
        // Contains is used because this frame also holds ticks and, in some cases, entries of
        // hiding or removal. It makes sure the press arrived before the release is judged.
        Assert.Contains("A.press", game.Run());

        if (byKey) input.ActivationUp(ActivationKey.Enter);
        else input.PointerUp(a.GameObject);   // as the driver does: the pointer never moved
        // The ending "able" drops both enable and disable, which leaves A's tap and release.
        var upFrame = PointerEntries(game.Run()).Where(e => e.StartsWith("A.") && !e.EndsWith("able") && !e.EndsWith("destroy"));

        Assert.Equal(atRelease, upFrame);
        // In every case, even when A was removed while held, the input must let go of it.
        Assert.Null(input.Pressed);
    }

    [Fact]
    public void The_release_goes_to_the_behaviours_that_heard_the_press_and_are_still_switched_on()
    {
        var (game, a, _) = TwoObjects();
        Probe Another(string tag, bool enabled = true)
        {
            // The tag replaces the object's name in the entries, so behaviours on the same object
            // can be told apart.
            var probe = new Probe { Journal = game.Journal, Tag = tag, Enabled = enabled };
            a.GameObject.Attach(probe);
            return probe;
        }
        var off = Another("off");
        var asleep = Another("asleep", enabled: false);
        // Gives the added behaviours a frame of their own, which keeps what their arrival writes
        // out of the press frame.
        game.Frame();
        game.Runtime.Input.PointerDown(a.GameObject);
        Assert.Equal(["A.press", "off.press"], PointerEntries(game.Run()));

        // While held, the object is hidden, one behaviour is switched off, one switched on, one added.
        a.GameObject.SetActive(false);
        off.Enabled = false;
        asleep.Enabled = true;
        Another("late");
        // Coming up over nothing rules out a tap, so only the choice of who hears the release is
        // tested.
        game.Runtime.Input.PointerUp(null);

        // A heard the press and is still enabled, so it gets the release although its object is
        // hidden. "off" heard the press but was switched off; "asleep" and "late" are on but never
        // heard it.
        Assert.Equal(["A.release"], PointerEntries(game.Run()));
    }

    [Fact]
    public void A_button_runs_its_bound_actions_in_order_on_each_tap_while_it_is_interactable()
    {
        var (game, a, _) = TwoObjects();
        var button = a.GameObject.AddComponent<Button>();
        button.Bind(() => a.Note("first action"));
        button.Bind(() => a.Note("second action"));

        game.Host.Press(a.GameObject);
        Assert.Equal(["A.press"], PointerEntries(game.Journal.Take()));
        game.Host.Release();
        // The probe was on the object before the button, so its own tap entry precedes the bound
        // actions, and the release comes after them all.
        Assert.Equal(["A.tap", "A.first action", "A.second action", "A.release"], PointerEntries(game.Journal.Take()));

        game.Host.Press(a.GameObject);
        game.Host.Release(outside: true);
        Assert.Equal(["A.press", "A.release"], PointerEntries(game.Journal.Take()));

        // Silences only the bound actions. The probe beside the button still gets press, tap and
        // release.
        button.Interactable = false;
        game.Host.Tap(a.GameObject);
        Assert.Equal(["A.press", "A.tap", "A.release"], PointerEntries(game.Journal.Take()));
    }

    [Fact]
    public void Every_behaviour_of_the_object_gets_the_tap_even_when_the_first_hides_it()
    {
        var (game, a, _) = TwoObjects();
        var second = new Probe { Journal = game.Journal };
        a.GameObject.Attach(second);
        a.WhenTapped = p => p.GameObject.SetActive(false);
        game.Journal.Take();

        game.QueueClick(a.GameObject);

        // Hiding disables both probes in the middle of the tap, so the second tap comes after the
        // two disable entries. No release follows a tap that hid its own object.
        Assert.Equal(["A.press", "A.press", "A.tap", "A.disable", "A.disable", "A.tap"], PointerEntries(game.Run()));
    }
}
