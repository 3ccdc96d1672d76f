using Brintel.Desktop;
using Brintel.Drawing;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The window shows, pixel for pixel, what the renderer draws off screen for the same screen: at the game's
/// own size, after a resize, and in fullscreen (on a display with a window manager, which honours it).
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
        // The pointer off the window (and in fullscreen on the bar beside the screen): nothing is hovered.
        Xdotool("mousemove", "--sync", (display.ScreenWidth - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), (display.ScreenHeight - 1).ToString(System.Globalization.CultureInfo.InvariantCulture));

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

    // Waits until a screenshot of the window is the model's ready screen at that size, but for what differs by
    // design: the spinner's turn, the player's id and the time of signing in.
    private void ShowsModel(string window, MainScreenModel.Resizing model, int width, int height)
    {
        var layout = new ScreenLayout(Game.BrintelGame.Screen, width, height);
        using var expected = model.At(layout);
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
                DisplayTools.Run("import", display.Name, "-display", display.Name, "-window", window, file);
                using var shot = SKBitmap.Decode(file);
                if (shot.Width != width || shot.Height != height)
                {
                    seen = $"a window of {shot.Width}x{shot.Height}";
                    return false;
                }
                var (worst, at) = Worst(shot, expected, skip);
                seen = $"a difference of {worst} at {at}";
                return worst <= Tolerance;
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
