using System.Globalization;

namespace Brintel.Game.State;

/// <summary>
/// A label text made by the game's number rules (<see cref="GameNumbers"/>) between a fixed prefix and suffix,
/// kept while its value and the culture stay the same: a frame that shows the same figure again makes no new
/// string. One instance serves one kind of value.
/// </summary>
public sealed class CachedText(string prefix = "", string suffix = "")
{
    private long shownBits;
    private string? shownSource;
    private CultureInfo? shownCulture;
    private string text = "";

    /// <summary>prefix + <see cref="GameNumbers.Text(float)"/> + suffix.</summary>
    public string Of(float value) =>
        Same(BitConverter.SingleToInt32Bits(value)) ? text : Make(GameNumbers.Text(value));

    /// <summary>prefix + <see cref="GameNumbers.Text(double)"/> + suffix.</summary>
    public string Of(double value) =>
        Same(BitConverter.DoubleToInt64Bits(value)) ? text : Make(GameNumbers.Text(value));

    /// <summary>prefix + <see cref="GameNumbers.Text(int)"/> + suffix.</summary>
    public string Of(int value) => Same(value) ? text : Make(GameNumbers.Text(value));

    /// <summary>prefix + the text itself + suffix (compared by reference: a text read anew makes the caption anew).</summary>
    public string Of(string value)
    {
        if (ReferenceEquals(value, shownSource) && ReferenceEquals(CultureInfo.CurrentCulture, shownCulture)) return text;
        Make(value);
        shownSource = value;
        return text;
    }

    // Compared by their bits, so that 0 and -0, whose texts differ, are told apart.
    private bool Same(long bits)
    {
        if (shownCulture != null && shownSource == null && bits == shownBits && ReferenceEquals(CultureInfo.CurrentCulture, shownCulture)) return true;
        shownBits = bits;
        return false;
    }

    private string Make(string figure)
    {
        shownCulture = CultureInfo.CurrentCulture;
        shownSource = null;
        return text = prefix + figure + suffix;
    }
}
