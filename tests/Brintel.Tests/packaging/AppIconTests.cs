using SkiaSharp;

namespace Brintel.Tests.Packaging;

/// <summary>
/// The committed release icons are the game's coin as the art book paints it today. After a change of the
/// coin's art, `BRINTEL_WRITE_ICONS=1 dotnet test --filter AppIconTests` paints them anew.
/// </summary>
public class AppIconTests
{
    private static bool Rewrite => Environment.GetEnvironmentVariable("BRINTEL_WRITE_ICONS") == "1";

    public static TheoryData<int> Sizes() => new(AppIcons.Sizes);

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_committed_png_is_the_painted_coin(int size)
    {
        using var painted = AppIcons.Render(size);
        string path = AppIcons.PngPath(size);
        if (Rewrite)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, AppIcons.Png(painted));
        }
        using var committed = SKBitmap.Decode(path) ?? throw new InvalidDataException(path + " is no picture");
        Assert.Equal((size, size), (committed.Width, committed.Height));

        int worst = 0, opaque = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                SKColor a = painted.GetPixel(x, y), b = committed.GetPixel(x, y);
                worst = Math.Max(worst, new[] { a.Red - b.Red, a.Green - b.Green, a.Blue - b.Blue, a.Alpha - b.Alpha }.Max(Math.Abs));
                if (b.Alpha == 255) opaque++;
            }
        Assert.True(worst <= 2, $"{path} differs from the painted coin by up to {worst} in a channel");
        // A coin on a transparent ground: a disc fills about 60% of its square, the corners stay clear.
        Assert.InRange(opaque, size * size / 3, size * size * 9 / 10);
        Assert.Equal(0, committed.GetPixel(0, 0).Alpha);
    }

    [Fact]
    public void The_ico_and_icns_pack_the_committed_pngs()
    {
        byte[] Committed(int size) => File.ReadAllBytes(AppIcons.PngPath(size));
        var files = new[] { ("brintel.ico", AppIcons.Ico(Committed)), ("brintel.icns", AppIcons.Icns(Committed)) };
        foreach (var (name, built) in files)
        {
            string path = Path.Combine(AppIcons.Folder, name);
            if (Rewrite) File.WriteAllBytes(path, built);
            Assert.True(built.AsSpan().SequenceEqual(File.ReadAllBytes(path)), $"{path} is not built from the committed PNGs");
        }
        byte[] icns = File.ReadAllBytes(Path.Combine(AppIcons.Folder, "brintel.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
    }
}
