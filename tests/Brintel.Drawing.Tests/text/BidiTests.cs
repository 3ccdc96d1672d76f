
namespace Brintel.Drawing.Tests;

/// <summary>
/// The visual order of a line of both directions, character by character, as the bidirectional algorithm
/// gives it. Brackets stand where their level puts them; the shaper mirrors those of right-to-left runs.
/// </summary>
public class BidiTests
{
    [Theory]
    // logical text, then its characters from left to right on screen
    [InlineData("abc 1.5 DOGE", "abc 1.5 DOGE")]
    [InlineData("אבג", "גבא")]
    [InlineData("ab אבג cd", "ab גבא cd")]
    [InlineData("אבג abc דהו", "והד abc גבא")]             // a right-to-left paragraph: its first strong letter says so
    [InlineData("123 אבג", "גבא 123")]                     // digits alone are no strong letter
    [InlineData("אבג 1-2, 3.5%", "3.5% ,1-2 גבא")]         // numbers read left to right, with their signs and separators
    [InlineData("abc אבג 12 דה", "abc הד 12 גבא")]          // a number between two right-to-left words keeps their run
    [InlineData("عدد ١٢٣", "١٢٣ ددع")]                     // Arabic-Indic digits
    [InlineData("رصيد 25 DOGE", "DOGE 25 ديصر")]           // European digits after Arabic letters, then a Latin word
    [InlineData("abc (אבג)", "abc (גבא)")]                  // brackets between directions take the paragraph's
    [InlineData("אבג (abc)", ")abc( גבא")]                  // right to left, drawn mirrored: "(abc)"
    [InlineData("אבג  ", "  גבא")]                          // spaces at the end stand at the paragraph's end
    [InlineData("a\u05B8b", "a\u05B8b")]                    // a mark takes the direction of what it follows
    [InlineData("א\u05B8ב", "ב\u05B8א")]
    public void Lines_are_ordered_by_direction_numbers_and_neutrals(string text, string visual)
    {
        var levels = new byte[text.Length];
        Bidi.Levels(text, Bidi.ParagraphLevel(text), levels);
        var order = new int[text.Length];
        Bidi.VisualOrder(levels, order);

        Assert.Equal(Show(visual), Show(string.Concat(order.Select(i => text[i]))));
    }

    // Marks read better apart when a test fails.
    private static string Show(string s) => string.Join(' ', s.Select(c => c < 0x80 ? c.ToString() : $"U+{(int)c:X4}"));
}
