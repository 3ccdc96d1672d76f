/*
 * Follows behaviours through creation, enabling, starting, ticking and disabling as objects are
 * shown, hidden, added or switched off. Creation, enable and disable callbacks arrive during the
 * call that causes them, so tests read them from the journal straight after it; starts and ticks
 * need a frame. Creation and start happen once per behaviour, while enable and disable repeat.
 */
namespace Brintel.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Loading_creates_and_enables_then_the_first_frame_starts_once_before_ticking()
    {
        var game = new TestGame((g, s) =>
        {
            var a = g.Add(s, "A");
            g.Add(a.GameObject, "A1");
            g.Add(s, "B");
        });

        Assert.Equal(["A.create", "A.enable", "A1.create", "A1.enable", "B.create", "B.enable"], game.Journal.Take());
        Assert.Equal(["A.start", "A1.start", "B.start", "A.tick", "A1.tick", "B.tick"], game.Run());
        Assert.Equal(["A.tick", "A1.tick", "B.tick", "A.tick", "A1.tick", "B.tick"], game.Run(2));
    }

    [Fact]
    public void An_object_hidden_at_load_comes_to_life_when_first_shown_and_is_created_only_once()
    {
        Probe panel = null!;
        var game = new TestGame((g, s) =>
        {
            panel = g.Add(s, "Panel", shown: false);
            // Close is shown itself but sleeps through its hidden parent, so neither object is
            // even created at load.
            g.Add(panel.GameObject, "Close");
        });
        Assert.Empty(game.Run(2));

        panel.GameObject.SetActive(true);
        Assert.Equal(["Panel.create", "Panel.enable", "Close.create", "Close.enable"], game.Journal.Take());
        Assert.Equal(["Panel.start", "Close.start", "Panel.tick", "Close.tick"], game.Run());

        panel.GameObject.SetActive(false);
        Assert.Equal(["Panel.disable", "Close.disable"], game.Journal.Take());
        Assert.Empty(game.Run());

        panel.GameObject.SetActive(true);
        // The second showing brings only enable, and the next frame goes straight to ticks, since
        // creation and start are already behind both objects.
        Assert.Equal(["Panel.enable", "Close.enable"], game.Journal.Take());
        Assert.Equal(["Panel.tick", "Close.tick"], game.Run());
    }

    [Fact]
    public void A_child_with_its_own_hidden_state_stays_asleep_while_its_parent_is_shown_and_hidden()
    {
        Probe parent = null!, child = null!;
        var game = new TestGame((g, s) =>
        {
            parent = g.Add(s, "Parent");
            child = g.Add(parent.GameObject, "Child", shown: false);
        });
        game.Frame();
        game.Journal.Take();

        // Child is hidden in its own right, so toggling the parent gives it no callback.
        parent.GameObject.SetActive(false);
        parent.GameObject.SetActive(true);
        Assert.Equal(["Parent.disable", "Parent.enable"], game.Journal.Take());

        parent.GameObject.SetActive(false);
        child.GameObject.SetActive(true); // shown itself, still hidden through its parent
        Assert.Equal(["Parent.disable"], game.Journal.Take());
        // Both levels are now shown, so Child is created here for the first time.
        parent.GameObject.SetActive(true);
        Assert.Equal(["Parent.enable", "Child.create", "Child.enable"], game.Journal.Take());
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_callbacks_and_one_disabled_at_load_starts_when_enabled()
    {
        Probe a = null!, b = null!;
        var game = new TestGame((g, s) =>
        {
            a = g.Add(s, "A");
            b = g.Add(s, "B");
            // Set after B was added, yet B gets no enable at load: callbacks wait until the scene
            // builder has finished.
            b.Enabled = false;
        });
        Assert.Equal(["A.create", "A.enable", "B.create"], game.Journal.Take());
        Assert.Equal(["A.start", "A.tick"], game.Run());

        a.Enabled = false;
        b.Enabled = true;
        Assert.Equal(["A.disable", "B.enable"], game.Journal.Take());
        // B's start was only postponed by being disabled at load; it comes in the first frame
        // after enabling, ahead of its tick.
        Assert.Equal(["B.start", "B.tick"], game.Run());

        game.QueueClick(a.GameObject);
        Assert.Equal(["B.tick"], game.Run()); // a disabled behaviour gets no pointer callbacks either

        a.Enabled = true;
        Assert.Equal(["A.enable"], game.Journal.Take());
        Assert.Equal(["A.tick", "B.tick"], game.Run()); // no second start
    }

    [Fact]
    public void An_object_made_during_a_tick_starts_next_frame_and_one_made_during_a_tap_starts_the_same_frame()
    {
        TestGame game = null!;
        Probe a = null!;
        game = new TestGame((g, s) => a = g.Add(s, "A"));
        game.Frame();
        a.WhenTicked = p =>
        {
            game.Add(game.Scene, "FromTick");
            // Without this, each later frame would add another FromTick and break the last
            // expected list.
            p.WhenTicked = null;
        };
        a.WhenTapped = _ => game.Add(game.Scene, "FromTap");
        game.QueueClick(a.GameObject);

        // Input comes before the start step, so FromTap starts and ticks in this frame. FromTick
        // is added once ticking has begun, so it is created and enabled now but has its start and
        // first tick in the next frame.
        Assert.Equal(
            ["A.press", "A.tap", "FromTap.create", "FromTap.enable", "A.release", "FromTap.start",
             "A.tick", "FromTick.create", "FromTick.enable", "FromTap.tick"],
            game.Run());
        Assert.Equal(["FromTick.start", "A.tick", "FromTap.tick", "FromTick.tick"], game.Run());
    }

    [Fact]
    public void An_object_added_under_a_shown_parent_while_running_is_created_and_enabled_before_it_starts()
    {
        Probe parent = null!;
        var game = new TestGame((g, s) => parent = g.Add(s, "Parent"));
        game.Frame();
        game.Journal.Take();

        // A loose object belongs to no scene and gets no callbacks until AddChild puts it under a
        // shown parent.
        var child = game.Loose("Child");
        parent.GameObject.AddChild(child.GameObject);
        Assert.Equal(["Child.create", "Child.enable"], game.Journal.Take());
        // Starts come before all ticks, so Child starts ahead of its parent's tick although it
        // ticks after it.
        Assert.Equal(["Child.start", "Parent.tick", "Child.tick"], game.Run());

        parent.GameObject.SetActive(false);
        Assert.Equal(["Parent.disable", "Child.disable"], game.Journal.Take());
    }
}
