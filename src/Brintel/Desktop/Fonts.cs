using System.Reflection;
using SkiaSharp;

namespace Brintel.Desktop;

/// <summary>The program's typefaces: Open Sans regular and bold, embedded in the program (Apache-2.0, see assets/fonts).</summary>
public sealed class Fonts : IDisposable
{
    public Fonts()
    {
        Regular = Load("OpenSans-Regular.ttf");
        Bold = Load("OpenSans-Bold.ttf");
    }

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public SKTypeface Get(bool bold) => bold ? Bold : Regular;

    /// <summary>A font of the given typeface and size, set up for smooth text under any scale.</summary>
    public SKFont Create(bool bold, float size) => new(Get(bold), size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
    };

    private static SKTypeface Load(string file)
    {
        string name = "Brintel.Fonts." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the font {file} is not embedded in the program");
        using var data = SKData.Create(stream);
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException($"the font {file} cannot be read");
    }

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
