/*
 * Checks how Singleton finds, creates, replaces and keeps its one instance. The instance is held
 * per type for the whole process, so NewGame starts a fresh login scene and wakes an Anchor in it
 * before a test asks for a Probe or a Quiet. Carrying puts a singleton into the scene by hand,
 * under a parent or as a root; its creation step decides whether it becomes the instance or is
 * removed. Tests then run a frame or load a scene, since removal takes effect only at those
 * points.
 */
using Brintel.Engine;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Ui;

[Collection(ProcessState.Name)]
public class SingletonTests
{
    /// <summary>
    /// Counts its creation steps before handing over to the base, so that a test can tell one
    /// waking from two.
    /// </summary>
    public sealed class Probe : Singleton<Probe>
    {
        public int woken;

        protected override void Awake()
        {
            woken++;
            base.Awake();
        }
    }

    /// <summary>A singleton of another type, so that the game has woken one before <c>Probe.Instance</c> is asked.</summary>
    public sealed class Anchor : Singleton<Anchor>;

    /// <summary>Overrides the creation step and so never registers itself.</summary>
    public sealed class Quiet : Singleton<Quiet>
    {
        /// <summary>
        /// Leaving out the base call leaves nothing registered, so Instance has to search the scene
        /// for this type.
        /// </summary>
        protected override void Awake() { }
    }

    private static GameHost NewGame()
    {
        var game = new GameHost(scene: BrintelGame.LoginScene);
        Carrying<Anchor>(game, "anchor");
        return game;
    }

    /// <summary>A new root object of the live scene carrying a T; its creation step runs as it is added.</summary>
    private static T Carrying<T>(GameHost game, string name, GameObject? parent = null, bool dontDestroy = false)
        where T : Singleton<T>, new()
    {
        var obj = new GameObject(name);
        var behaviour = obj.AddComponent<T>(); // not in a scene yet: nothing runs
        // Must be set before the object enters the scene, because the creation step that reads it
        // runs during the add below.
        behaviour.dontDestroy = dontDestroy;
        if (parent != null) parent.AddChild(obj);
        else game.Scene.Add(obj);
        return behaviour;
    }

    private static GameObject[] Named(GameHost game, string name) => game.Scene.AllObjects().Where(o => o.Name == name).ToArray();

    [Fact]
    public void Instance_with_none_in_the_scene_makes_a_root_object_named_after_the_type_and_wakes_it_at_once()
    {
        var game = NewGame();

        var probe = Probe.Instance;

        Assert.Equal(1, probe.woken);
        var obj = Assert.Single(Named(game, "Probe"));
        Assert.Same(obj, probe.GameObject);
        Assert.Contains(obj, game.Scene.Roots);
        // Asking again returns the same instance and adds no second object.
        Assert.Same(probe, Probe.Instance);
        Assert.Single(Named(game, "Probe"));
    }

    /// <summary>
    /// The later one loses even though it is otherwise valid. Its object and the child below it go,
    /// while the parent it was hung under stays.
    /// </summary>
    [Fact]
    public void A_later_instance_removes_its_whole_object_at_the_end_of_the_frame()
    {
        var game = NewGame();
        var first = Carrying<Probe>(game, "first");
        var holder = game.Scene.Add(new GameObject("holder"));
        var second = Carrying<Probe>(game, "second", holder);
        var inner = new GameObject("inner");
        second.GameObject.AddChild(inner);

        Assert.Same(first, Probe.Instance);
        // Removal is only marked at first: the object still exists until the frame ends.
        Assert.True(second.GameObject.IsDestroyPending);
        game.Frame();

        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(inner.IsDestroyed);
        Assert.False(holder.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
        Assert.Same(first, Probe.Instance);
    }

    [Fact]
    public void An_instance_removed_by_a_scene_load_counts_as_missing_and_the_next_is_made_in_the_new_scene()
    {
        var game = NewGame();
        var old = Carrying<Probe>(game, "old");

        game.Runtime.LoadScene(BrintelGame.MainScene);
        // The load took the first scene's Anchor with it, so the new scene gets its own before the
        // Probe is asked for.
        Carrying<Anchor>(game, "anchor");
        var next = Probe.Instance;

        Assert.True(old.GameObject.IsDestroyed);
        Assert.NotSame(old, next);
        Assert.Same(game.Scene, next.GameObject.Scene);
        Assert.Equal("Probe", next.Name);
    }

    [Fact]
    public void Kept_across_loads_it_becomes_a_root_that_survives_and_stays_the_instance()
    {
        var game = NewGame();
        var holder = game.Scene.Add(new GameObject("holder"));
        var kept = Carrying<Probe>(game, "kept", holder, dontDestroy: true);

        // The creation step has already detached it from holder, as only a root is carried over a
        // load.
        Assert.Null(kept.GameObject.Parent);
        Assert.True(kept.GameObject.SurvivesSceneLoad);

        game.Runtime.LoadScene(BrintelGame.MainScene);
        game.Frame();

        Assert.False(kept.GameObject.IsDestroyed);
        Assert.Contains(kept.GameObject, game.Scene.Roots);
        Assert.Same(kept, Probe.Instance);
        // Still one waking: the object was carried over, not created again.
        Assert.Equal(1, kept.woken);
    }

    /// <summary>
    /// The copy under the inactive parent was added first, yet the shown one is returned. No object
    /// named Quiet appears, so nothing was created.
    /// </summary>
    [Fact]
    public void Instance_finds_a_shown_object_of_the_type_before_making_one()
    {
        var game = NewGame();
        var hidden = game.Scene.Add(new GameObject("hidden"));
        hidden.SetActive(false);
        Carrying<Quiet>(game, "asleep", hidden);
        var shown = Carrying<Quiet>(game, "shown");

        Assert.Same(shown, Quiet.Instance);
        Assert.Empty(Named(game, "Quiet"));
    }

    /// <summary>
    /// The first game is never shut down and its Probe is not destroyed here, so the held instance
    /// has to be dropped because a new game began.
    /// </summary>
    [Fact]
    public void A_new_game_in_the_same_process_does_not_get_the_previous_games_instance()
    {
        var before = NewGame();
        var old = Carrying<Probe>(before, "old");

        var game = NewGame();
        var next = Probe.Instance;

        Assert.NotSame(old, next);
        Assert.Same(game.Scene, next.GameObject.Scene);
    }
}
