using Brintel.Desktop;

namespace Brintel.Tests.Desktop;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brintel-placement-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData("x=1\ny=2\nwidth=540\nheight=960\n")]                             // a key missing
    [InlineData("x=1\ny=2\nwidth=540\nheight=960\nfullscreen=0\nfullscreen=1\n")] // a key twice
    [InlineData("x=1\ny=2\nwidth=540\nheight=960\nfullscreen=2\n")]
    [InlineData("x=1\ny=2\nwidth=100\nheight=960\nfullscreen=0\n")]               // smaller than the window may be
    [InlineData("x=1\ny=2\nwidth=540\nheight=99999\nfullscreen=0\n")]
    [InlineData("x=1.5\ny=2\nwidth=540\nheight=960\nfullscreen=0\n")]
    [InlineData("x=1\ny=2\nwidth=540\nheight=960\nfullscreen=0\ncolour=7\n")]
    [InlineData("x=1\ny=2\nwidth=5\0\nheight=960\nfullscreen=0\n")]
    public void A_damaged_file_is_ignored_and_said_so_in_the_log(string contents)
    {
        File.WriteAllText(WindowPlacement.PathIn(dir), contents);
        var log = new List<string>();

        Assert.Null(WindowPlacement.Load(dir, log.Add));
        Assert.Contains("damaged", Assert.Single(log));
    }

    // A 1280x1024 screen whose top 30 pixels are a panel.
    [Theory]
    [InlineData(100, 40, 540, 960, 100, 40, 540, 960)]        // it fits: as it was
    [InlineData(0, 0, 6000, 6000, 0, 30, 994, 994)]           // larger than the screen: shrunk to it, its shape kept
    [InlineData(900, 500, 540, 960, 740, 64, 540, 960)]       // past the right and bottom edges: moved inside
    [InlineData(-300, -50, 540, 960, 0, 30, 540, 960)]        // past the left and top edges
    [InlineData(0, 0, 16384, 320, 0, 30, 1280, 640)]          // never below the smallest window
    public void A_kept_placement_is_fitted_to_the_screen(int x, int y, int w, int h, int fx, int fy, int fw, int fh)
    {
        var fitted = new WindowPlacement(x, y, w, h, Fullscreen: false).FitTo(0, 30, 1280, 994, GameWindow.MinimumSize(Game.BrintelGame.Screen));
        Assert.Equal(new WindowPlacement(fx, fy, fw, fh, Fullscreen: false), fitted);
    }

    [Fact]
    public void A_saved_placement_comes_back_and_an_unchanged_one_is_not_written_again()
    {
        var log = new List<string>();
        Assert.Null(WindowPlacement.Load(dir, log.Add));   // none yet: no complaint
        Assert.Empty(log);

        var kept = new WindowPlacement(-20, 35, 720, 1280, Fullscreen: true);
        kept.Save(dir, log.Add);
        var written = File.GetLastWriteTimeUtc(WindowPlacement.PathIn(dir));
        File.SetLastWriteTimeUtc(WindowPlacement.PathIn(dir), written.AddHours(-1));
        kept.Save(dir, log.Add);

        Assert.Equal(kept, WindowPlacement.Load(dir, log.Add));
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(WindowPlacement.PathIn(dir)));
        Assert.Empty(log);
        Assert.Equal([WindowPlacement.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
    }
}
