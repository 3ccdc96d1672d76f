using System.Globalization;
using System.Text.RegularExpressions;
using Brintel.Desktop;
using Brintel.Drawing;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// What the window sends to the X server: once the main screen has settled, each frame sends the spinner's
/// square, or the parts of it where its picture differs from the one before (not the coin in its middle), and
/// nothing else; a screen where nothing turns sends nothing; and no GL is loaded for any of it.
/// </summary>
public sealed partial class WindowSurfaceTests(VirtualDisplay bare) : GameWindowTest(bare), IClassFixture<VirtualDisplay>
{
    [DisplayFact("import")]
    public void A_settled_frame_sends_the_spinners_square_and_a_screen_where_nothing_turns_sends_nothing()
    {
        ReturningPlayer();
        var squares = SpinnerSquares();
        StartGame();

        int from = Frames().Count;
        Eventually(() => Frames().Count >= from + 40, "40 frames of the main screen");
        var turning = Frames().Skip(from).ToList();
        foreach (var frame in turning)
            Assert.True(squares.Any(s => Near(s, frame.Sent)), $"{frame.Line}: not one of the spinner's squares {string.Join(", ", squares)}");
        // Once a square is kept for each of the spinner's pictures, only the parts of the square where one
        // differs from the one before go (not the coin in its middle nor the corners): well under all of it.
        foreach (var frame in turning.Skip(4))
            Assert.True(frame.Parts > 1 && frame.Pixels < Area(frame.Sent) * 3 / 4, $"{frame.Line}: sends most of the square");

        // Nothing but the game's own drawing: no GL library, no software rasteriser behind one.
        var libraries = File.ReadAllLines($"/proc/{game!.Id}/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries).Last()).Distinct();
        Assert.DoesNotContain(libraries, l => GlLibrary().IsMatch(Path.GetFileName(l)));

        // The login scene has nothing that turns: once it is drawn, the frames send nothing.
        string window = GameWindow();
        foreach (var control in (string[])["Settings", "logout"])
        {
            var at = Model.Value.Point(control);
            Xdotool("mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y), "click", "1");
            game.WaitForInputTaken(); // the next control is on what this click opens
        }
        Eventually(() => Frames() is { Count: > 30 } all && all.TakeLast(30).All(f => f.Sent.IsEmpty), "30 frames in a row that send nothing");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());

        // The closing line counts what the frames sent, every pixel of it.
        var sent = Frames().Where(f => !f.Sent.IsEmpty).ToList();
        var closing = ClosingCounts().Match(game.Log);
        Assert.True(closing.Success, game.Log);
        Assert.Equal(sent.Sum(f => f.Pixels), long.Parse(closing.Groups[1].Value, CultureInfo.InvariantCulture));
        Assert.Equal(sent.Sum(f => f.Parts), long.Parse(closing.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    // ---- Fixture ----

    private sealed record Frame(string Line, SKRectI Sent, int Parts, long Pixels);

    // Each frame's line, in order: "Frame N: sent WxH at X,Y", the same with " in P parts, Q pixels" where only
    // parts of the rectangle went, or "Frame N: sent nothing".
    private List<Frame> Frames()
    {
        var frames = new List<Frame>();
        foreach (var line in game!.Log.Split('\n'))
        {
            if (!line.StartsWith(DesktopHost.FrameLine + " ", StringComparison.Ordinal)) continue;
            var m = SentArea().Match(line);
            var sent = m.Success ? SKRectI.Create(Int(m, 3), Int(m, 4), Int(m, 1), Int(m, 2)) : SKRectI.Empty;
            frames.Add(m.Groups[5].Success
                ? new Frame(line, sent, Int(m, 5), Int(m, 6))
                : new Frame(line, sent, sent.IsEmpty ? 0 : 1, Area(sent)));
        }
        return frames;

        static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);
    }

    private static long Area(SKRectI r) => (long)r.Width * r.Height;

    // Where the spinner's kept pictures land turned by a multiple of 10 degrees, the only angles it takes, and
    // what a frame sends: its square now joined to the one it had a frame (100 degrees) before.
    private static List<SKRectI> SpinnerSquares()
    {
        var place = Model.Value.Place("spinner");
        using var book = new ArtBook();
        var squares = new List<SKRectI>();
        for (int degrees = 0; degrees < 360; degrees += 10)
        {
            var now = book.GetTurned("spinner", place.Width, place.Height, degrees, place.Center).Bounds;
            var before = book.GetTurned("spinner", place.Width, place.Height, degrees - 100, place.Center).Bounds;
            var both = SKRectI.Union(now, before);
            if (!squares.Contains(both)) squares.Add(both);
        }
        return squares;
    }

    // Equal but for a pixel at an edge, where the turned picture's sub-pixel place rounds the other way.
    private static bool Near(SKRectI a, SKRectI b) =>
        Math.Abs(a.Left - b.Left) <= 1 && Math.Abs(a.Top - b.Top) <= 1 && Math.Abs(a.Right - b.Right) <= 1 && Math.Abs(a.Bottom - b.Bottom) <= 1;

    [GeneratedRegex(@"sent (\d+)x(\d+) at (\d+),(\d+)(?: in (\d+) parts, (\d+) pixels)?")]
    private static partial Regex SentArea();

    [GeneratedRegex(@"frames drawn in [\d.]+ s, (\d+) pixels sent to the screen in (\d+) rectangles")]
    private static partial Regex ClosingCounts();

    [GeneratedRegex(@"^lib(GL|GLX|EGL|gallium|vulkan)|_dri\.so|swrast")]
    private static partial Regex GlLibrary();
}
