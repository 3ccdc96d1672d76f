/*
 * Checks how pointer input becomes press, tap and release callbacks on scene objects. The tests
 * start from TwoObjects, feed input through the runtime, QueueClick or the host, and compare the
 * journal the probes write with an exact ordered list. Input given to the runtime is delivered by
 * the next game.Run, while the host's calls leave their entries in the journal without one.
 */
namespace Brintel.Engine.Tests;

public class PointerTests
{
    /// <summary>
    /// Runs a frame and empties the journal before returning, so that the entries of the objects'
    /// creation and start can't mix with those a test compares.
    /// </summary>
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
    /// Drops only the ticks. Entries such as A.disable stay in, so a test that hides an object must
    /// expect them or filter them itself.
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
        // The unfiltered journal is compared here, so a stray callback of any kind on the hidden A
        // would fail the test.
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

    [Theory]
    [InlineData("hidden by its press", new[] { "A.press" })]
    [InlineData("hidden by its tap", new[] { "A.press", "A.tap" })]
    [InlineData("removed by its tap", new[] { "A.press", "A.tap", "A.release" })]
    public void An_object_that_leaves_during_its_own_click_gets_callbacks_only_while_it_is_there(string what, string[] expected)
    {
        var (game, a, _) = TwoObjects();
        switch (what)
        {
            case "hidden by its press": a.WhenPressed = p => p.GameObject.SetActive(false); break;
            case "hidden by its tap": a.WhenTapped = p => p.GameObject.SetActive(false); break;
            // Removal waits for the end of the frame, so the release still follows the tap that
            // asked for it. Hiding acts at once and cuts off the callbacks after it.
            default: a.WhenTapped = p => p.Remove(p.GameObject); break;
        }

        game.QueueClick(a.GameObject);

        Assert.Equal(expected, PointerEntries(game.Run()).Where(e => !e.EndsWith("disable") && !e.EndsWith("destroy")));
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
        Assert.Equal(["A.tap", "A.first action", "A.second action", "A.release"], PointerEntries(game.Journal.Take()));

        game.Host.Press(a.GameObject);
        game.Host.Release(outside: true);
        Assert.Equal(["A.press", "A.release"], PointerEntries(game.Journal.Take()));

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

        // Both probes write under the object's name, hence the doubled entries. The tap goes on to
        // the second probe after the first has hidden the object, but no release follows.
        Assert.Equal(["A.press", "A.press", "A.tap", "A.disable", "A.disable", "A.tap"], PointerEntries(game.Run()));
    }
}
