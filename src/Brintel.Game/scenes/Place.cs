namespace Brintel.Game.Scenes;

/// <summary>Where a child sits: the offset of its centre from its parent's centre, in the parent's space.</summary>
public readonly record struct Spot(float X, float Y);

/// <summary>How large a child is, in its space's units.</summary>
public readonly record struct Extent(float Width, float Height);

/// <summary>
/// Named placement for the scene builders, so that a child reads <c>At(0, 400), Box(300, 44)</c> rather than
/// four bare numbers. Canvas places are in reference pixels, world places in world units.
/// </summary>
public static class Place
{
    public static Spot At(float x, float y) => new(x, y);

    public static Extent Box(float width, float height) => new(width, height);

    /// <summary>The whole reference screen on the canvas: panels that cover and block what lies behind.</summary>
    public static readonly Extent FullScreen = new(BrintelGame.Screen.Width, BrintelGame.Screen.Height);

    /// <summary>The whole screen in world units: the wallpapers behind everything.</summary>
    public static readonly Extent FullWorld = new(BrintelGame.Screen.CameraWidth, BrintelGame.Screen.CameraHeight);
}
