using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// The line across the top of the screen while progress cannot be saved, so the player knows before they
/// lose anything and why. Its text and layout are made again only when the problem or the window's scale
/// changes, so a frame with the banner draws without allocating.
/// </summary>
public sealed class SaveBanner : IDisposable
{
    public const string Prefix = "Progress cannot be saved: ";

    /// <summary>Height of the strip on the reference screen.</summary>
    private const float ReferenceHeight = 44f;
    private const float ReferenceFontSize = 17f;
    private const float ReferenceMargin = 10f;

    private readonly SKPaint strip = new() { Color = new SKColor(0xFFB3261E) };
    private readonly SKPaint ink = new() { Color = SKColors.White, IsAntialias = true };
    private SKFont? font;
    private SKTextBlob? line;
    private string? shownProblem;
    private float shownScale;

    /// <summary>The whole line the player reads for a problem.</summary>
    public static string Text(string problem) => Prefix + problem;

    public void Draw(SKCanvas canvas, string? problem, ScreenLayout layout, Fonts fonts)
    {
        if (problem == null) return;
        if (!ReferenceEquals(problem, shownProblem) || layout.Scale != shownScale) Layout(problem, layout, fonts);

        float height = ReferenceHeight * layout.Scale;
        canvas.DrawRect(layout.ScreenLeft, layout.ScreenTop, layout.ScreenWidth, height, strip);
        font!.GetFontMetrics(out var m);
        float baseline = layout.ScreenTop + height / 2 - (m.Ascent + m.Descent) / 2;
        canvas.DrawText(line, layout.ScreenLeft + layout.ScreenWidth / 2, baseline, ink);
    }

    // A long reason shrinks the text until the line fits the screen's width.
    private void Layout(string problem, ScreenLayout layout, Fonts fonts)
    {
        float scale = layout.Scale;
        string text = Text(problem);
        font ??= fonts.Create(bold: true, ReferenceFontSize * scale);
        font.Size = ReferenceFontSize * scale;
        float room = (layout.Screen.Width - 2 * ReferenceMargin) * scale;
        float width = font.MeasureText(text);
        if (width > room) font.Size *= room / width;

        line?.Dispose();
        // Centred on the x it is drawn at.
        float half = font.MeasureText(text) / 2;
        line = SKTextBlob.Create(text, font, new SKPoint(-half, 0));
        shownProblem = problem;
        shownScale = scale;
    }

    public void Dispose()
    {
        line?.Dispose();
        font?.Dispose();
        strip.Dispose();
        ink.Dispose();
    }
}
