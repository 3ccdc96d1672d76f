using System.Globalization;

namespace Brintel.Game.State;

/// <summary>
/// The game's number and text rules, in one place: the general numeric text form, decimal rounding with a
/// named tie rule, the whole-number parse and local dates, all in the current culture.
/// </summary>
public static class GameNumbers
{
    /// <summary>The general text form of a 32-bit float: at most 7 significant digits (0.0001, 1E-05, 1E+07).</summary>
    public static string Text(float value) => value.ToString("G7", CultureInfo.CurrentCulture);

    /// <summary>The general text form of a double: at most 15 significant digits.</summary>
    public static string Text(double value) => value.ToString("G15", CultureInfo.CurrentCulture);

    /// <summary>Plain decimal text of an integer.</summary>
    public static string Text(int value) => value.ToString(CultureInfo.CurrentCulture);

    /// <summary>Fixed-point text with exactly <paramref name="places"/> decimals, for the scene's own captions.</summary>
    public static string Decimals(double value, int places) =>
        value.ToString("F" + places.ToString(CultureInfo.InvariantCulture), CultureInfo.CurrentCulture);

    /// <summary>Fixed-point text with at most five decimals and no trailing zeros (0.0001, 0.00009), for the scene's own captions.</summary>
    public static string UpToFivePlaces(double value) => value.ToString("0.#####", CultureInfo.CurrentCulture);

    /// <summary>A stored float widened to double and rounded to <paramref name="places"/> decimals.</summary>
    public static double Round(float value, int places, MidpointRounding ties) => Math.Round((double)value, places, ties);

    /// <summary>
    /// The whole-number parse: optional white space, one optional sign, decimal digits, in the current
    /// culture; anything else (a point, a group separator, an exponent, out of range) gives 0.
    /// </summary>
    public static int ParseWhole(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out int value) ? value : 0;

    /// <summary>The local date and time now, in a custom pattern of the current culture.</summary>
    public static string Now(string pattern) => DateTime.Now.ToString(pattern, CultureInfo.CurrentCulture);
}
