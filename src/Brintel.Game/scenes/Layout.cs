namespace Brintel.Game.Scenes;

/// <summary>The reference screen the scenes are laid out on.</summary>
public static class Layout
{
    public const float CanvasWidth = 540;
    public const float CanvasHeight = 960;
    public const float WorldHeight = 10;
    public const float WorldWidth = WorldHeight * CanvasWidth / CanvasHeight;
}
