/*
 * Checks scene loading and the ways to look objects up. Loading is asked for during a tick and
 * carried out after that frame's ticks and timers: old objects end, new ones are created, and
 * survivors move over with components and timers intact. Look-ups by name or type see only shown
 * objects, while paths reach hidden ones too.
 */
namespace Brintel.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Keeps its count in the component itself, so a count that outlives the load shows that the
    /// state was carried over.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Taps;
        protected internal override void OnTap() => Taps++;
    }

    [Fact]
    public void Loading_a_scene_ends_the_old_objects_and_moves_the_survivors_with_their_state()
    {
        Probe keeper = null!;
        var game = new TestGame((g, s) =>
        {
            g.Add(s, "Old");
            keeper = g.Add(s, "Keeper");
            keeper.GameObject.SurvivesSceneLoad = true;
            keeper.GameObject.AddComponent<Counter>();
            // Starts at zero delay and repeats every 0.25. The timer is set up only in the start
            // callback, so income after the load must come from the old timer, not a second start.
            keeper.WhenStarted = p => p.Every(0, 0.25f, () => p.Note("income"));
        });
        game.Runtime.RegisterScene("Login", s =>
        {
            game.Add(s, "Form");
            s.Add(new GameObject("Background"));
        });
        game.Frame();
        game.Host.Tap(keeper.GameObject);
        keeper.WhenTicked = p =>
        {
            p.Load("Login");
            p.WhenTicked = null;
        };
        game.Journal.Take();

        // Keeper's timer still runs after the request, and Keeper gets no disable or enable. Form
        // is created and enabled in this frame, but its start waits for the next.
        Assert.Equal(
            ["Old.tick", "Keeper.tick", "Keeper.income", "Old.disable", "Old.destroy", "Form.create", "Form.enable"],
            game.Run());
        Assert.Equal("Login", game.Scene.Name);
        // Survivors come after the new scene's own roots.
        Assert.Equal(["Form", "Background", "Keeper"], game.Scene.Roots.Select(o => o.Name));
        Assert.Same(game.Scene, keeper.GameObject.Scene);
        Assert.Equal(1, keeper.GameObject.GetComponent<Counter>()!.Taps);

        Assert.Equal(["Form.start", "Form.tick", "Keeper.tick", "Keeper.income"], game.Run()); // no second creation or start
        Assert.Same(keeper.GameObject, game.Scene.Find("Keeper"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_logged_and_the_game_goes_on_in_the_current_one()
    {
        Probe a = null!;
        var game = new TestGame((g, s) => a = g.Add(s, "A"));
        game.Frame();
        a.WhenTicked = p =>
        {
            p.Load("Nowhere");
            p.WhenTicked = null;
        };
        // Empties the log, so the later comparison sees only what the failed load writes.
        game.Runtime.Log.TakeNew();

        game.Frame(2);

        Assert.Equal(["Scene 'Nowhere' couldn't be loaded because it has not been added to the game"], game.Runtime.Log.TakeNew());
        Assert.Equal("Main", game.Scene.Name);
        Assert.False(a.GameObject.IsDestroyed);
        // The journal still holds the entries of the first frame, so only the last two are
        // compared.
        Assert.Equal(["A.tick", "A.tick"], game.Journal.Take()[^2..]);
    }

    [Fact]
    public void Look_ups_find_shown_objects_by_exact_name_and_type_and_any_object_by_path()
    {
        var game = new TestGame((_, s) =>
        {
            // The hidden Shop comes first and holds a Close with a Counter; the shown Menu holds
            // two, the first with a Label. A look-up that ignored visibility would thus return the
            // wrong Close.
            var shop = s.Add(new GameObject("Shop"));
            shop.SetActive(false);
            var close = new GameObject("Close");
            close.AddComponent<Counter>();
            shop.AddChild(close);
            var menu = s.Add(new GameObject("Menu"));
            var second = new GameObject("Close");
            second.AddComponent<Label>();
            menu.AddChild(second);
            menu.AddChild(new GameObject("Close"));
            s.Add(new GameObject("Hidden")).SetActive(false);
        });
        var scene = game.Scene;
        var menu = scene.Roots[1];

        Assert.Same(menu.Children[0], scene.Find("Close")); // the first shown one in scene order
        Assert.Null(scene.Find("close"));
        Assert.Null(scene.Find("Close "));
        Assert.Null(scene.Find("Hidden"));
        Assert.Null(game.Runtime.FindObjectOfType<Counter>()); // its only carrier is hidden
        Assert.Same(menu.Children[0].GetComponent<Label>(), game.Runtime.FindObjectOfType<Label>());

        Assert.Same(scene.Roots[0].Children[0], scene.FindPath("Shop/Close"));
        Assert.Same(scene.Roots[2], scene.FindPath("Hidden"));
        Assert.Same(menu.Children[0], scene.FindPath("Menu/Close"));
        // A path starts at a root, and no root is called Close.
        Assert.Null(scene.FindPath("Close"));
        Assert.Null(scene.FindPath("Shop/Open"));
        Assert.Null(scene.FindPath("Shop/Close/More"));

        scene.Roots[0].SetActive(true);
        // The Counter's own object was never hidden, only its parent, so showing Shop is enough.
        Assert.NotNull(game.Runtime.FindObjectOfType<Counter>());
    }
}
