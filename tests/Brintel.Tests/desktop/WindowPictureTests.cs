using Brintel.Desktop;
using Brintel.Drawing;
using Brintel.Drawing.Tests;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The window shows, pixel for pixel, what the renderer draws off screen for the same screen: at the game's
/// own size, after a resize, and in fullscreen (on a display with a window manager, which honours it); and
/// what the scenario driver's shot of the same saves shows.
/// </summary>
public sealed class WindowPictureTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>
{
    // A group kept as one picture rounds a little differently where see-through parts overlap.
    private const int Tolerance = 4;

    [DisplayFact("openbox", "xprop", "import")]
    public void The_window_shows_the_frame_drawn_off_screen_at_its_size_after_a_resize_and_in_fullscreen()
    {
        ReturningPlayer();
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);
        string window = GameWindow();
        PointerAway();

        using var model = Model.Value.DrawnInTurn();
        ShowsModel(window, model, VirtualDisplay.Width, VirtualDisplay.Height);
        Xdotool("windowsize", "--sync", window, "600", "900");
        ShowsModel(window, model, 600, 900);
        Xdotool("windowactivate", "--sync", window);
        Xdotool("key", "F11");
        ShowsModel(window, model, display.ScreenWidth, display.ScreenHeight);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [DisplayFact("openbox", "xprop", "import")]
    public void The_driver_s_shot_of_the_same_saves_is_what_the_window_shows()
    {
        ReturningPlayer();
        string saves = Path.Combine(root, "driver-data"), shot = Path.Combine(root, "shot.png");
        Directory.CreateDirectory(saves);
        foreach (var file in Directory.GetFiles(dataDir)) File.Copy(file, Path.Combine(saves, Path.GetFileName(file)));
        // Past the loading cover, and the sign-in over, as in the window by the time it is compared.
        var (code, _, error) = ProgramProcess.Run($"advance 5\nsettle\nshot {shot}\n",
            ["--headless", "--script", "-", "--data-dir", saves, "--site", TestGame.Site, "--search", TestGame.Site]);
        Assert.True(code == 0, error);
        using var expected = SKBitmap.Decode(shot);
        Assert.Equal((VirtualDisplay.Width, VirtualDisplay.Height), (expected.Width, expected.Height));

        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);
        string window = GameWindow();
        PointerAway();
        // The same renderer draws both, and the window's surface holds its pixels as drawn: not one differs.
        Shows(window, expected, new ScreenLayout(Game.BrintelGame.Screen, VirtualDisplay.Width, VirtualDisplay.Height), tolerance: 0);

        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    // The pointer off the window (and in fullscreen on the bar beside the screen): nothing is hovered.
    private void PointerAway() =>
        Xdotool("mousemove", "--sync", Px(display.ScreenWidth - 1), Px(display.ScreenHeight - 1));

    private void ShowsModel(string window, MainScreenModel.Resizing model, int width, int height)
    {
        var layout = new ScreenLayout(Game.BrintelGame.Screen, width, height);
        using var expected = model.At(layout);
        Shows(window, expected, layout, Tolerance);
    }

    // Waits until a screenshot of the window is the expected screen at the layout's size, but for what differs
    // by design: the spinner's turn, the player's id and the time of signing in.
    private void Shows(string window, SKBitmap expected, ScreenLayout layout, int tolerance)
    {
        int width = layout.WindowWidth, height = layout.WindowHeight;
        var spinner = Model.Value.Rect("spinner", layout);
        SKRectI[] skip =
        [
            SKRectI.Inflate(spinner, spinner.Width / 4 + 2, spinner.Height / 4 + 2),
            SKRectI.Inflate(Model.Value.Rect("display_username", layout), 2, 2),
            SKRectI.Inflate(Model.Value.Rect("display_date", layout), 2, 2),
        ];
        string file = Path.Combine(root, $"window-{width}x{height}.png");
        string seen = "no screenshot";
        try
        {
            Eventually(() =>
            {
                XDisplay.Run("import", display.Name, "-display", display.Name, "-window", window, file);
                using var shot = SKBitmap.Decode(file);
                if (shot.Width != width || shot.Height != height)
                {
                    seen = $"a window of {shot.Width}x{shot.Height}";
                    return false;
                }
                var (worst, at) = Worst(shot, expected, skip);
                seen = $"a difference of {worst} at {at}";
                return worst <= tolerance;
            }, $"the window to show the screen drawn off screen at {width}x{height}");
        }
        catch (TimeoutException e)
        {
            throw new TimeoutException($"the window showed {seen} ({file}): {e.Message}", e);
        }
    }

    private static (int Worst, SKPointI At) Worst(SKBitmap shot, SKBitmap expected, SKRectI[] skip)
    {
        int worst = 0;
        var at = new SKPointI(-1, -1);
        for (int y = 0; y < expected.Height; y++)
            for (int x = 0; x < expected.Width; x++)
            {
                if (skip.Any(r => r.Contains(x, y))) continue;
                var a = shot.GetPixel(x, y);
                var b = expected.GetPixel(x, y);
                int d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                if (d <= worst) continue;
                worst = d;
                at = new SKPointI(x, y);
            }
        return (worst, at);
    }
}
