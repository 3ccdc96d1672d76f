using System.Reflection;
using SkiaSharp;

namespace Brintel.Drawing;

/// <summary>
/// The program's typefaces: Open Sans regular and bold, embedded in the program (Apache-2.0, see assets/fonts),
/// and for characters Open Sans lacks (Arabic, Hebrew, CJK, emoji) a typeface of the system's that has them,
/// found once per character and kept; an emoji goes to a colour typeface first. Where the system has none,
/// the shipped font draws what it can.
/// </summary>
public sealed class Fonts : IDisposable
{
    // The system's font manager reads every installed font when it is first made (about 0.1 s): it is made
    // only once a character needs a font other than the shipped one.
    private SKFontManager? manager;

    private SKFontManager Manager => manager ??= SKFontManager.Default;
    private readonly Dictionary<(int Codepoint, bool Bold, bool Emoji), SKTypeface> fallbackFor = new();
    // One typeface object per system font file and style, however many characters lead to it.
    private readonly Dictionary<(string Family, int Weight, int Slant), SKTypeface> fallbacks = new();
    private string[]? families, colourFamilies;
    private readonly Dictionary<SKTypeface, bool> inColour = new(ReferenceEqualityComparer.Instance);

    public Fonts()
    {
        Regular = Load("OpenSans-Regular.ttf");
        Bold = Load("OpenSans-Bold.ttf");
    }

    public SKTypeface Regular { get; }
    public SKTypeface Bold { get; }

    public SKTypeface Get(bool bold) => bold ? Bold : Regular;

    /// <summary>A font of the given typeface and size, set up for smooth text under any scale.</summary>
    public SKFont Create(bool bold, float size) => Create(Get(bold), size);

    public static SKFont Create(SKTypeface typeface, float size) => new(typeface, size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.Slight,
    };

    /// <summary>
    /// The typeface that draws a character: the shipped one if it has it, else the system's choice for it. An
    /// emoji (<see cref="Emoji.Presented"/>) is drawn by a colour typeface where the system has one with it.
    /// </summary>
    public SKTypeface For(int codepoint, bool bold, bool emoji = false)
    {
        var own = Get(bold);
        if (!emoji && (codepoint < 0x80 || own.ContainsGlyph(codepoint))) return own;
        if (fallbackFor.TryGetValue((codepoint, bold, emoji), out var known)) return known;
        var found = (emoji ? Match(codepoint, bold, colour: true) : null) ?? (emoji && own.ContainsGlyph(codepoint) ? own : null)
            ?? Match(codepoint, bold, colour: false) ?? own;
        fallbackFor[(codepoint, bold, emoji)] = found;
        return found;
    }

    private SKTypeface? Match(int codepoint, bool bold, bool colour)
    {
        var style = bold ? SKFontStyle.Bold : SKFontStyle.Normal;
        // Skia hands out one object per system typeface, so a typeface is never released here before the end.
        var match = Manager.MatchCharacter(null, style, colour ? EmojiLanguage : null, codepoint);
        if (match != null && match.ContainsGlyph(codepoint) && (!colour || DrawsInColour(match))) return Keep(match);
        // Font managers that only know a folder of fonts match no character: ask each family in turn.
        foreach (var family in colour ? ColourFamilies() : Families())
            if (Manager.MatchFamily(family, style) is { } face && face.ContainsGlyph(codepoint))
                return Keep(face);
        return null;
    }

    /// <summary>Whether a typeface draws in colour (an emoji font), asked of each typeface once.</summary>
    public bool DrawsInColour(SKTypeface face)
    {
        if (!inColour.TryGetValue(face, out bool known)) inColour[face] = known = Emoji.IsColour(face);
        return known;
    }

    // The script tag of emoji, which font managers that match by language take for their colour font.
    private static readonly string[] EmojiLanguage = ["und-Zsye"];

    // The system's families that draw in colour, looked for once an emoji is first drawn.
    private string[] ColourFamilies()
    {
        if (colourFamilies != null) return colourFamilies;
        var found = new List<string>();
        foreach (var family in Families())
            if (Manager.MatchFamily(family) is { } face && DrawsInColour(face)) found.Add(family);
        return colourFamilies = found.ToArray();
    }

    private SKTypeface Keep(SKTypeface face)
    {
        var key = (face.FamilyName, face.FontWeight, (int)face.FontSlant);
        if (fallbacks.TryGetValue(key, out var same)) return same;
        return fallbacks[key] = face;
    }

    // The system's families, plain sans faces first: they suit the game's text best.
    // The names settle every tie, so the order is the same however the sort goes about it.
    private string[] Families()
    {
        if (families != null) return families;
        var names = new List<string>(Manager.FontFamilies);
        static int Rank(string f) =>
            (f.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 0 : 2)
            + (f.Contains("Mono", StringComparison.OrdinalIgnoreCase) || f.Contains("Math", StringComparison.OrdinalIgnoreCase) ? 1 : 0);
        names.Sort((a, b) => Rank(a) != Rank(b) ? Rank(a).CompareTo(Rank(b)) : string.CompareOrdinal(a, b));
        return families = names.ToArray();
    }

    // The font is read where the program lies in memory (the runtime maps it and never lets it go), not
    // copied: only the pages of the glyphs drawn are ever read.
    private static unsafe SKTypeface Load(string file)
    {
        string name = "Brintel.Fonts." + file;
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the font {file} is not embedded in the program");
        using var data = stream is UnmanagedMemoryStream mapped
            ? SKData.Create((IntPtr)mapped.PositionPointer, checked((int)mapped.Length))
            : SKData.Create(stream);
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException($"the font {file} cannot be read");
    }

    public void Dispose()
    {
        foreach (var t in fallbacks.Values) t.Dispose();
        fallbacks.Clear();
        fallbackFor.Clear();
        inColour.Clear();
        Regular.Dispose();
        Bold.Dispose();
    }
}
