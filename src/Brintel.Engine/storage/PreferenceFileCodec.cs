using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Unicode;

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
/// <para>
/// A store may hold a great many keys, so both ways work on the file's bytes: the writer measures the file
/// and fills one array of that size, the reader makes no string but the keys.
/// </para>
/// </summary>
internal static class PreferenceFileCodec
{
    public const string Header = "brintel-prefs 1";
    private static ReadOnlySpan<byte> HeaderLine => "brintel-prefs 1\n"u8;
    private static ReadOnlySpan<byte> ChecksumPrefix => "sha256 "u8;
    private static ReadOnlySpan<byte> HexDigits => "0123456789abcdef"u8;
    private static readonly int TrailerLength = ChecksumPrefix.Length + 2 * Sha256.HashSize + 1;

    /// <summary>The file for these entries, which it sorts in place by key.</summary>
    public static byte[] Encode(KeyValuePair<string, PreferenceValue>[] entries)
    {
        entries.AsSpan().Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var measure = new Utf8Out([]);
        foreach (var (key, value) in entries)
            AppendEntry(ref measure, key, value);

        int bodyLength = HeaderLine.Length + measure.Count;
        var file = new byte[bodyLength + TrailerLength];
        HeaderLine.CopyTo(file);
        var write = new Utf8Out(file.AsSpan(HeaderLine.Length, measure.Count));
        foreach (var (key, value) in entries)
            AppendEntry(ref write, key, value);

        var trailer = file.AsSpan(bodyLength);
        ChecksumPrefix.CopyTo(trailer);
        WriteHex(Sha256.HashData(file.AsSpan(0, bodyLength)), trailer[ChecksumPrefix.Length..]);
        trailer[^1] = (byte)'\n';
        return file;
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says briefly what was wrong.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, PreferenceValues into, out string problem)
    {
        into.Clear();
        if (!TryDecodeCore(data, into, out problem))
        {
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
        int trailerStart = data[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> body = data[..trailerStart];
        if (!SealMatches(body, data[trailerStart..^1]))
        {
            problem = "its checksum does not match";
            return false;
        }
        if (!Utf8.IsValid(body))
        {
            problem = "it is not valid UTF-8";
            return false;
        }
        if (!body.StartsWith(HeaderLine))
        {
            problem = "its header is not \"" + Header + "\"";
            return false;
        }

        ReadOnlySpan<byte> lines = body[HeaderLine.Length..];
        into.EnsureCapacity(lines.Count((byte)'\n'));
        for (int number = 2; !lines.IsEmpty; number++)
        {
            int end = lines.IndexOf((byte)'\n');
            if (!TryParseEntry(lines[..end], out string key, out PreferenceValue value) || into.HasKey(key))
            {
                problem = $"line {number} is not a valid entry";
                return false;
            }
            into.Set(key, value);
            lines = lines[(end + 1)..];
        }
        problem = "";
        return true;
    }

    private static bool SealMatches(ReadOnlySpan<byte> body, ReadOnlySpan<byte> trailer)
    {
        Span<byte> expected = stackalloc byte[TrailerLength - 1];
        ChecksumPrefix.CopyTo(expected);
        WriteHex(Sha256.HashData(body), expected[ChecksumPrefix.Length..]);
        return trailer.SequenceEqual(expected);
    }

    private static void WriteHex(ReadOnlySpan<byte> bytes, Span<byte> into)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            into[2 * i] = HexDigits[bytes[i] >> 4];
            into[2 * i + 1] = HexDigits[bytes[i] & 0xF];
        }
    }

    private static bool TryParseEntry(ReadOnlySpan<byte> line, out string key, out PreferenceValue value)
    {
        key = "";
        value = default;
        if (line.Length < 2 || line[1] != (byte)' ')
            return false;

        ReadOnlySpan<byte> rest = line[2..];
        switch (line[0])
        {
            case (byte)'i':
            {
                int space = rest.IndexOf((byte)' ');
                if (space < 0 || !int.TryParse(rest[..space], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int number))
                    return false;
                value = new PreferenceValue(true, 0f, number);
                return TryReadKey(rest[(space + 1)..], out key);
            }
            case (byte)'f':
            {
                // "XXXXXXXX <decimal> <key>": the decimal is a token without spaces.
                if (rest.Length < 9 || rest[8] != (byte)' '
                    || !uint.TryParse(rest[..8], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint bits))
                    return false;
                int decimalLength = rest[9..].IndexOf((byte)' ');
                if (decimalLength <= 0)
                    return false;
                value = new PreferenceValue(false, BitConverter.UInt32BitsToSingle(bits), 0);
                return TryReadKey(rest[(10 + decimalLength)..], out key);
            }
            default:
                return false;
        }
    }

    // The body is valid UTF-8 already, so the key's bytes decode as they are; an escaped key is decoded and
    // unescaped in a scratch buffer, so that the key is the only string made.
    private static bool TryReadKey(ReadOnlySpan<byte> escaped, out string key)
    {
        if (escaped.IndexOf((byte)'\\') < 0)
        {
            key = Encoding.UTF8.GetString(escaped);
            return true;
        }
        char[]? rented = escaped.Length > 256 ? ArrayPool<char>.Shared.Rent(escaped.Length) : null;
        Span<char> text = rented ?? stackalloc char[256];
        int decoded = Encoding.UTF8.GetChars(escaped, text);
        bool good = TryUnescape(text[..decoded], out int length);
        key = good ? new string(text[..length]) : "";
        if (rented != null)
            ArrayPool<char>.Shared.Return(rented);
        return good;
    }

    private static void AppendEntry(ref Utf8Out text, string key, PreferenceValue value)
    {
        Span<byte> number = stackalloc byte[32];
        int length;
        if (value.IsInt)
        {
            text.Append("i "u8);
            value.Int.TryFormat(number, out length, default, CultureInfo.InvariantCulture);
            text.Append(number[..length]);
        }
        else
        {
            text.Append("f "u8);
            BitConverter.SingleToUInt32Bits(value.Float).TryFormat(number, out length, "X8", CultureInfo.InvariantCulture);
            text.Append(number[..length]);
            text.Append(" "u8);
            value.Float.TryFormat(number, out length, "R", CultureInfo.InvariantCulture);
            text.Append(number[..length]);
        }
        text.Append(" "u8);
        AppendEscaped(ref text, key);
        text.Append("\n"u8);
    }

    private static void AppendEscaped(ref Utf8Out text, string key)
    {
        Span<byte> code = stackalloc byte[6];
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            switch (c)
            {
                case '\\': text.Append("\\\\"u8); break;
                case '\n': text.Append("\\n"u8); break;
                case '\r': text.Append("\\r"u8); break;
                case '\t': text.Append("\\t"u8); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1]))
                    {
                        text.Append(new Rune(c, key[++i]));
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                    {
                        // UTF-8 cannot carry a lone surrogate; control characters would confuse readers.
                        "\\u"u8.CopyTo(code);
                        ((int)c).TryFormat(code[2..], out _, "X4", CultureInfo.InvariantCulture);
                        text.Append(code);
                    }
                    else
                    {
                        text.Append(new Rune(c));
                    }
                    break;
            }
        }
    }

    /// <summary>Bytes appended to a span, or with an empty one only counted: one pass measures, the next writes.</summary>
    private ref struct Utf8Out(Span<byte> into)
    {
        private readonly Span<byte> into = into;
        private readonly bool measuring = into.IsEmpty;

        public int Count { get; private set; }

        public void Append(scoped ReadOnlySpan<byte> bytes)
        {
            if (!measuring)
                bytes.CopyTo(into[Count..]);
            Count += bytes.Length;
        }

        public void Append(Rune rune)
        {
            Span<byte> bytes = stackalloc byte[4];
            Append(bytes[..rune.EncodeToUtf8(bytes)]);
        }
    }

    // Undoes the escapes where the text lies: an escape is never shorter than what it stands for.
    private static bool TryUnescape(Span<char> text, out int length)
    {
        length = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                text[length++] = c;
                continue;
            }
            if (++i >= text.Length)
                return false;
            switch (text[i])
            {
                case '\\': text[length++] = '\\'; break;
                case 'n': text[length++] = '\n'; break;
                case 'r': text[length++] = '\r'; break;
                case 't': text[length++] = '\t'; break;
                case 'u':
                    if (i + 4 >= text.Length
                        || !ushort.TryParse(text.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        return false;
                    text[length++] = (char)code;
                    i += 4;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}
