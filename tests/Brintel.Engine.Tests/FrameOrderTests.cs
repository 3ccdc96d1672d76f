/*
 * Pins the order of work inside one frame and which behaviours get a tick in it. Probes write
 * their callbacks into a shared journal, and each test compares the entries of a frame with an
 * exact list, so an extra, missing or moved callback fails it.
 */
using System.Collections;
using System.Globalization;

namespace Brintel.Engine.Tests;

public class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_its_steps_in_order()
    {
        Probe a = null!, c = null!;
        var game = new TestGame((g, s) =>
        {
            a = g.Add(s, "A");
            // Survives scene loads, so only the removal step can remove it.
            c = g.Add(s, "C");
            c.GameObject.SurvivesSceneLoad = true;
        });
        game.Runtime.RegisterScene("Next", s => game.Add(s, "N"));
        game.Runtime.Quitting += () => game.Journal.Add("quit");
        // Uses up the starts of A and C, leaving B's as the only start in the frame under test.
        game.Frame();
        game.Journal.Take();

        game.Add(game.Scene, "B");
        a.After(0, () => a.Note("timer"));
        a.Run(Steps(a));
        game.QueueClick(a.GameObject);
        // Frames last 0.25, so the second one reads 0.5: time has already advanced when input is
        // handled.
        a.WhenPressed = p => p.Note("time " + p.Now.ToString(CultureInfo.InvariantCulture));
        // The three requests come from the first tick, yet C and B still tick: removal, scene load
        // and quit wait for their own later steps, in that order.
        a.WhenTicked = p =>
        {
            p.Remove(c.GameObject);
            p.Load("Next");
            p.Exit();
        };
        Assert.Equal(["B.create", "B.enable", "A.routine 1"], game.Journal.Take());

        Assert.Equal(
        [
            "A.press", "A.time 0.5", "A.tap", "A.release",
            "B.start",
            "A.tick", "C.tick", "B.tick",
            "A.timer", "A.routine 2",
            "C.disable", "C.destroy",
            "A.disable", "A.destroy", "B.disable", "B.destroy", "N.create", "N.enable",
            "quit",
        ], game.Run());
        Assert.True(game.Runtime.HasQuit);
        // A and B went with their scene; C, which survives loads, is gone only because of the
        // removal step.
        Assert.Equal("N", Assert.Single(game.Scene.Roots).Name);
        Assert.Empty(game.Run(3)); // the host runs no frame after the quit

        static IEnumerator Steps(Probe p)
        {
            p.Note("routine 1");
            yield return null;
            p.Note("routine 2");
        }
    }

    [Fact]
    public void Ticks_follow_scene_order_and_skip_what_is_hidden_or_disabled()
    {
        var game = new TestGame((g, s) =>
        {
            var a = g.Add(s, "A");
            g.Add(a.GameObject, "A1");
            // Hiding A2 also silences its child A2a, though that child is itself shown. Ticks go
            // depth first, a parent before its children.
            var a2 = g.Add(a.GameObject, "A2", shown: false);
            g.Add(a2.GameObject, "A2a");
            g.Add(s, "B").Enabled = false;
            var c = g.Add(s, "C");
            g.Add(c.GameObject, "C1");
        });

        Assert.Equal(
            ["A.start", "A1.start", "C.start", "C1.start", "A.tick", "A1.tick", "C.tick", "C1.tick"],
            game.Run());
    }

    [Fact]
    public void A_behaviour_disabled_or_hidden_by_an_earlier_tick_still_gets_that_frames_tick()
    {
        Probe b = null!, c = null!;
        var game = new TestGame((g, s) =>
        {
            var a = g.Add(s, "A");
            b = g.Add(s, "B");
            c = g.Add(s, "C");
            // The disable callbacks arrive inside A's tick, but B and C still tick afterwards;
            // they drop out from the next frame on.
            a.WhenTicked = _ =>
            {
                b.Enabled = false;
                c.GameObject.SetActive(false);
            };
        });

        Assert.Equal(["A.start", "B.start", "C.start", "A.tick", "B.disable", "C.disable", "B.tick", "C.tick"], game.Run());
        Assert.Equal(["A.tick"], game.Run());
    }
}
