namespace Brintel.Engine;

/// <summary>A picture element: the host draws the named art into the object's rectangle.</summary>
public sealed class Image : Component
{
    /// <summary>The art's name in the host's art book ("coin", "wallpaper.forest").</summary>
    public string Art { get; set; } = "";

    /// <summary>A colour the art is multiplied with; white leaves it as drawn.</summary>
    public uint Tint { get; set; } = 0xFFFFFFFF;
}
