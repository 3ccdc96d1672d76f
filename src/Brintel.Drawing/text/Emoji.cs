namespace Brintel.Drawing;

/// <summary>Which characters are shown as emoji (in colour, where the system has a colour font) and which as text.</summary>
internal static class Emoji
{
    public const int TextSelector = 0xFE0E, EmojiSelector = 0xFE0F;

    /// <summary>
    /// Whether a character followed by <paramref name="next"/> is drawn as an emoji: the selector after it says
    /// so, or else the character is one shown as an emoji by default (the pictographs and the symbols so marked).
    /// </summary>
    public static bool Presented(int cp, int next) => next switch
    {
        EmojiSelector => true,
        TextSelector => false,
        _ => cp is >= 0x1F000 and <= 0x1FAFF && cp is not (>= 0x1F100 and <= 0x1F1E5) || ByDefault(cp),
    };

    // The symbols below the pictograph planes that are emoji unless a selector asks for text.
    private static bool ByDefault(int c) => c is
        0x231A or 0x231B or (>= 0x23E9 and <= 0x23EC) or 0x23F0 or 0x23F3 or 0x25FD or 0x25FE or 0x2614 or 0x2615
        or (>= 0x2648 and <= 0x2653) or 0x267F or 0x2693 or 0x26A1 or 0x26AA or 0x26AB or 0x26BD or 0x26BE or 0x26C4
        or 0x26C5 or 0x26CE or 0x26D4 or 0x26EA or 0x26F2 or 0x26F3 or 0x26F5 or 0x26FA or 0x26FD or 0x2705 or 0x270A
        or 0x270B or 0x2728 or 0x274C or 0x274E or (>= 0x2753 and <= 0x2755) or 0x2757 or (>= 0x2795 and <= 0x2797)
        or 0x27B0 or 0x27BF or 0x2B1B or 0x2B1C or 0x2B50 or 0x2B55;

    /// <summary>Whether a typeface draws in colour: colour bitmaps, colour layers or pictures in its tables.</summary>
    public static bool IsColour(SkiaSharp.SKTypeface face) =>
        face.GetTableSize(0x43424454) > 0     // CBDT: colour bitmaps
        || face.GetTableSize(0x434F4C52) > 0  // COLR: colour layers
        || face.GetTableSize(0x73626978) > 0  // sbix: pictures
        || face.GetTableSize(0x53564720) > 0; // SVG
}
