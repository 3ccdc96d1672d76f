/*
 * Pins the form encoding character by character: a whole notice body, every printable ASCII
 * character alone, and samples of control and non-ASCII text. A blank becomes %20 and not a plus,
 * hex digits are lower case, and text beyond ASCII is escaped per UTF-8 byte.
 */
using Brintel.Game.Services;

namespace Brintel.Game.Tests.Services;

public class FormEncodingTests
{
    public const string ExampleBody =
        "apps=Brintel&uid=abc&coins=25%20DOGE&address=D9x%2f%2bz&miner=M1%3a%202%20pcs%20%3cbr%3e%20M2%3a%200%20pcs" +
        "%20%3cbr%3e%20M3%3a%200%20pcs%20%3cbr%3e%20M4%3a%201%20pcs";

    [Fact]
    public void The_example_notice()
    {
        string body = FormEncoding.Join(
        [
            ("apps", "Brintel"),
            ("uid", "abc"),
            ("coins", "25 DOGE"),
            ("address", "D9x/+z"),
            ("miner", "M1: 2 pcs <br> M2: 0 pcs <br> M3: 0 pcs <br> M4: 1 pcs"),
        ]);
        // The & and = that Join puts between the pairs stay bare, while "D9x/+z" inside a value
        // becomes D9x%2f%2bz.
        Assert.Equal(ExampleBody, body);
    }

    [Fact]
    public void Every_printable_ascii_character()
    {
        const string escaped = "!\"#$%&'+,/:;<=>?@[\\]^`{|}";
        // Guards the list against a slip: 62 letters and digits, the blank, these 25 and the seven
        // in -._~*() make up the 95 printable characters.
        Assert.Equal(25, escaped.Length);
        for (char ch = ' '; ch <= '~'; ch++)
        {
            string expected = ch == ' ' || escaped.Contains(ch) ? "%" + ((int)ch).ToString("x2") : ch.ToString();
            Assert.Equal(expected, FormEncoding.Encode(ch.ToString()));
        }
        Assert.Equal("AZaz09-._~*()", FormEncoding.Encode("AZaz09-._~*()"));
    }

    [Theory]
    [InlineData("a b", "a%20b")]
    [InlineData("\t\n\r\0", "%09%0a%0d%00")]
    [InlineData("\u007f", "%7f")]
    [InlineData("é", "%c3%a9")]
    [InlineData("ÿ€", "%c3%bf%e2%82%ac")]
    [InlineData("🪙", "%f0%9f%aa%99")]
    [InlineData("", "")]
    public void Blanks_control_and_non_ascii_bytes_are_escaped_in_lower_case(string text, string expected)
    {
        Assert.Equal(expected, FormEncoding.Encode(text));
    }
}
