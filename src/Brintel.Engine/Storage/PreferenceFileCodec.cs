/*
 * Turns preference entries into the bytes of the preferences file and back again. Encode writes
 * the header and the sorted entries as the body, then appends a SHA-256 line computed over that
 * body. TryDecode checks the final newline, the checksum, the UTF-8, the header and then each
 * line, and stops at the first failure, so no entry is parsed until the checksum has matched.
 * Encode's line formats and TryParseEntry mirror each other, as do AppendEscaped and TryUnescape:
 * a change to one side needs the same change on the other.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Brintel.Engine.Storage;

/// <summary>
/// The preferences file: UTF-8 text a person can read, one entry a line, sealed by a checksum.
/// <code>
/// brintel-prefs 1
/// f 3FC00000 1.5 music volume
/// i 42 taps
/// sha256 &lt;64 lowercase hex digits of SHA-256 over every byte above this line&gt;
/// </code>
/// A float line carries the raw IEEE-754 bits (the decimal beside them is for people and is
/// ignored on load), so every value, NaN payloads included, comes back bit for bit. The key is
/// the rest of the line with <c>\\</c>, <c>\n</c>, <c>\r</c>, <c>\t</c> and <c>\uXXXX</c> escapes
/// for control characters and unpaired surrogates.
/// </summary>
internal static class PreferenceFileCodec
{
    public const string Header = "brintel-prefs 1";
    private const string ChecksumPrefix = "sha256 ";

    /// <summary>
    /// Strict so that undecodable bytes raise DecoderFallbackException, which TryDecodeCore reports
    /// as a problem, instead of turning into replacement characters that would silently alter a
    /// key.
    /// </summary>
    private static readonly UTF8Encoding Utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Keys must be unique: a repeated key would be written twice, and TryDecode refuses a file
    /// that holds one.
    /// </summary>
    public static byte[] Encode(IEnumerable<KeyValuePair<string, PreferenceValue>> entries)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        var sorted = new List<KeyValuePair<string, PreferenceValue>>(entries);
        // Ordinal order makes the bytes depend on the entries alone, not on the map's enumeration
        // order or the culture. The sort works on the copied list, so the caller's collection
        // keeps its order.
        StableSort.Sort(CollectionsMarshal.AsSpan(sorted), (a, b) => string.CompareOrdinal(a.Key, b.Key));
        foreach (var (key, value) in sorted)
        {
            if (value.IsInt)
            {
                text.Append("i ").Append(value.Int.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                uint bits = BitConverter.SingleToUInt32Bits(value.Float);
                text.Append("f ").Append(bits.ToString("X8", CultureInfo.InvariantCulture))
                    .Append(' ').Append(value.Float.ToString("R", CultureInfo.InvariantCulture));
            }
            text.Append(' ');
            AppendEscaped(text, key);
            text.Append('\n');
        }

        // The strict encoder does not throw on a key with a lone surrogate, because AppendEscaped
        // has already written it as an ASCII escape.
        byte[] body = Utf8Strict.GetBytes(text.ToString());
        byte[] trailer = Encoding.ASCII.GetBytes(ChecksumPrefix + Convert.ToHexStringLower(Sha256.HashData(body)) + "\n");
        return [.. body, .. trailer];
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says briefly what was wrong.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, PreferenceValues into, out string problem)
    {
        into.Clear();
        if (!TryDecodeCore(data, into, out problem))
        {
            // Drops the entries read before the failing line, so the caller gets the file's whole
            // contents or nothing.
            into.Clear();
            return false;
        }
        return true;
    }

    private static bool TryDecodeCore(ReadOnlySpan<byte> data, PreferenceValues into, out string problem)
    {
        if (data.IsEmpty || data[^1] != (byte)'\n')
        {
            problem = "the file is empty or cut short";
            return false;
        }
        // The search skips the final newline and finds the one before the checksum line. With no
        // earlier newline LastIndexOf gives -1, so trailerStart is 0, the body is empty and the
        // whole file is taken as the trailer; even if that checksum matched, the header test would
        // then fail.
        int trailerStart = data[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> body = data[..trailerStart];
        string trailer = Encoding.ASCII.GetString(data[trailerStart..^1]);
        string expected = ChecksumPrefix + Convert.ToHexStringLower(Sha256.HashData(body));
        if (!string.Equals(trailer, expected, StringComparison.Ordinal))
        {
            problem = "its checksum does not match";
            return false;
        }

        string text;
        try
        {
            text = Utf8Strict.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not valid UTF-8";
            return false;
        }

        string[] lines = text.Split('\n');
        // The body ends with a newline, so the last piece is always empty.
        if (lines.Length < 2 || lines[0] != Header)
        {
            problem = "its header is not \"" + Header + "\"";
            return false;
        }
        // A file with no entries is valid: its body splits into the header and an empty piece, so
        // Length is 2 and the loop does not run.
        for (int i = 1; i < lines.Length - 1; i++)
        {
            if (!TryParseEntry(lines[i], out string key, out PreferenceValue value) || into.HasKey(key))
            {
                problem = $"line {i + 1} is not a valid entry";
                return false;
            }
            into.Set(key, value);
        }
        problem = "";
        return true;
    }

    private static bool TryParseEntry(string line, out string key, out PreferenceValue value)
    {
        key = "";
        value = default;
        if (line.Length < 2 || line[1] != ' ')
            return false;

        string rest = line[2..];
        switch (line[0])
        {
            case 'i':
            {
                // Only the first space separates, so keys may contain spaces or be empty. For "i
                // 42 taps", rest is "42 taps", space is 2, the number is 42 and the key is "taps".
                int space = rest.IndexOf(' ');
                if (space < 0 || !int.TryParse(rest.AsSpan(0, space), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
                    return false;
                value = new PreferenceValue(true, 0f, number);
                return TryUnescape(rest[(space + 1)..], out key);
            }
            case 'f':
            {
                // "XXXXXXXX <decimal> <key>": the decimal is a token without spaces.
                if (rest.Length < 9 || rest[8] != ' '
                    || !uint.TryParse(rest.AsSpan(0, 8), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
                    return false;
                // For "f 3FC00000 1.5 music volume" the decimal starts at index 9 of rest and the
                // search finds the space at 12, so the key is "music volume". A result of -1 means
                // no key follows, and 9 means the decimal is empty; both are refused.
                int keyStart = rest.IndexOf(' ', 9);
                if (keyStart <= 9)
                    return false;
                value = new PreferenceValue(false, BitConverter.UInt32BitsToSingle(bits), 0);
                return TryUnescape(rest[(keyStart + 1)..], out key);
            }
            default:
                return false;
        }
    }

    /// <summary>
    /// Keeps each entry on one line, which decoding relies on when it splits at newlines. The
    /// backslash is escaped as well, so a key holding a literal backslash followed by n is not read
    /// back as a line break.
    /// </summary>
    private static void AppendEscaped(StringBuilder text, string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            switch (c)
            {
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                    {
                        // Takes both halves at once: without the ++i the low half would come round
                        // alone and be escaped as unpaired.
                        text.Append(c).Append(key[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                    {
                        // UTF-8 cannot carry a lone surrogate; control characters would confuse readers.
                        text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }
                    break;
            }
        }
    }

    private static bool TryUnescape(string escaped, out string key)
    {
        if (!escaped.Contains('\\'))
        {
            key = escaped;
            return true;
        }
        var text = new StringBuilder(escaped.Length);
        // Set before the loop so that each early return hands back an empty key, not a partly
        // unescaped one.
        key = "";
        for (int i = 0; i < escaped.Length; i++)
        {
            char c = escaped[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (++i >= escaped.Length)
                return false;
            switch (escaped[i])
            {
                case '\\': text.Append('\\'); break;
                case 'n': text.Append('\n'); break;
                case 'r': text.Append('\r'); break;
                case 't': text.Append('\t'); break;
                case 'u':
                    if (i + 4 >= escaped.Length
                        || !ushort.TryParse(escaped.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        return false;
                    text.Append((char)code);
                    // Stops on the last digit; the loop's own i++ then moves past it.
                    i += 4;
                    break;
                default:
                    return false;
            }
        }
        key = text.ToString();
        return true;
    }
}
