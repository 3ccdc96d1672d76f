/*
 * Checks that instantiating a template makes an independent, working copy. MakeCard builds a small
 * tree whose Holder fields point inside the tree, outside it, or to plain values, and the tests
 * compare the copy with the template field by field. References and bound actions aimed inside the
 * template must lead into the copy, those aimed outside must stay as they are, and collections
 * must not be shared. The template itself belongs to no scene and gets no callbacks.
 */
using System.Numerics;

namespace Brintel.Engine.Tests;

public class TemplateTests
{
    /// <summary>Fields of every kind the copy has to get right.</summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Self, Chip, Outside;
        public Holder? ChipHolder;
        public Component? OutsideLabel;
        public GameObject?[] Parts = [];
        public List<GameObject> Linked = new();
        public int[] Counts = [0];
        public List<float> Rates = new();
        public int Value;
        public string Title = "";
        /// <summary>
        /// Counted per holder, so a test can tell whether an action reached the template, the copy
        /// or an outside object.
        /// </summary>
        public int Hits;

        public void Hit() => Hits++;
    }

    private sealed record Card(GameObject Template, Holder Root, Holder Chip, GameObject Outside);

    /// <summary>A template "card" with a child "chip" (and its own child "led"), wired to each other and to a scene object.</summary>
    private static Card MakeCard(GameObject outside)
    {
        var template = GameObject.CreateTemplate("card");
        template.Size = new Vector2(2, 3);
        var chip = new GameObject("chip") { LocalPosition = new Vector3(0, 1, 0) };
        chip.AddChild(new GameObject("led"));
        // Hidden so that the copy can be checked for keeping a child's own active flag, not just
        // the default.
        chip.Children[0].SetActive(false);
        template.AddChild(chip);
        var root = template.AddComponent<Holder>();
        var chipHolder = chip.AddComponent<Holder>();
        root.Self = template;
        root.Chip = chip;
        root.ChipHolder = chipHolder;
        root.Outside = outside;
        root.OutsideLabel = outside.GetComponent<Label>();
        // Mixes an inner object, an outer one and null, so the copy has to decide entry by entry:
        // the first is replaced, the second kept, the third stays null.
        root.Parts = [chip, outside, null];
        root.Linked = [template, outside];
        root.Counts = [7];
        root.Rates = [0.5f];
        root.Value = 42;
        root.Title = "gtx";
        chipHolder.Self = chip;
        chipHolder.Outside = template; // a child's reference up to the copied root
        return new Card(template, root, chipHolder, outside);
    }

    [Fact]
    public void An_instance_is_a_whole_copy_named_with_clone_whose_inner_references_point_into_the_copy()
    {
        Card card = null!;
        var game = new TestGame((g, s) =>
        {
            var shelf = s.Add(new GameObject("shelf"));
            shelf.AddComponent<Label>();
            card = MakeCard(shelf);
        });

        // The given position replaces the root's own; the chip keeps its local position of (0, 1,
        // 0).
        var copy = game.Runtime.Instantiate(card.Template, new Vector3(4, 5, 0), Quaternion.Identity);

        Assert.Equal("card(Clone)", copy.Name);
        Assert.Equal(["card(Clone)", "chip", "led"], copy.SelfAndDescendants().Select(o => o.Name));
        Assert.Equal(new Vector3(4, 5, 0), copy.LocalPosition);
        Assert.Equal(new Vector2(2, 3), copy.Size);
        Assert.Equal(new Vector3(0, 1, 0), copy.Children[0].LocalPosition);
        Assert.False(copy.Children[0].Children[0].ActiveSelf);
        Assert.Contains(copy, game.Scene.Roots);
        // Only the copy joins the scene's roots, and the "(Clone)" ending is given to the copy
        // without renaming the template.
        Assert.Null(card.Template.Scene);
        Assert.Equal("card", card.Template.Name);

        var root = copy.GetComponent<Holder>()!;
        var chip = copy.Children[0];
        var chipHolder = chip.GetComponent<Holder>()!;
        Assert.NotSame(card.Root, root);
        Assert.Same(copy, root.Self);
        Assert.Same(chip, root.Chip);
        Assert.Same(chipHolder, root.ChipHolder);
        Assert.Same(copy, chipHolder.Outside);
        Assert.Same(chip, chipHolder.Self);
        Assert.Same(card.Outside, root.Outside);
        Assert.Same(card.Outside.GetComponent<Label>(), root.OutsideLabel);
        Assert.Equal([chip, card.Outside, null], root.Parts);
        Assert.Equal([copy, card.Outside], root.Linked);
        Assert.Equal((42, "gtx"), (root.Value, root.Title));
        // Guards against redirecting references in place: the template's array and list must still
        // point to its own objects after the copy was made.
        Assert.Equal([card.Template.Children[0], card.Outside, null], card.Root.Parts);
        Assert.Equal([card.Template, card.Outside], card.Root.Linked);
    }

    [Fact]
    public void Instances_share_no_collections_with_their_template_or_with_each_other()
    {
        Card card = null!;
        var game = new TestGame((_, s) => card = MakeCard(s.Add(new GameObject("shelf"))));

        var first = game.Runtime.Instantiate(card.Template, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        var second = game.Runtime.Instantiate(card.Template, Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()!;
        // Changes one copy in four ways: an element raised, an item added, a null filled in and a
        // list cleared. If any collection were shared, the change would show in the template or in
        // the second copy.
        first.Counts[0]++;
        first.Rates.Add(1);
        first.Parts[2] = first.Self;
        first.Linked.Clear();

        foreach (var untouched in new[] { card.Root, second })
        {
            Assert.Equal([7], untouched.Counts);
            Assert.Equal([0.5f], untouched.Rates);
        }
        Assert.Null(second.Parts[2]);
        Assert.Equal(2, second.Linked.Count);
        Assert.Equal(2, card.Root.Linked.Count);
    }

    [Fact]
    public void An_instance_comes_to_life_like_any_new_object_and_the_template_never_gets_a_callback()
    {
        TestGame game = null!;
        GameObject template = null!;
        game = new TestGame((g, s) =>
        {
            var spawner = g.Add(s, "Spawner");
            template = GameObject.CreateTemplate("card");
            template.Attach(new Probe { Journal = g.Journal });
            spawner.WhenTapped = p => p.Spawn(template);
        });
        game.Frame();
        game.QueueClick(game.Scene.Find("Spawner")!);
        // The click is only queued and is delivered by the run below, so emptying the journal here
        // loses none of its entries.
        game.Journal.Take();

        // The copy is created and enabled inside the tap that spawns it, before the spawner's
        // release. Its start follows in the same frame, ahead of the ticks, so it already ticks in
        // that frame.
        Assert.Equal(
            ["Spawner.press", "Spawner.tap", "card(Clone).create", "card(Clone).enable", "Spawner.release",
             "card(Clone).start", "Spawner.tick", "card(Clone).tick"],
            game.Run());
        var copy = game.Scene.Find("card(Clone)")!;
        // The test passes no position to Spawn, so this one comes from the probe's own Spawn.
        Assert.Equal(new Vector3(1, 2, 0), copy.LocalPosition);

        template.SetActive(false);
        template.SetActive(true);
        game.Runtime.Destroy(copy);
        // The dot matters: entries of the copy begin with "card(Clone)." and are allowed, while
        // "card." could only come from the template.
        Assert.DoesNotContain(game.Run(2), e => e.StartsWith("card."));
        Assert.False(template.IsDestroyed);
    }

    [Fact]
    public void Actions_bound_on_a_template_call_the_instance_behaviour_whether_bound_to_a_method_or_a_lambda()
    {
        Card card = null!;
        var game = new TestGame((_, s) => card = MakeCard(s.Add(new GameObject("shelf"))));
        var holder = card.Root;
        var button = card.Template.AddComponent<Button>();
        // The method is bound to the holder directly, whereas the lambda reaches it through a
        // captured variable. Both have to be redirected to the copy's holder.
        button.Bind(holder.Hit);
        button.Bind(() => holder.Hit());
        var outside = game.Scene.Find("shelf")!.AddComponent<Holder>();
        // This holder is not part of the template, so a tap on the copy must call this very
        // object.
        button.Bind(outside.Hit);
        var field = card.Template.AddComponent<InputField>();
        var chip = card.Chip;
        field.OnEdit(() => chip.Hit());

        var copy = game.Runtime.Instantiate(card.Template, Vector3.Zero, Quaternion.Identity);
        game.Frame();
        game.Host.Tap(copy);
        copy.GetComponent<InputField>()!.SetTextAsPlayer("7");

        // One tap runs both redirected actions, hence 2. The edit reaches the copied chip once,
        // and the template's own holders stay at zero.
        Assert.Equal(2, copy.GetComponent<Holder>()!.Hits);
        Assert.Equal(1, copy.Children[0].GetComponent<Holder>()!.Hits);
        Assert.Equal((0, 0), (holder.Hits, chip.Hits));
        Assert.Equal(1, outside.Hits);
    }
}
