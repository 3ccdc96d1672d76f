/*
 * Checks when a destroyed object really goes and which callbacks it gets on the way. Destroying
 * only makes a request: the object keeps working until the frame ends, then its tree is disabled
 * and destroyed. Each test runs a first frame to bring the objects to life, asks for the removal,
 * and compares the journal of the next run with an exact list.
 */
using System.Collections;

namespace Brintel.Engine.Tests;

public class RemovalTests
{
    [Fact]
    public void A_destroyed_object_is_there_until_the_frame_ends_and_missing_from_then_on()
    {
        Probe killer = null!, victim = null!;
        var game = new TestGame((g, s) =>
        {
            killer = g.Add(s, "Killer");
            victim = g.Add(s, "Victim");
            victim.GameObject.AddComponent<Label>();
        });
        game.Frame();
        victim.Every(0.25f, 1, () => victim.Note("timer"));
        victim.Run(Forever(victim));
        var seenDuringFrame = new List<string>();
        // Killer was added first and so ticks before Victim. The look-ups therefore run after the
        // request, but before Victim's own tick, timer and routine of that frame.
        killer.WhenTicked = p =>
        {
            p.Remove(victim.GameObject);
            p.WhenTicked = null;
            seenDuringFrame.Add($"destroyed {victim.GameObject.IsDestroyed}");
            seenDuringFrame.Add($"found {p.Lookup("Victim") != null}");
            seenDuringFrame.Add($"found by type {p.LookupType<Label>() != null}");
        };
        game.Journal.Take();

        Assert.Equal(["Killer.tick", "Victim.tick", "Victim.timer", "Victim.routine", "Victim.disable", "Victim.destroy"],
            game.Run());
        Assert.Equal(["destroyed False", "found True", "found by type True"], seenDuringFrame);

        Assert.True(victim.GameObject.IsDestroyed);
        Assert.Null(game.Scene.Find("Victim"));
        Assert.Null(game.Scene.FindPath("Victim"));
        Assert.Null(game.Runtime.FindObjectOfType<Label>());
        // The repeating timer and the endless routine would never finish by themselves, so counts
        // of zero show that they went with their owner.
        Assert.Equal(0, game.Runtime.Timers.Count);
        Assert.Equal(0, game.Runtime.Routines.Count);
        game.QueueClick(victim.GameObject);
        Assert.Equal(["Killer.tick", "Killer.tick"], game.Run(2));

        static IEnumerator Forever(Probe p)
        {
            while (true)
            {
                // Yielding before the note keeps the first entry out of the frame that starts the
                // routine.
                yield return null;
                p.Note("routine");
            }
        }
    }

    [Fact]
    public void Removing_an_object_removes_its_tree_each_behaviour_disabled_then_destroyed_as_far_as_it_came_to_life()
    {
        Probe root = null!, hiddenLater = null!;
        var game = new TestGame((g, s) =>
        {
            root = g.Add(s, "Root");
            g.Add(root.GameObject, "Shown");
            hiddenLater = g.Add(root.GameObject, "HiddenLater");
            // Never shown, so never created: it gets no destroy callback, yet it must end up
            // marked as destroyed like the rest of the tree.
            g.Add(root.GameObject, "NeverShown", shown: false);
        });
        game.Frame();
        hiddenLater.GameObject.SetActive(false);
        root.WhenTicked = p => p.Remove(p.GameObject);
        game.Journal.Take();

        // The whole tree is disabled before any of it is destroyed. HiddenLater was already
        // disabled by SetActive, so only its destroy is left.
        Assert.Equal(
            ["Root.tick", "Shown.tick", "Root.disable", "Shown.disable", "Root.destroy", "Shown.destroy", "HiddenLater.destroy"],
            game.Run());
        Assert.Empty(game.Scene.Roots);
        Assert.All(root.GameObject.SelfAndDescendants(), o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void An_object_destroyed_by_a_destruction_callback_goes_at_the_same_frame_end()
    {
        Probe a = null!, b = null!;
        var game = new TestGame((g, s) =>
        {
            a = g.Add(s, "A");
            b = g.Add(s, "B");
        });
        game.Frame();
        // This request arises while the frame's removals are already being carried out, and must
        // still be met in the same pass.
        a.WhenDestroyed = p => p.Remove(b.GameObject);
        game.Runtime.Destroy(a.GameObject);
        game.Runtime.Destroy(a.GameObject); // a second request changes nothing

        Assert.Equal(["A.tick", "B.tick", "A.disable", "A.destroy", "B.disable", "B.destroy"], game.Run());
        Assert.Empty(game.Scene.Roots);
    }
}
