/*
 * Checks ScreenLayout against numbers worked out by hand: how it scales and centres a reference
 * screen in a window, where Place puts a scene object, and which object HitTest finds under a
 * point. Most tests fill an empty scene from NewScene and compare positions through AssertNear.
 * The last test starts the whole game instead and compares the two ways of calling Place with each
 * other, object by object. That run touches process-wide state, so it ends with a reset even when
 * an assertion fails.
 */
using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;

namespace Brintel.Drawing.Tests;

/// <summary>The one mapping from scene objects to window pixels that drawing and hit tests share.</summary>
[Collection(GameProcessState.Name)]
public class ScreenLayoutTests
{
    /// <summary>
    /// The smaller ratio of window to reference size is the scale, and the space left over is split
    /// evenly. At 1000x960 the height decides (scale 1) and the bars are (1000 - 540) / 2 = 230
    /// wide; at 270x960 the width decides (0.5) and leaves (960 - 480) / 2 = 240 above and below.
    /// </summary>
    [Theory]
    // window, scale, bars left/top
    [InlineData(540, 960, 1f, 0f, 0f)]
    [InlineData(1080, 1920, 2f, 0f, 0f)]
    [InlineData(1000, 960, 1f, 230f, 0f)] // wide: bars left and right
    [InlineData(540, 1200, 1f, 0f, 120f)] // tall: bars above and below
    [InlineData(270, 960, 0.5f, 0f, 240f)]
    public void The_reference_screen_is_scaled_uniformly_and_centred(int w, int h, float scale, float left, float top)
    {
        var layout = new ScreenLayout(Game.BrintelGame.Screen, w, h);

        Assert.Equal(scale, layout.Scale, 4);
        Assert.Equal(left, layout.ScreenLeft, 3);
        Assert.Equal(top, layout.ScreenTop, 3);
        // Corners of the reference screen land on the corners of the letterboxed area, y up to y down.
        AssertNear(new Vector2(left, top), layout.ReferenceToWindow(new Vector2(-270, 480)));
        AssertNear(new Vector2(w - left, h - top), layout.ReferenceToWindow(new Vector2(270, -480)));
        // The round trip uses a point off both axes, so a swapped axis or a lost sign in either
        // direction would show.
        AssertNear(new Vector2(-100, 333), layout.WindowToReference(layout.ReferenceToWindow(new Vector2(-100, 333))));
    }

    [Fact]
    public void World_units_are_96_reference_pixels_and_children_take_their_parents_scale()
    {
        var (_, scene) = NewScene();
        var coin = scene.Add(new GameObject("coin") { Space = Space.World, LocalPosition = new Vector3(0, 1.7f, 0), Size = new Vector2(2.6f, 2.6f) });
        var parent = scene.Add(new GameObject("parent") { Space = Space.Canvas, LocalPosition = new Vector3(100, -50, 0), LocalScale = new Vector3(2, 2, 1) });
        var child = new GameObject("child") { LocalPosition = new Vector3(10, 5, 0), Size = new Vector2(30, 20) };
        parent.AddChild(child);
        var layout = new ScreenLayout(Game.BrintelGame.Screen, 1080, 1920);

        // 1.7 units are 163.2 reference pixels above the centre, which is 316.8 below the top,
        // doubled by this window to y = 633.6.
        var c = layout.Place(coin);
        AssertNear(new Vector2(540, (480 - 1.7f * 96) * 2), c.Center);
        Assert.Equal(2.6f * 96 * 2, c.Width, 2);

        // The parent's scale of 2 acts on the child's offset as well as its size: x is 100 + 2 *
        // 10 = 120 and y is -50 + 2 * 5 = -40. The window doubles the size once more, so 30x20
        // becomes 120x80. The child was given no Space, yet must report its parent's.
        var k = layout.Place(child);
        Assert.Equal(Space.Canvas, child.Space);
        AssertNear(layout.ReferenceToWindow(new Vector2(120, -40)), k.Center);
        Assert.Equal((120f, 80f), (k.Width, k.Height));
    }

    [Fact]
    public void Another_game_s_screen_is_laid_out_by_its_own_size_and_camera()
    {
        // Landscape, 800x400 reference pixels with a camera 8 units tall: 50 pixels a unit.
        var (_, scene) = NewScene();
        var ball = scene.Add(new GameObject("ball") { Space = Space.World, LocalPosition = new Vector3(1, 1, 0), Size = new Vector2(2, 2) });
        // The width allows a scale of 2 and the height 2.5, so 2 wins; the screen is then 800 high
        // and leaves 100 above and below.
        var layout = new ScreenLayout(new ReferenceScreen(800, 400, 8), 1600, 1000);

        Assert.Equal((2f, 0f, 100f), (layout.Scale, layout.ScreenLeft, layout.ScreenTop)); // bars above and below
        var place = layout.Place(ball);
        AssertNear(new Vector2(800 + 50 * 2, 100 + (200 - 50) * 2), place.Center);
        Assert.Equal(2 * 50 * 2f, place.Width, 3);
        // Resizing must keep the same ReferenceScreen instance, and with it the camera height that
        // sets the pixels per unit.
        Assert.Same(layout.Screen, layout.Resized(300, 300).Screen);
    }

    [Fact]
    public void A_turned_rectangle_contains_the_points_of_its_turned_extent()
    {
        var (_, scene) = NewScene();
        // A bar 200 wide and 20 tall, turned a quarter counter-clockwise (about z, composed down the parents).
        var holder = scene.Add(new GameObject("holder") { Space = Space.Canvas, LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4) });
        var bar = new GameObject("bar") { Size = new Vector2(200, 20), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4) };
        holder.AddChild(bar);
        var layout = new ScreenLayout(Game.BrintelGame.Screen, 540, 960);
        var place = layout.Place(bar);

        // Two eighths of a turn add up to 90 degrees counter-clockwise, which is negative here
        // because window y runs down.
        Assert.Equal(-90f, place.Degrees, 3);
        // Turned upright, the bar reaches 100 up and only 10 sideways. An unturned bar would give
        // the opposite answer for both points.
        Assert.True(place.Contains(layout.ReferenceToWindow(new Vector2(0, 90))));
        Assert.False(place.Contains(layout.ReferenceToWindow(new Vector2(90, 0))));
    }

    [Fact]
    public void The_pointer_lands_on_the_topmost_object_shown_that_takes_it()
    {
        var (_, scene) = NewScene();
        var world = scene.Add(new GameObject("world") { Space = Space.World });
        var coin = Child(world, "coin", size: 5); // 480 reference pixels
        var canvas = scene.Add(new GameObject("canvas") { Space = Space.Canvas });
        Child(canvas, "label", size: 900, pointer: false);
        var bottom = Child(canvas, "bottom", size: 100);
        var top = Child(canvas, "top", size: 50);
        Child(canvas, "hidden", size: 300).SetActive(false);
        // The branch is switched off but its child is not, so the child must be passed over
        // because of its parent.
        var branch = Child(canvas, "branch", size: 0, pointer: false);
        Child(branch, "inside hidden", size: 300);
        branch.SetActive(false);
        // A world root added after the canvas: on top of the earlier world objects, below every canvas one.
        var late = scene.Add(new GameObject("late") { Space = Space.World, Size = new Vector2(4, 4), ReceivesPointer = true });

        var layout = new ScreenLayout(Game.BrintelGame.Screen, 1000, 960);
        GameObject? At(float x, float y) => layout.HitTest(scene, layout.ReferenceToWindow(new Vector2(x, y)));

        // With everything centred on the origin, half the size decides: 25 for top, 50 for bottom,
        // 150 for the hidden ones, 192 for late and 240 for the coin. So (40, 40) misses top and
        // hits bottom, and (0, 400) lies beyond all that take the pointer.
        Assert.Same(top, At(0, 0));
        Assert.Same(bottom, At(40, 40));
        Assert.Same(late, At(120, 0));   // the hidden objects there take nothing
        Assert.Same(late, At(0, 150));
        Assert.Same(coin, At(0, 220));   // beyond the late one, through the label that takes no pointer
        Assert.Null(At(0, 400));
        Assert.Null(layout.HitTest(scene, new Vector2(100, 480))); // on the bar left of the screen
    }

    /// <summary>
    /// The size is in the units of the parent's space. Siblings added later lie on top, so the
    /// order of these calls matters to the hit test.
    /// </summary>
    private static GameObject Child(GameObject parent, string name, float size, bool pointer = true)
    {
        var o = new GameObject(name) { Size = new Vector2(size, size), ReceivesPointer = pointer };
        parent.AddChild(o);
        return o;
    }

    [Fact]
    public void A_walk_down_the_tree_places_every_object_exactly_where_the_mapping_does()
    {
        var prefs = new MemoryPreferenceStore();
        TestGame.ReturningPlayer(prefs);
        var runtime = new GameRuntime(prefs);
        runtime.Start(TestGame.Description());
        try
        {
            // Past the loading cover, the spinner turned and the coin held down (scaled).
            for (int i = 0; i < 300; i++) runtime.Frame(1f / 60f);
            runtime.Input.PointerDown(runtime.ActiveScene!.Find("coin")!);
            runtime.Frame(1f / 60f);
            // Counted over both layouts, so that a nearly empty scene cannot pass unnoticed.
            int placed = 0;
            // The second window brings in an uneven scale, 777 / 960, and side bars of about 281.5
            // pixels.
            foreach (var layout in (ScreenLayout[])[new(Game.BrintelGame.Screen, 540, 960), new(Game.BrintelGame.Screen, 1000, 777)])
                foreach (var root in runtime.ActiveScene!.Roots)
                    Walk(layout, root, WorldTransform.OfRoot(root), root.Space, ref placed);
            Assert.True(placed > 100, $"only {placed} objects");
        }
        finally
        {
            BrintelGame.ResetProcessState();
        }

        // Hands each child its parent's composed transform and the root's Space, so one level is
        // composed per step.
        static void Walk(ScreenLayout layout, GameObject obj, WorldTransform world, Space space, ref int placed)
        {
            // The comparison is exact, without a tolerance, so both ways must round alike.
            Assert.Equal(layout.Place(obj), layout.Place(obj, world, space));
            placed++;
            foreach (var child in obj.Children) Walk(layout, child, world.Child(child), space, ref placed);
        }
    }

    /// <summary>
    /// The scene's builder adds nothing, so a test sees only the objects it adds itself.
    /// </summary>
    private static (GameRuntime, Scene) NewScene()
    {
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("test", _ => { });
        runtime.LoadScene("test");
        return (runtime, runtime.ActiveScene!);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
    }
}
