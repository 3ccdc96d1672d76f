/*
 * Gives the scene builders one shared set of packed colours for panels, borders and text.
 */
namespace Brintel.Game.Scenes;

/// <summary>The game's palette, as 0xAARRGGBB.</summary>
public static class Colors
{
    public const uint White = 0xFFFFFFFF;
    public const uint Gold = 0xFFFFC940;
    public const uint PaleGold = 0xFFFFE7A3;
    public const uint Mint = 0xFF6CF2B0;
    public const uint Sky = 0xFF8FD3FF;
    /// <summary>
    /// The top byte is opacity: 0xCC is 204 of 255, so this is white at 80 percent.
    /// </summary>
    public const uint Soft = 0xCCFFFFFF;
    public const uint Dim = 0x99FFFFFF;
    public const uint Ink = 0xFF1B1430;
    public const uint Glass = 0xB0141028;
    public const uint GlassLight = 0x80241C40;
    public const uint GlassBorder = 0x50FFFFFF;
    public const uint Shade = 0xC0000000;
    public const uint Card = 0xF0221A3C;
    public const uint Warning = 0xFFFF8A7A;
}
