using System.Text;

namespace Brintel.Game.Services;

/// <summary>
/// The form encoding the operator's server reads: the UTF-8 bytes of a text, byte by byte. Letters, digits
/// and - . _ ~ * ( ) stay as they are; a blank, every control or non-ASCII byte and each of the 25 characters
/// ! " # $ % &amp; ' + , / : ; &lt; = &gt; ? @ [ \ ] ^ ` { | } become "%" and two lower-case hexadecimal digits.
/// A blank is always "%20", never "+".
/// </summary>
public static class FormEncoding
{
    private const string Escaped = "!\"#$%&'+,/:;<=>?@[\\]^`{|}";
    private const string HexDigits = "0123456789abcdef";

    public static string Encode(string text)
    {
        var encoded = new StringBuilder(text.Length);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b <= 0x20 || b > 0x7E || Escaped.Contains((char)b))
                encoded.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 0xF]);
            else
                encoded.Append((char)b);
        }
        return encoded.ToString();
    }

    /// <summary>Fields as name=value, each side encoded, joined by "&amp;" in the order given.</summary>
    public static string Join(IEnumerable<(string Name, string Value)> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var joined = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (joined.Length > 0) joined.Append('&'); // never empty after a field: each has its "="
            joined.Append(Encode(name)).Append('=').Append(Encode(value));
        }
        return joined.ToString();
    }
}
