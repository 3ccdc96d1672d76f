namespace Brintel.Engine;

/// <summary>
/// The one screen a game's scenes are laid out on, whatever the window: a canvas of reference pixels, origin
/// at its centre and y up, and a world camera over the same screen. The game gives its size in its
/// description (<see cref="GameDescription.Screen"/>); hosts scale this screen to fit their window, scenes
/// place their objects on it.
/// </summary>
public sealed class ReferenceScreen
{
    /// <param name="width">Reference pixels across the canvas.</param>
    /// <param name="height">Reference pixels from the canvas's bottom to its top.</param>
    /// <param name="cameraHeight">World units the camera shows from the screen's bottom to its top.</param>
    public ReferenceScreen(float width, float height, float cameraHeight)
    {
        Width = Positive(width, nameof(width));
        Height = Positive(height, nameof(height));
        CameraHeight = Positive(cameraHeight, nameof(cameraHeight));
        CameraWidth = cameraHeight * width / height;
        PixelsPerUnit = height / cameraHeight;
    }

    public float Width { get; }
    public float Height { get; }

    /// <summary>World units the camera shows from the screen's bottom to its top.</summary>
    public float CameraHeight { get; }

    /// <summary>World units across the screen.</summary>
    public float CameraWidth { get; }

    /// <summary>Reference pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Reference pixels per unit of a space.</summary>
    public float PixelsPerUnitOf(Space space) => space == Space.World ? PixelsPerUnit : 1f;

    private static float Positive(float value, string name) =>
        float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(name, value, "a screen's sizes are finite and above 0");
}
