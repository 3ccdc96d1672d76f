/*
 * Checks a span of bytes as one whole JSON text in a single forward pass, keeping only what the
 * root object's members hold. Read makes a Reader, whose methods share the position "at": each
 * parsing method expects to start on the first byte of its construct and leaves "at" just past the
 * last one. Value chooses the method from the next byte and comes back to itself through Members
 * and Elements, so nested values are checked in full and then dropped. A breach of the grammar
 * throws out of Read, so a caller never gets half a result.
 */
using System.Text;
using System.Text.Unicode;

namespace Brintel.Game.Services;

/// <summary>
/// Reads the members of the JSON object a small file holds, checking that the whole file is one JSON text
/// (RFC 8259): what the user file needs at every start, without loading the JSON library for it (that costs
/// the running game about a megabyte). A member named twice counts as its last value.
/// </summary>
public static class JsonMembers
{
    // As deep as the JSON library nests by default.
    private const int MaxDepth = 64;

    /// <summary>The member values of the object (a string's text; null for any other value), or null when the
    /// text is JSON but not an object.</summary>
    /// <exception cref="FormatException">The text is not JSON, or holds a string that is not valid text.</exception>
    public static Dictionary<string, string?>? Read(ReadOnlySpan<byte> json)
    {
        var reader = new Reader(json);
        reader.SkipSpace();
        Dictionary<string, string?>? members = reader.Peek() == (byte)'{' ? reader.Object() : null;
        // A root that is not an object is still parsed to its end, so that broken text throws
        // while a sound [1] or "x" gives null.
        if (members == null) reader.Value(depth: 0);
        reader.SkipSpace();
        if (!reader.AtEnd) throw reader.Fault("more after the JSON value");
        return members;
    }

    /// <summary>
    /// Holds the position as mutable state, so it has to stay in one local: a copy would advance on
    /// its own and leave the first one behind.
    /// </summary>
    private ref struct Reader(ReadOnlySpan<byte> text)
    {
        private readonly ReadOnlySpan<byte> text = text;
        private int at;

        public readonly bool AtEnd => at == text.Length;

        /// <summary>
        /// The -1 at the end equals no byte, so callers can compare without a bounds check and
        /// truncated text falls into their fault branches.
        /// </summary>
        public readonly int Peek() => at < text.Length ? text[at] : -1;

        public readonly FormatException Fault(string what) => new($"{what} at byte {at}");

        public void SkipSpace()
        {
            while (at < text.Length && text[at] is (byte)' ' or (byte)'\t' or (byte)'\n' or (byte)'\r') at++;
        }

        // The root object, its members kept.
        public Dictionary<string, string?> Object()
        {
            var members = new Dictionary<string, string?>(StringComparer.Ordinal);
            // The root counts as level 1, as a root array does through Value(0), so 64 nested
            // levels pass and the 65th throws.
            Members(depth: 1, members);
            return members;
        }

        public void Value(int depth)
        {
            switch (Peek())
            {
                case '{':
                    Members(depth + 1, null);
                    break;
                case '[':
                    Elements(depth + 1);
                    break;
                case '"':
                    Text();
                    break;
                case 't':
                    Word("true"u8);
                    break;
                case 'f':
                    Word("false"u8);
                    break;
                case 'n':
                    Word("null"u8);
                    break;
                // Whatever starts no other value lands here, the end of the text included, and
                // Number rejects it unless it is a number.
                default:
                    Number();
                    break;
            }
        }

        /// <summary>
        /// Expects "at" on the opening brace. With a null "keep" the members are checked but not
        /// stored.
        /// </summary>
        private void Members(int depth, Dictionary<string, string?>? keep)
        {
            // Bounds the recursion, since deeply nested input would otherwise exhaust the stack,
            // which cannot be caught.
            if (depth > MaxDepth) throw Fault("nested too deep");
            at++; // {
            SkipSpace();
            if (Peek() == '}')
            {
                at++;
                return;
            }
            while (true)
            {
                SkipSpace();
                if (Peek() != '"') throw Fault("a member name expected");
                string name = Text();
                SkipSpace();
                Expect((byte)':');
                SkipSpace();
                if (keep != null && Peek() == '"') keep[name] = Text();
                else
                {
                    Value(depth);
                    // Overwrites as well, so {"a":"x","a":1} leaves "a" as null, not "x".
                    if (keep != null) keep[name] = null;
                }
                SkipSpace();
                if (Peek() == ',')
                {
                    // The next round demands a name, so a trailing comma as in {"a":"b",} throws.
                    at++;
                    continue;
                }
                Expect((byte)'}');
                return;
            }
        }

        private void Elements(int depth)
        {
            if (depth > MaxDepth) throw Fault("nested too deep");
            at++; // [
            SkipSpace();
            if (Peek() == ']')
            {
                at++;
                return;
            }
            while (true)
            {
                SkipSpace();
                Value(depth);
                SkipSpace();
                if (Peek() == ',')
                {
                    // The next round demands a value, so [1,] throws in Number.
                    at++;
                    continue;
                }
                Expect((byte)']');
                return;
            }
        }

        // A string, its escapes undone; its bytes must be UTF-8 and its escapes whole characters.
        // Not the driver's reader: that one reads text, not bytes, and takes the half characters a script's keys may hold.
        private string Text()
        {
            at++; // "
            var decoded = new StringBuilder();
            // Start of the plain bytes not copied yet. For a\nb the run "a" is appended at the
            // backslash, Escape adds the line feed, and a new run "b" is appended at the closing
            // quote.
            int run = at;
            while (true)
            {
                if (at >= text.Length) throw Fault("a string without its end");
                byte b = text[at];
                // A run ends only at an ASCII byte, which never occurs inside a multi-byte UTF-8
                // sequence, so no valid character is cut in two.
                if (b == '"' || b == '\\') Append(decoded, text[run..at]);
                if (b == '"')
                {
                    at++;
                    return decoded.ToString();
                }
                if (b < 0x20) throw Fault("a control character in a string");
                if (b == '\\')
                {
                    at++;
                    Escape(decoded);
                    run = at;
                    continue;
                }
                at++;
            }
        }

        private readonly void Append(StringBuilder decoded, ReadOnlySpan<byte> raw)
        {
            // Checked first because GetString would silently put replacement characters in place
            // of invalid bytes.
            if (!Utf8.IsValid(raw)) throw Fault("a string that is not UTF-8");
            decoded.Append(Encoding.UTF8.GetString(raw));
        }

        private void Escape(StringBuilder decoded)
        {
            int c = Peek();
            // At the end of the text this steps past it, but the -1 in "c" then throws without
            // another read.
            at++;
            switch (c)
            {
                case '"': decoded.Append('"'); return;
                case '\\': decoded.Append('\\'); return;
                case '/': decoded.Append('/'); return;
                case 'b': decoded.Append('\b'); return;
                case 'f': decoded.Append('\f'); return;
                case 'n': decoded.Append('\n'); return;
                case 'r': decoded.Append('\r'); return;
                case 't': decoded.Append('\t'); return;
                case 'u': break;
                default: throw Fault("an unknown escape");
            }
            char unit = Hex4();
            if (char.IsLowSurrogate(unit)) throw Fault("half a character");
            if (char.IsHighSurrogate(unit))
            {
                if (Peek() != '\\' || at + 1 >= text.Length || text[at + 1] != 'u') throw Fault("half a character");
                at += 2;
                char low = Hex4();
                if (!char.IsLowSurrogate(low)) throw Fault("half a character");
                decoded.Append(unit).Append(low);
                return;
            }
            decoded.Append(unit);
        }

        private char Hex4()
        {
            if (at + 4 > text.Length) throw Fault("a short \\u escape");
            int value = 0;
            for (int i = 0; i < 4; i++)
            {
                int digit = HexDigit(text[at + i]);
                if (digit < 0) throw Fault("a \\u escape that is not hexadecimal");
                // Most significant digit first: 00e9 gives 0, 0, 14, then 14 * 16 + 9 = 233.
                value = value * 16 + digit;
            }
            at += 4;
            return (char)value;
        }

        private static int HexDigit(byte b) => b switch
        {
            >= (byte)'0' and <= (byte)'9' => b - '0',
            >= (byte)'a' and <= (byte)'f' => b - 'a' + 10,
            >= (byte)'A' and <= (byte)'F' => b - 'A' + 10,
            _ => -1,
        };

        // -? (0 | [1-9][0-9]*) (. [0-9]+)? ([eE] [+-]? [0-9]+)?
        private void Number()
        {
            if (Peek() == '-') at++;
            // Takes a single zero, so 01 leaves the 1 behind for the caller to reject. Only the
            // form is checked; no numeric value is computed.
            if (Peek() == '0') at++;
            else if (Digits() == 0) throw Fault("a value expected");
            if (Peek() == '.')
            {
                at++;
                if (Digits() == 0) throw Fault("digits expected after the point");
            }
            if (Peek() is 'e' or 'E')
            {
                at++;
                if (Peek() is '+' or '-') at++;
                if (Digits() == 0) throw Fault("digits expected in the exponent");
            }
        }

        private int Digits()
        {
            int start = at;
            while (at < text.Length && text[at] is >= (byte)'0' and <= (byte)'9') at++;
            return at - start;
        }

        private void Word(ReadOnlySpan<byte> word)
        {
            // Compares the word's bytes only; in "truex" the x is left, and the caller faults on
            // it.
            if (!text[at..].StartsWith(word)) throw Fault("a value expected");
            at += word.Length;
        }

        private void Expect(byte b)
        {
            if (Peek() != b) throw Fault($"'{(char)b}' expected");
            at++;
        }
    }
}
