using System.Globalization;
using Brintel.Drawing;
using Brintel.Engine;
using Brintel.Engine.Storage;
using SkiaSharp;

namespace Brintel.Driver;

/// <summary>
/// The current frame as a PNG: drawn whole by the window's renderer, laid out for a window of the size given,
/// with art painted for that size, as a window opened at that size shows it.
/// </summary>
internal static class FrameShot
{
    /// <summary>The longest side of a picture: a larger one would show the art book's largest pictures stretched.</summary>
    public const int MaxSide = ArtBook.MaxSide;

    /// <summary>
    /// Reads <c>WIDTHxHEIGHT</c>, each a whole number of pixels from 1 to <see cref="MaxSide"/>; throws
    /// <see cref="LineFailure"/> for anything else.
    /// </summary>
    public static (int Width, int Height) Size(string text)
    {
        int x = text.IndexOf('x');
        if (x > 0 && Side(text[..x]) is { } width && Side(text[(x + 1)..]) is { } height) return (width, height);
        throw new LineFailure($"shot takes a size WIDTHxHEIGHT of 1 to {MaxSide} pixels a side, not '{text}'");
    }

    private static int? Side(string digits) =>
        int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int side) && side is >= 1 and <= MaxSide ? side : null;

    /// <summary>
    /// Writes the frame to <paramref name="path"/>, a regular file made or emptied (never a link, a pipe or a
    /// folder: see <see cref="RegularFile"/>). Why it could not be written, or null when it was.
    /// </summary>
    public static string? Write(GameRuntime runtime, ReferenceScreen screen, (int Width, int Height) size, string path)
    {
        try
        {
            using var bitmap = Renderer.Snapshot(runtime, new ScreenLayout(screen, size.Width, size.Height));
            using var png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            if (png == null) return "the frame cannot be encoded as a PNG";
            using var file = RegularFile.OpenEmptied(path);
            png.SaveTo(file);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
