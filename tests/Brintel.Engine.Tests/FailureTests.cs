/*
 * Checks that an exception thrown in one callback reaches the runtime log as type name and message
 * while the rest of the frame still runs. The theory arms one callback of probe A by case name,
 * runs a frame, then compares the journal and the log with what that case expects.
 */
using System.Collections;

namespace Brintel.Engine.Tests;

public class FailureTests
{
    private static void Boom(Probe _) => throw new FixtureFault("boom");

    private static IEnumerator FailingSecondStep(Probe p)
    {
        yield return null;
        p.Note("routine step 2");
        Boom(p);
        yield return null;
        p.Note("never");
    }

    private static IEnumerator Steady(Probe p)
    {
        while (true)
        {
            yield return null;
            p.Note("steady step");
        }
    }

    // Each case makes one callback of A throw in the frame under test; the rest of that frame must still happen.
    [Theory]
    [InlineData("start", new[] { "A.start", "B.start", "A.tick", "B.tick" })]
    [InlineData("tick", new[] { "A.tick", "B.tick" })]
    [InlineData("press", new[] { "A.press", "A.tap", "A.action", "A.release", "A.tick", "B.tick" })]
    [InlineData("tap", new[] { "A.press", "A.tap", "A.action", "A.release", "A.tick", "B.tick" })]
    [InlineData("button action", new[] { "A.press", "A.tap", "A.second action", "A.release", "A.tick", "B.tick" })]
    [InlineData("timer", new[] { "A.tick", "B.tick", "A.second timer" })]
    [InlineData("routine step", new[] { "A.tick", "B.tick", "A.routine step 2", "A.steady step" })]
    [InlineData("creation", new[] { "A.tick", "C.create", "C.enable", "B.tick" })]
    public void A_throwing_callback_is_logged_with_its_type_and_message_and_the_frame_goes_on(string where, string[] expected)
    {
        Probe a = null!;
        var game = new TestGame((g, s) =>
        {
            a = g.Add(s, "A");
            g.Add(s, "B");
        });
        // Start callbacks run in the first frame, so the "start" case must arm A before it. The
        // other cases spend that frame here, which keeps start entries out of their expected
        // lists.
        if (where != "start") game.Frame();
        var button = a.GameObject.AddComponent<Button>();
        // Bound ahead of the noting action, so "A.second action" can appear only if the throw does
        // not stop later actions.
        if (where == "button action") button.Bind(() => Boom(a));
        button.Bind(() => a.Note(where == "button action" ? "second action" : "action"));
        switch (where)
        {
            case "start": a.WhenStarted = Boom; break;
            case "tick": a.WhenTicked = Boom; break;
            case "press": a.WhenPressed = Boom; break;
            case "tap": a.WhenTapped = Boom; break;
            case "timer":
                a.After(0, () => Boom(a));
                a.After(0, () => a.Note("second timer"));
                break;
            case "routine step":
                // Run advances each routine to its first yield at once, so the throw comes in the
                // frame under test, ahead of the steady routine's step.
                a.Run(FailingSecondStep(a));
                a.Run(Steady(a));
                break;
            case "creation":
                // C is armed while it belongs to no scene, because adding it triggers creation at
                // once. C.enable must still follow the throw.
                a.WhenTicked = p =>
                {
                    var c = game.Loose("C");
                    c.WhenCreated = Boom;
                    game.Scene.Add(c.GameObject);
                    p.WhenTicked = null;
                };
                break;
        }
        if (where is "press" or "tap" or "button action") game.QueueClick(a.GameObject);
        game.Journal.Take();
        game.Runtime.Log.TakeNew();

        // A probe notes a callback before running its work, so "A.tick" is listed even when that
        // tick throws.
        Assert.Equal(expected, game.Run());
        Assert.Equal(["FixtureFault: boom"], game.Runtime.Log.TakeNew());
        Assert.DoesNotContain("A.never", game.Run(3));
    }
}
