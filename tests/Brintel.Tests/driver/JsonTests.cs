/*
 * Pins the text forms the driver prints and reads back: JSON strings and arrays through Json, bare
 * numbers through ValueText. The string tests go both ways, writing with Json.String and reading
 * the result from index 0 with Json.TryReadString, so a change to one side that the other does not
 * follow fails here. The number test alone changes the current culture, and it puts the old one
 * back.
 */
using System.Globalization;
using Brintel.Driver;

namespace Brintel.Tests.Driver;

public class JsonTests
{
    [Theory]
    [InlineData("plain", "\"plain\"")]
    [InlineData("say \"hi\" \\ back", "\"say \\\"hi\\\" \\\\ back\"")]
    [InlineData("a\nb\tc\rd\be\ff", "\"a\\nb\\tc\\rd\\be\\ff\"")]
    [InlineData("\u0001\u001f\u007f\u0085", "\"\\u0001\\u001f\\u007f\\u0085\"")]
    [InlineData("é 漢字 😀 <a href> & +1 /", "\"é 漢字 😀 <a href> & +1 /\"")]
    [InlineData("", "\"\"")]
    public void Strings_escape_quotes_backslashes_and_controls_only(string text, string json)
    {
        Assert.Equal(json, Json.String(text));
        Assert.True(Json.TryReadString(json, 0, out string back, out int end));
        // The end index lies just past the closing quote: for "plain" it is 7, the five letters
        // and two quotes.
        Assert.Equal((text, json.Length), (back, end));
    }

    // Test data attributes cannot carry a lone surrogate, so this case is written out.
    [Fact]
    public void A_lone_surrogate_is_escaped_so_that_it_survives_the_UTF8_output()
    {
        string text = "lone \ud800 high, lone \udc00 low, pair \ud83d\ude00";
        string json = Json.String(text);

        // Only the halves on their own become escapes; the pair is a whole character and is
        // printed as it is.
        Assert.Equal("\"lone \\ud800 high, lone \\udc00 low, pair 😀\"", json);
        Assert.True(Json.TryReadString(json, 0, out string back, out _));
        Assert.Equal(text, back);
    }

    [Theory]
    [InlineData("\"open")]
    [InlineData("\"bad \\x escape\"")]
    [InlineData("\"short \\u12\"")]
    [InlineData("no quote")]
    public void Malformed_strings_are_refused(string json) => Assert.False(Json.TryReadString(json, 0, out _, out _));

    [Fact]
    public void Arrays_hold_each_element_as_a_string() =>
        Assert.Equal("[\"a\",\"\\\"b\\\" shown\",\"\"]", Json.Array(["a", "\"b\" shown", ""]));

    // The driver's own numbers stay invariant whatever the culture the game writes its labels in.
    public static TheoryData<object, string> Numbers => new()
    {
        { 0.0001f, "0.0001" }, { 1.1f, "1.1" }, { -1f, "-1" }, { 10000000f, "10000000" }, { 1.1000001f, "1.1000001" },
        { -0f, "-0" }, { float.NaN, "NaN" }, { 0.0001, "0.0001" }, { 1e-7, "1E-07" }, { 1234567.5, "1234567.5" },
        { -42, "-42" }, { 3000000000L, "3000000000" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_print_in_their_shortest_round_trip_form_in_the_invariant_culture(object value, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so a number formatted in the current culture would
            // give 1,1 here instead of 1.1.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(text, ValueText.Of(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
