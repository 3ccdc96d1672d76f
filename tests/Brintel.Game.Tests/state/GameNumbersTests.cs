/*
 * Pins how floats and doubles are written in the current culture, and how text is read as a whole
 * number, with zero for whatever does not parse.
 */
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.State;

public class GameNumbersTests
{
    /// <summary>
    /// The general form turns to an exponent at 1E-05 and below, or once the whole part needs more
    /// than seven digits.
    /// </summary>
    [Theory]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(1000000f, "1000000")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(1.1f, "1.1")]
    [InlineData(0.00072f, "0.00072")]
    [InlineData(13f, "13")]
    [InlineData(-1f, "-1")]
    public void Floats_take_the_general_form_with_seven_digits(float value, string text)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(text, GameNumbers.Text(value));
    }

    [Fact]
    public void Doubles_keep_fifteen_digits()
    {
        using var _ = new CultureScope("en-US");
        // Widening 0.0001f to double keeps its rounding error, which fifteen digits show and seven
        // hide.
        Assert.Equal("9.99999974737875E-05", GameNumbers.Text((double)0.0001f));
    }

    /// <summary>
    /// 2147483648 is one past int.MaxValue, so overflow also gives zero instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("25", 25)]
    [InlineData(" 25 ", 25)]
    [InlineData("-50", -50)]
    [InlineData("+7", 7)]
    [InlineData("25.0", 0)]
    [InlineData("1,000", 0)]
    [InlineData("", 0)]
    [InlineData("1e3", 0)]
    [InlineData("2147483648", 0)]
    [InlineData(null, 0)]
    public void The_whole_number_parse_gives_zero_for_anything_else(string? text, int value)
    {
        using var _ = new CultureScope("en-US");
        Assert.Equal(value, GameNumbers.ParseWhole(text));
    }

    [Fact]
    public void Numbers_follow_the_current_culture()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("0,0001", GameNumbers.Text(0.0001f));
    }
}
