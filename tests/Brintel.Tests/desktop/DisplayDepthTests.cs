using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The main screen on a display whose pixels are not 8 bits a channel: drawn in the window surface's own
/// format (16-bit 565, which Skia draws in) or converted into it (30-bit, which it does not), it looks as drawn
/// off screen but for the display's coarser or finer steps of colour.
/// </summary>
public abstract class DisplayDepthTests(VirtualDisplay display, string format) : GameWindowTest(display)
{
    [DisplayFact("import")]
    public void The_main_screen_looks_as_drawn_off_screen_in_the_display_s_own_pixel_format()
    {
        ReturningPlayer();
        StartGame();

        Assert.Contains($"{DesktopHost.ShownLine} ({VirtualDisplay.Width}x{VirtualDisplay.Height}, {Brintel.Desktop.GameWindow.PathName}, {format})", game!.Log);
        using var shot = Screenshot(Path.Combine(root, "screen.png"));
        double likeness = Model.Value.Likeness(shot);
        Assert.True(likeness > 0.9, $"only {likeness:P0} of the screen matches the main scene drawn off screen");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }
}

public sealed class HighColourDisplayTests(HighColourDisplay display) : DisplayDepthTests(display, "RGB565"), IClassFixture<HighColourDisplay>;

public sealed class DeepColourDisplayTests(DeepColourDisplay display) : DisplayDepthTests(display, "XRGB2101010"), IClassFixture<DeepColourDisplay>;
