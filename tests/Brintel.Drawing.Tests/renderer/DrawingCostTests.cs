using System.Numerics;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using SkiaSharp;

namespace Brintel.Drawing.Tests;

/// <summary>What a frame costs once the screen has settled: no allocation, turned art drawn from kept pictures.</summary>
[Collection(GameProcessState.Name)]
public class DrawingCostTests
{
    [Fact]
    public void A_settled_main_screen_draws_without_allocating_and_keeps_one_picture_per_spinner_angle()
    {
        var (runtime, prefs) = MainScene();
        using var screen = new Offscreen();
        var art = screen.Art;
        try
        {
            // Past the loading cover, then round the spinner's angles a few times.
            for (int i = 0; i < 300; i++) runtime.Frame(1f / 60f);
            for (int i = 0; i < 60; i++)
            {
                runtime.Frame(1f / 60f);
                screen.Draw(runtime);
            }
            int turned = art.TurnedImages;

            // Drawn whole, and as the window draws it: only what changed.
            long allocated = 0, allocatedAsChanges = 0;
            for (int i = 0; i < 120; i++)
            {
                runtime.Frame(1f / 60f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                screen.Draw(runtime);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Past the first frames drawn as changes (their lists grow once) and one round of letting go.
            for (int i = 0; i < 130; i++)
            {
                runtime.Frame(1f / 60f);
                screen.DrawChanges(runtime);
            }
            for (int i = 0; i < 120; i++)
            {
                runtime.Frame(1f / 60f);
                long before = GC.GetAllocatedBytesForCurrentThread();
                screen.DrawChanges(runtime);
                allocatedAsChanges += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.Equal(0, allocated);
            Assert.Equal(0, allocatedAsChanges);
            // 100 degrees a frame reaches the 18 multiples of 20 degrees and no others; the spinner, alike every
            // twelfth of a turn, is drawn from 3 pictures.
            Assert.InRange(turned, 1, 3);
            Assert.Equal(turned, art.TurnedImages);
        }
        finally
        {
            BrintelGame.ResetProcessState();
        }
    }

    [Fact]
    public void Groups_kept_as_pictures_look_as_drawn_anew_through_every_change()
    {
        var (runtime, prefs) = MainScene();
        using var kept = new Offscreen();
        using var fresh = new Offscreen();
        fresh.Renderer.KeepsLayers = false;
        try
        {
            for (int frame = 0; frame < 240; frame++)
            {
                // The balances change (the wallet's labels), the shop opens and closes again.
                if (frame == 200) prefs.SetFloat("balbit", 12.5f);
                if (frame == 210) runtime.ActiveScene!.FindPath("Panels/Shop")!.SetActive(true);
                if (frame == 220) runtime.ActiveScene!.FindPath("Panels/Shop")!.SetActive(false);
                runtime.Frame(1f / 60f);
                kept.Draw(runtime);
                fresh.Draw(runtime);
                // A group blended as one picture rounds a little differently where see-through parts overlap.
                int worst = Worst(kept.Bitmap, fresh.Bitmap);
                Assert.True(worst <= 4, $"frame {frame}: the kept groups differ by {worst}");
            }
            Assert.True(kept.Renderer.KeptLayers > 0, "no group was kept");
        }
        finally
        {
            BrintelGame.ResetProcessState();
        }
    }

    [Fact]
    public void Frames_drawn_as_changes_look_as_frames_drawn_anew()
    {
        var (runtime, prefs) = MainScene();
        using var changes = new Offscreen();
        using var fresh = new Offscreen();
        fresh.Renderer.KeepsLayers = false;
        var scene = runtime.ActiveScene!;
        var coin = scene.Find("coin")!;
        var shop = scene.FindPath("Panels/Shop")!;
        try
        {
            for (int frame = 0; frame < 400; frame++)
            {
                // The wallet's labels change; the shop opens over the spinner's square and closes; the pointer
                // goes over a control and off it. Then the coin, in the square, is held down (it shrinks) and let
                // go (a reward rises over it), and takes the pointer's wash and the keyboard's ring.
                if (frame == 200) prefs.SetFloat("balbit", 12.5f);
                if (frame == 210) shop.SetActive(true);
                if (frame == 220) shop.SetActive(false);
                if (frame == 230) runtime.Input.PointerOver(scene.Find("Shop2"));
                if (frame == 240) runtime.Input.PointerOver(null);
                if (frame == 260) runtime.Input.PointerDown(coin);
                if (frame == 290) runtime.Input.PointerUp(coin);
                if (frame == 350) runtime.Input.PointerOver(coin);
                if (frame == 370)
                {
                    runtime.Input.PointerOver(null);
                    do
                    {
                        runtime.Input.FocusNext();
                        runtime.Frame(1f / 60f);
                    } while (runtime.Input.Keyboard.Current(scene) != coin);
                }
                runtime.Frame(1f / 60f);
                long copied = changes.Renderer.FramesFromSquares;
                changes.DrawChanges(runtime);
                fresh.Draw(runtime);
                int worst = Worst(changes.Bitmap, fresh.Bitmap);
                Assert.True(worst <= 4, $"frame {frame}: the frame drawn as changes differs by {worst}");
                // Once the spinner has shown each of its pictures, a settled state is copied from its squares.
                if (frame is 209 or 219 or 229 or 239 or 259 or 289 or 369 or 399)
                    Assert.True(changes.Renderer.FramesFromSquares > copied, $"frame {frame} was not copied from a square");
            }
        }
        finally
        {
            BrintelGame.ResetProcessState();
        }
    }

    [Theory]
    [InlineData(SKColorType.Bgra8888)]
    [InlineData(SKColorType.Rgb565)]
    public void A_square_copied_is_the_very_pixels_of_the_frame_drawn_whole_in_the_canvas_s_own_kind(SKColorType pixels)
    {
        // A wallpaper, a glow, the spinner and a coin over it, each a root (no group is kept as a picture, so
        // both frames blend every object the same way, in the canvas's own pixels).
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("spinning", scene =>
        {
            GameObject Root(string name, string art, float side)
            {
                var obj = scene.Add(new GameObject(name) { Space = Space.Canvas, Size = new Vector2(side, side * (name == "wall" ? 960f / 540 : 1)) });
                obj.AddComponent<Image>().Art = art;
                return obj;
            }
            Root("wall", "wallpaper.forest", 540);
            Root("glow", "glow", 420);
            Root("spinner", "spinner", 336).AddComponent<Rotate>();
            Root("coin", "coin", 250);
        });
        runtime.LoadScene("spinning");
        using var changes = new Offscreen(pixels);
        using var whole = new Offscreen(pixels);
        for (int frame = 0; frame < 12; frame++)
        {
            runtime.Frame(1f / 60f);
            changes.DrawChanges(runtime);
            whole.Draw(runtime);
            Assert.True(changes.Bitmap.GetPixelSpan().SequenceEqual(whole.Bitmap.GetPixelSpan()), $"frame {frame}: the frame drawn as changes differs");
        }
        Assert.True(changes.Renderer.FramesFromSquares >= 6, $"only {changes.Renderer.FramesFromSquares} frames copied from squares");
    }

    [Fact]
    public void Kept_groups_no_drawing_reaches_are_let_go_after_ten_seconds_and_come_back_as_they_were()
    {
        var (runtime, prefs) = MainScene();
        using var changes = new Offscreen();
        using var fresh = new Offscreen();
        fresh.Renderer.KeepsLayers = false;
        try
        {
            int kept = 0;
            for (int frame = 0; frame < 1060; frame++)
            {
                // Settled frames draw no group: they are kept where a whole frame draws them the same again.
                if (frame == 200) prefs.SetFloat("balbit", 12.5f);
                if (frame == 1000) runtime.ActiveScene!.FindPath("Panels/Shop")!.SetActive(true);
                if (frame == 1010) runtime.ActiveScene!.FindPath("Panels/Shop")!.SetActive(false);
                runtime.Frame(1f / 60f);
                changes.DrawChanges(runtime);
                // Past the loading cover, whose groups are let go as they are no longer drawn at all.
                if (frame == 500) kept = changes.Renderer.KeptLayers;
                // Only the spinner's square is drawn: the wallet and the miners' strip, which it reaches, stay
                // kept; the top bar, the rack and the menu are let go.
                if (frame == 990) Assert.InRange(changes.Renderer.KeptLayers, 2, kept - 3);
                if (frame < 990) continue;
                fresh.Draw(runtime);
                int worst = Worst(changes.Bitmap, fresh.Bitmap);
                Assert.True(worst <= 4, $"frame {frame}: the frame drawn as changes differs by {worst}");
            }
            // Every group is kept again (the shop's own, closed now, still among them).
            Assert.InRange(changes.Renderer.KeptLayers, kept, kept + 1);
        }
        finally
        {
            BrintelGame.ResetProcessState();
        }
    }

    [Fact]
    public void A_wide_turning_picture_leaves_nothing_behind_where_it_was()
    {
        // A card turning by 100 degrees a frame covers a different rectangle at each angle, so each frame
        // must redraw where it was as well as where it is.
        var runtime = new GameRuntime(new MemoryPreferenceStore());
        runtime.RegisterScene("turning", scene =>
        {
            var back = scene.Add(new GameObject("back") { Space = Space.Canvas, Size = new Vector2(540, 960) });
            back.AddComponent<Panel>().Color = 0xFF203040;
            var card = new GameObject("card") { Size = new Vector2(300, 60) };
            card.AddComponent<Image>().Art = "card.slot";
            card.AddComponent<Rotate>();
            back.AddChild(card);
        });
        runtime.LoadScene("turning");
        using var changes = new Offscreen();
        using var fresh = new Offscreen();
        for (int frame = 0; frame < 20; frame++)
        {
            runtime.Frame(1f / 60f);
            changes.DrawChanges(runtime);
            fresh.Draw(runtime);
            int worst = Worst(changes.Bitmap, fresh.Bitmap);
            Assert.True(worst <= 1, $"frame {frame}: the frame drawn as changes differs by {worst}");
        }
    }

    [Fact]
    public void A_settled_screen_redraws_only_the_spinner_and_nothing_once_it_stops()
    {
        var (runtime, _) = MainScene();
        using var screen = new Offscreen();
        var window = new SKRectI(0, 0, screen.Layout.WindowWidth, screen.Layout.WindowHeight);
        try
        {
            for (int i = 0; i < 300; i++)
            {
                runtime.Frame(1f / 60f);
                screen.DrawChanges(runtime);
            }
            var spinner = runtime.ActiveScene!.Find("spinner")!;
            var turning = screen.Layout.Place(spinner);
            runtime.Frame(1f / 60f);
            var changed = screen.DrawChanges(runtime);
            Assert.False(changed.IsEmpty);
            Assert.True(changed.Width * changed.Height < window.Width * window.Height / 3, $"redrew {changed}");
            Assert.True(changed.Contains((int)turning.Center.X, (int)turning.Center.Y), $"{changed} misses the spinner at {turning.Center}");

            // With the spinner held still there is nothing to draw.
            spinner.GetComponent<Rotate>()!.Enabled = false;
            for (int i = 0; i < 3; i++)
            {
                runtime.Frame(1f / 60f);
                Assert.True(screen.DrawChanges(runtime).IsEmpty);
            }

            // Any other change redraws the whole window.
            runtime.ActiveScene!.FindPath("Panels/Shop")!.SetActive(true);
            runtime.Frame(1f / 60f);
            Assert.Equal(window, screen.DrawChanges(runtime));
        }
        finally
        {
            BrintelGame.ResetProcessState();
        }
    }

    // The main scene of a returning player with nothing waiting, in a headless runtime of the test's own.
    private static (GameRuntime Runtime, MemoryPreferenceStore Prefs) MainScene()
    {
        var prefs = new MemoryPreferenceStore();
        TestGame.ReturningPlayer(prefs);
        var runtime = new GameRuntime(prefs);
        runtime.Start(TestGame.Description());
        return (runtime, prefs);
    }

    private static double MeanDifference(SKBitmap a, SKBitmap b)
    {
        var x = a.GetPixelSpan();
        var y = b.GetPixelSpan();
        long total = 0;
        for (int i = 0; i < x.Length; i++) total += Math.Abs(x[i] - y[i]);
        return total / (double)x.Length;
    }

    private static int Worst(SKBitmap a, SKBitmap b)
    {
        var x = a.GetPixelSpan();
        var y = b.GetPixelSpan();
        int worst = 0;
        for (int i = 0; i < x.Length; i++) worst = Math.Max(worst, Math.Abs(x[i] - y[i]));
        return worst;
    }

    [Theory]
    [InlineData("coin", 0.0f, 0.0f)]
    [InlineData("coin", 0.25f, 0.5f)]
    [InlineData("coin", 0.75f, 0.125f)]
    [InlineData("coin", 0.5f, 0.5f)]
    [InlineData("spinner", 0.0f, 0.0f)]
    [InlineData("spinner", 0.75f, 0.125f)]
    public void The_kept_picture_at_every_angle_a_spinning_picture_reaches_equals_the_one_resampled_at_the_nearest_pixel_corner(string art, float fracX, float fracY)
    {
        using var book = new ArtBook();
        var center = new Vector2(200 + fracX, 180 + fracY);
        const float width = 336, height = 336;
        var source = book.Get(art, width, height);
        // The spinner looks the same every twelfth of a turn, and is kept at the angles of one twelfth.
        float alike = art == "spinner" ? 360f / ArtBook.SpinnerSymmetry : 360f;
        var turn = Quaternion.Identity;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * MathF.PI / 180f);
        for (int frame = 0; frame < 18; frame++)
        {
            turn *= step;
            float degrees = -ScreenLayout.ZDegrees(turn);
            // Turned art lands on the nearest pixel corner.
            using var direct = Blank();
            using (var c = new SKCanvas(direct))
                ArtBook.DrawTurned(c, source, width, height, alike < 360 ? (degrees % alike + alike) % alike : degrees, new Vector2(MathF.Round(center.X), MathF.Round(center.Y)));
            using var kept = Blank();
            using (var c = new SKCanvas(kept))
            {
                book.GetTurned(art, width, height, degrees, center).Draw(c, null);
            }

            Assert.Contains(direct.Pixels, p => p.Alpha > 0);
            // Premultiplied bytes as drawn: a see-through pixel's colour is not magnified by unpremultiplying.
            // Skia places samples to a fraction of a pixel, which a hard edge (the coin's rim) shows at a few
            // pixels; the spinner is soft all over. Any misplacement would show all along the edges.
            int worst = Worst(direct, kept);
            double mean = MeanDifference(direct, kept);
            Assert.True(worst <= (art == "spinner" ? 1 : 20) && mean < 0.01, $"at {degrees} degrees the kept picture differs by {worst} ({mean:F4} on average)");
        }
        // 100 degrees a frame reaches the 18 multiples of 20 degrees. Each angle past half a turn (200 to 340
        // degrees) is drawn from the one half a turn before, upside down: 10 pictures. The spinner's angles
        // come to 0, 10 and 20 degrees of its twelfth.
        Assert.Equal(art == "spinner" ? 3 : 10, book.TurnedImages);
        // A whole turn round, the picture is the painted one itself, not a copy.
        Assert.Same(source, book.GetTurned(art, width, height, 360, center).Image);
    }

    [Fact]
    public void The_spinner_painted_a_twelfth_of_a_turn_round_is_the_spinner()
    {
        const int side = 336;
        using var upright = Painted(0);
        using var turned = Painted(360f / ArtBook.SpinnerSymmetry);
        // Only the edges' antialiasing may differ, by a fraction of a level on average.
        double mean = MeanDifference(upright, turned);
        Assert.True(mean < 0.25, $"mean difference {mean:F3}");

        static SKBitmap Painted(float degrees)
        {
            var bitmap = new SKBitmap(new SKImageInfo(side, side, SKColorType.Bgra8888, SKAlphaType.Premul));
            bitmap.Erase(SKColors.Transparent);
            using var c = new SKCanvas(bitmap);
            c.RotateDegrees(degrees, side / 2f, side / 2f);
            ArtBook.Draw(c, "spinner", side, side);
            return bitmap;
        }
    }

    [Fact]
    public void A_picture_without_see_through_pixels_is_marked_opaque_and_one_with_them_is_not()
    {
        using var wall = ArtBook.Paint("wallpaper.forest", 540, 960);
        using var coin = ArtBook.Paint("coin", 300, 300);

        Assert.Equal(SKAlphaType.Opaque, wall.AlphaType);
        Assert.Equal(SKAlphaType.Premul, coin.AlphaType);
    }

    private static SKBitmap Blank()
    {
        var b = new SKBitmap(new SKImageInfo(400, 400, SKColorType.Bgra8888, SKAlphaType.Premul));
        b.Erase(SKColors.Transparent);
        return b;
    }
}
