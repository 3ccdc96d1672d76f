using System.Buffers.Binary;
using Brintel.Drawing;
using SkiaSharp;

namespace Brintel.Tests.Packaging;

/// <summary>
/// The application icon of the releases: the game's own coin, painted by the art book at each size the
/// desktops ask for, and packed into the Windows .ico and the macOS .icns from those same PNGs.
/// </summary>
internal static class AppIcons
{
    /// <summary>The hicolor theme's sizes (packaging/icons/hicolor/NxN/apps/brintel.png).</summary>
    private static readonly int[] HicolorSizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The 512-point icon of a Retina display, for the .icns alone (packaging/icons/brintel-1024.png).</summary>
    private const int RetinaSize = 1024;

    /// <summary>Every size painted: the hicolor theme's and the Retina one.</summary>
    public static readonly int[] Sizes = [.. HicolorSizes, RetinaSize];

    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    // icns element types that hold a PNG of the given side: each point size, then each at twice its pixels
    // (the @2x images of a Retina display).
    private static readonly (string Type, int Size)[] IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", RetinaSize),
    ];

    public static string Folder => Path.Combine(Checkout.Root, "packaging", "icons");

    public static string PngPath(int size) => size == RetinaSize
        ? Path.Combine(Folder, $"brintel-{size}.png")
        : Path.Combine(Folder, "hicolor", $"{size}x{size}", "apps", "brintel.png");

    public static SKBitmap Render(int size)
    {
        using var image = ArtBook.Paint("coin", size, size);
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        if (!image.ReadPixels(bitmap.Info, bitmap.GetPixels(), bitmap.RowBytes, 0, 0))
            throw new InvalidOperationException("the coin could not be read back");
        return bitmap;
    }

    public static byte[] Png(SKBitmap bitmap)
    {
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An .ico whose entries are PNGs (Windows Vista and later read them).</summary>
    public static byte[] Ico(Func<int, byte[]> png)
    {
        var images = IcoSizes.Select(s => (Size: s, Data: png(s))).ToArray();
        using var o = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Length);
        o.Write(head);
        int offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        foreach (var (size, data) in images)
        {
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 means 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits a pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            o.Write(entry);
            offset += data.Length;
        }
        foreach (var (_, data) in images) o.Write(data);
        return o.ToArray();
    }

    /// <summary>An .icns: a big-endian "icns" header and one PNG element per size.</summary>
    public static byte[] Icns(Func<int, byte[]> png)
    {
        var elements = IcnsTypes.Select(t => (t.Type, Data: png(t.Size))).ToArray();
        using var o = new MemoryStream();
        var head = new byte[8];
        void Header(string type, int length)
        {
            for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
            BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), (uint)length);
            o.Write(head);
        }
        Header("icns", 8 + elements.Sum(e => 8 + e.Data.Length));
        foreach (var (type, data) in elements)
        {
            Header(type, 8 + data.Length);
            o.Write(data);
        }
        return o.ToArray();
    }
}
