namespace Brintel.Engine;

/// <summary>
/// The one screen every scene is laid out on, whatever the window: a portrait canvas of 540x960 reference
/// pixels, origin at its centre and y up, and a world camera 10 units tall over the same screen. Hosts
/// scale this screen to fit their window; scenes place their objects on it.
/// </summary>
public static class ReferenceScreen
{
    public const float Width = 540f;
    public const float Height = 960f;

    /// <summary>World units the camera shows from the screen's bottom to its top.</summary>
    public const float CameraHeight = 10f;

    /// <summary>World units across the screen.</summary>
    public const float CameraWidth = CameraHeight * Width / Height;

    /// <summary>Reference pixels per world unit.</summary>
    public const float PixelsPerUnit = Height / CameraHeight;

    /// <summary>Reference pixels per unit of a space.</summary>
    public static float PixelsPerUnitOf(Space space) => space == Space.World ? PixelsPerUnit : 1f;
}
