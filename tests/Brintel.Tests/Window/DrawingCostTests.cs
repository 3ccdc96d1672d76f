/*
 * Checks the cost and the fidelity of the renderer's kept pictures. Two tests run the main scene
 * in a headless runtime and draw it to Offscreen bitmaps, one counting allocated bytes and turned
 * images, the other comparing a renderer that keeps layers with one that does not. The rest work
 * on ArtBook directly, without a scene. Tests that start the game reset its process state in a
 * finally block, so that a failed assertion does not leave it behind for the next test.
 */
using System.Numerics;
using Brintel.Desktop;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Tests.Driver;
using SkiaSharp;

namespace Brintel.Tests.Window;

/// <summary>What a frame costs once the screen has settled: no allocation, turned art drawn from kept pictures.</summary>
[Collection(DriverProcessState.Name)]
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
            // Warm-up draws fill the caches before anything is measured. The spinner's angles
            // repeat after 18 frames, so 60 frames go round them more than three times.
            for (int i = 0; i < 60; i++)
            {
                runtime.Frame(1f / 60f);
                screen.Draw(runtime);
            }
            // Taken before the measured frames, so that the comparison at the end shows whether
            // any of them had to make a further turned picture.
            int turned = art.TurnedImages;

            long allocated = 0;
            for (int i = 0; i < 120; i++)
            {
                runtime.Frame(1f / 60f);
                // The counter is read right around Draw and covers this thread only, so what
                // runtime.Frame allocates is left out of the sum.
                long before = GC.GetAllocatedBytesForCurrentThread();
                screen.Draw(runtime);
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Assert.Equal(0, allocated);
            // 100 degrees a frame reaches the 18 multiples of 20 degrees and no others.
            Assert.InRange(turned, 1, 18);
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
        // This renderer draws every group anew and serves as the reference for the other one.
        fresh.Renderer.KeepsLayers = false;
        try
        {
            // The changes come late, at frames 200 to 220, when groups have had time to be kept; a
            // stale picture would then show up as a difference. Both screens draw the same runtime
            // state after each tick.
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
            // Without this the comparison would also pass if the first renderer had kept nothing
            // and both had drawn the same way.
            Assert.True(kept.Renderer.KeptLayers > 0, "no group was kept");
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
        MainScreenModel.ReturningPlayer(prefs);
        var runtime = new GameRuntime(prefs);
        runtime.Start(BrintelGame.Description(new GameSettings { SiteAddress = MainScreenModel.Site, SearchAddress = MainScreenModel.Site }));
        return (runtime, prefs);
    }

    /// <summary>
    /// The largest difference between matching bytes, so one wrong channel of one pixel is enough
    /// to show. Both bitmaps must have the same size and pixel format, as the loop follows the
    /// length of the first. Bytes widen to int before the subtraction, so 3 - 5 gives -2 and not a
    /// wrapped value.
    /// </summary>
    private static int Worst(SKBitmap a, SKBitmap b)
    {
        var x = a.GetPixelSpan();
        var y = b.GetPixelSpan();
        int worst = 0;
        for (int i = 0; i < x.Length; i++) worst = Math.Max(worst, Math.Abs(x[i] - y[i]));
        return worst;
    }

    /// <summary>
    /// The centre is tried on whole pixels and at fractions of one, because a kept picture must
    /// match at subpixel positions too.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 0.0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.75f, 0.125f)]
    public void The_kept_picture_at_every_angle_the_spinner_reaches_equals_the_resampled_one(float fracX, float fracY)
    {
        using var book = new ArtBook();
        var center = new Vector2(200 + fracX, 180 + fracY);
        const float width = 336, height = 336;
        var source = book.Get("spinner", width, height);
        var turn = Quaternion.Identity;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 100f * MathF.PI / 180f);
        // Steps of 100 degrees run 100, 200, 300, 40, 140 and so on, and come back to 0 at step 18
        // (1800 is five turns), having met each multiple of 20 once.
        for (int frame = 0; frame < 18; frame++)
        {
            turn *= step;
            float degrees = -ScreenLayout.ZDegrees(turn);
            using var direct = Blank();
            using (var c = new SKCanvas(direct)) ArtBook.DrawTurned(c, source, width, height, degrees, center);
            using var kept = Blank();
            using (var c = new SKCanvas(kept))
            {
                // The picture comes back already turned, with the point to draw it at, so the
                // canvas needs no rotation of its own.
                var image = book.GetTurned("spinner", width, height, degrees, center, out var at);
                c.DrawImage(image, at.X, at.Y);
            }

            // Two empty bitmaps would also be equal, so the direct one must show something.
            Assert.Contains(direct.Pixels, p => p.Alpha > 0);
            // Premultiplied bytes as drawn: a see-through pixel's colour is not magnified by unpremultiplying.
            var a = direct.GetPixelSpan();
            var b = kept.GetPixelSpan();
            int worst = 0;
            for (int i = 0; i < a.Length; i++) worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
            Assert.True(worst <= 1, $"at {degrees} degrees the kept picture differs by {worst}");
        }
        // One picture for each of the 18 angles: no two angles shared one and none was made twice.
        Assert.Equal(18, book.TurnedImages);
    }

    [Fact]
    public void A_picture_without_see_through_pixels_is_marked_opaque_and_one_with_them_is_not()
    {
        using var wall = ArtBook.Paint("wallpaper.forest", 540, 960);
        using var coin = ArtBook.Paint("coin", 300, 300);

        Assert.Equal(SKAlphaType.Opaque, wall.AlphaType);
        Assert.Equal(SKAlphaType.Premul, coin.AlphaType);
    }

    /// <summary>
    /// Erased to transparent, so a pixel with any alpha can only come from the art drawn
    /// afterwards. The caller disposes it.
    /// </summary>
    private static SKBitmap Blank()
    {
        var b = new SKBitmap(new SKImageInfo(400, 400, SKColorType.Bgra8888, SKAlphaType.Premul));
        b.Erase(SKColors.Transparent);
        return b;
    }
}
