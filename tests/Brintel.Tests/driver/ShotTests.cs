/*
 * Checks pictures by decoding the files a run leaves behind, comparing their sizes and sampling a
 * few pixels. Pictures come about in two ways: a shot line names its own file, while a failing
 * expect needs a script run from a file through DriverRun.OfFile, whose name and line number make
 * up the picture's name. Each test writes into a TempDirectory of its own, and two of them list
 * its files to show that nothing else was left there.
 */
using Brintel.Engine.Tests.Storage;
using SkiaSharp;

namespace Brintel.Tests.Driver;

/// <summary>
/// The driver's pictures: <c>shot FILE [WIDTHxHEIGHT]</c> writes the current frame as a PNG, and an expect of a
/// script file that fails leaves the frame of its line beside the script.
/// </summary>
[Collection(DriverProcessState.Name)]
public class ShotTests
{
    /// <summary>
    /// Bar is the colour around the screen when the window has another shape, and Screen is the one
    /// expected at its top middle. The number is read as alpha, red, green, blue, so the colour is
    /// opaque.
    /// </summary>
    private static readonly SKColor Bar = SKColors.Black, Screen = new(0xFF0E1420);

    [Fact]
    public void A_shot_is_the_frame_at_the_reference_size_or_laid_out_for_the_size_given()
    {
        using var dir = new TempDirectory();
        string whole = dir.File("whole.png"), wide = dir.File("a wide one.png");
        // The second name holds spaces, so the script has to quote it; bare, it would end at the
        // first space.
        var run = DriverRun.Of($"frame\nshot {whole}\nshot \"{wide}\" 300x200\n");

        Assert.True(run.Code == 0, run.ToString());
        Assert.Equal("", run.Output);
        using var reference = Png(whole);
        Assert.Equal((540, 960), (reference.Width, reference.Height));
        Assert.Equal(Screen, reference.GetPixel(270, 5));
        // The 9:16 screen in a window of 300x200: 112 pixels wide in the middle, bars on either side.
        using var shot = Png(wide);
        Assert.Equal((300, 200), (shot.Width, shot.Height));
        // The height of 200 gives a width of 200 * 9 / 16 = 112.5, which leaves about 94 pixels on
        // each side. So x = 5 and x = 294 lie in the bars and x = 150 in the middle of the screen.
        Assert.Equal(Bar, shot.GetPixel(5, 100));
        Assert.Equal(Bar, shot.GetPixel(294, 100));
        Assert.Equal(Screen, shot.GetPixel(150, 5));
    }

    [Theory]
    [InlineData("shot", "shot needs FILE [WIDTHxHEIGHT]")]
    [InlineData("shot {file} 0x5", "shot takes a size WIDTHxHEIGHT of 1 to 4096 pixels a side, not '0x5'")]
    [InlineData("shot {file} abc", "shot takes a size WIDTHxHEIGHT of 1 to 4096 pixels a side, not 'abc'")]
    [InlineData("shot {file} 4097x10", "shot takes a size WIDTHxHEIGHT of 1 to 4096 pixels a side, not '4097x10'")]
    [InlineData("shot {file} 10x4097", "shot takes a size WIDTHxHEIGHT of 1 to 4096 pixels a side, not '10x4097'")]
    [InlineData("shot {file} -5x5", "shot takes a size WIDTHxHEIGHT of 1 to 4096 pixels a side, not '-5x5'")]
    [InlineData("shot {file} 5x", "shot takes a size WIDTHxHEIGHT of 1 to 4096 pixels a side, not '5x'")]
    [InlineData("shot {file} 5x5 more", "shot: unexpected 'more'")]
    [InlineData("shot {dir}", "shot: {dir} cannot be written: it is a directory, not a regular file")]
    [InlineData("tap exit\nshot {file}", "the game has ended (it asked to quit); only restart, pref, log, audio, opened, posts and quits work now")]
    public void A_shot_that_cannot_be_taken_fails_its_line_and_writes_nothing(string lines, string reason)
    {
        using var dir = new TempDirectory();
        string file = dir.File("frame.png");
        // Fills in both the script and the expected reason, as some messages repeat the path.
        string Fill(string text) => text.Replace("{file}", file).Replace("{dir}", dir.Path);
        var run = DriverRun.Of("frame\n" + Fill(lines) + "\n");

        int line = 1 + lines.Split('\n').Length;
        Assert.Equal(1, run.Code);
        Assert.Equal($"error: LINE {line}: {Fill(reason)}\n", run.Error);
        Assert.Empty(dir.FileNames());
    }

    /// <summary>
    /// The last argument is the line whose frame is pictured, or 0 for none. There is none when the
    /// expect holds, when the failing line is a plain query, or when the game has already quit.
    /// </summary>
    [Theory]
    [InlineData("frame\nexpect label caption => \"nope\"", "error: LINE 2: expected label caption => \"nope\", got \"ready\"", 2)]
    [InlineData("frame\nexpect label missing => \"ready\"", "error: LINE 2: no object matches 'missing'", 2)]
    [InlineData("frame\nexpect label caption => \"ready\"", null, 0)]
    [InlineData("frame\nlabel missing", "error: LINE 2: no object matches 'missing'", 0)]
    [InlineData("tap exit\nexpect quits => 2", "error: LINE 2: expected quits => 2, got 1", 0)]
    public void An_expect_of_a_script_file_that_fails_leaves_the_frame_of_its_line_beside_the_script(string script, string? error, int pictured)
    {
        using var dir = new TempDirectory();
        string path = dir.File("case.scenario");
        File.WriteAllText(path, script + "\n");
        var run = DriverRun.OfFile(path);

        string picture = dir.File($"case.line-{pictured}.png");
        Assert.Equal(error == null ? 0 : 1, run.Code);
        Assert.Equal(error == null ? "" : pictured == 0 ? error + "\n" : $"{error}\nthe frame of LINE {pictured} is in {picture}\n", run.Error);
        Assert.Equal(pictured == 0 ? ["case.scenario"] : ["case.line-2.png", "case.scenario"], dir.FileNames());
        if (pictured == 0) return;
        using var frame = Png(picture);
        Assert.Equal((540, 960), (frame.Width, frame.Height));
    }

    [Fact]
    public void A_script_from_standard_input_has_no_place_for_the_frame_and_a_frame_that_cannot_be_written_says_why()
    {
        const string failing = "frame\nexpect label caption => \"nope\"\n";
        const string reason = "error: LINE 2: expected label caption => \"nope\", got \"ready\"";
        // This script comes from a reader and not from a file, so the error ends after the reason,
        // with no word of a picture.
        Assert.Equal(reason + "\n", DriverRun.Of(failing).Error);

        using var dir = new TempDirectory();
        string path = dir.File("case.scenario"), picture = dir.File("case.line-2.png");
        File.WriteAllText(path, failing);
        // A folder with the picture's name stands in its way, so the write must fail. The run
        // still gives the reason of the expect first and ends with code 1.
        Directory.CreateDirectory(picture);
        var run = DriverRun.OfFile(path);

        Assert.Equal(1, run.Code);
        Assert.Equal($"{reason}\nthe frame of LINE 2 could not be written to {picture}: it is a directory, not a regular file\n", run.Error);
    }

    private static SKBitmap Png(string path)
    {
        // SKCodec.Create returns null for data it cannot read as a picture, which becomes an error
        // naming the file.
        using var codec = SKCodec.Create(path) ?? throw new InvalidOperationException($"{path} is no picture");
        // Decoding alone would accept other formats too, so the format is checked first. The
        // caller disposes the bitmap.
        Assert.Equal(SKEncodedImageFormat.Png, codec.EncodedFormat);
        return SKBitmap.Decode(codec);
    }
}
