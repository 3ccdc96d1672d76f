using System.Buffers;
using System.Globalization;

namespace Brintel.Drawing;

/// <summary>
/// The parts of the Unicode bidirectional algorithm a line of label or field text needs: the paragraph's
/// direction from its first strong character, levels from the strong directions, numbers and neutrals
/// between them (weak and neutral rules, trailing spaces at the paragraph's level), and the visual order of
/// runs by level. Explicit embeddings, overrides and isolates are not followed: their marks count as
/// invisible. Mirrored brackets come from the shaper, which mirrors what it shapes right to left.
/// </summary>
internal static class Bidi
{
    internal enum Class : byte { L, R, AL, EN, ES, ET, AN, CS, NSM, BN, B, S, WS, ON }

    /// <summary>Whether a line holds a character that is drawn right to left or as an Arabic number.</summary>
    public static bool HasRightToLeft(ReadOnlySpan<char> text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] < 0x0590) continue;
            if (ClassOf(CodepointAt(text, i, out _)) is Class.R or Class.AL or Class.AN) return true;
        }
        return false;
    }

    /// <summary>The paragraph's level: 1 (right to left) when its first strong character is, else 0.</summary>
    public static byte ParagraphLevel(ReadOnlySpan<char> text)
    {
        int units;
        for (int i = 0; i < text.Length; i += units)
        {
            var c = ClassOf(CodepointAt(text, i, out units));
            if (c == Class.L) return 0;
            if (c is Class.R or Class.AL) return 1;
        }
        return 0;
    }

    /// <summary>The embedding level of every 16-bit unit of a line, in a paragraph of the given level.</summary>
    public static void Levels(ReadOnlySpan<char> text, byte paragraph, Span<byte> levels)
    {
        int n = text.Length;
        var rented = ArrayPool<Class>.Shared.Rent(n);
        var types = rented.AsSpan(0, n);
        try
        {
            for (int i = 0; i < n;)
            {
                var c = ClassOf(CodepointAt(text, i, out int units));
                for (int u = 0; u < units; u++) types[i + u] = c;
                i += units;
            }
            Resolve(types, paragraph);
            for (int i = 0; i < n; i++)
            {
                var t = types[i];
                levels[i] = (byte)(paragraph % 2 == 0
                    ? paragraph + (t == Class.R ? 1 : t is Class.AN or Class.EN ? 2 : 0)
                    : paragraph + (t is Class.L or Class.EN or Class.AN ? 1 : 0));
            }
            // Separators, and the spaces before them and at the line's end, stand at the paragraph's level.
            bool trailing = true;
            for (int i = n - 1; i >= 0; i--)
            {
                var original = ClassOf(CodepointAt(text, i, out _));
                if (original is Class.S or Class.B) { levels[i] = paragraph; trailing = true; }
                else if (trailing && original is Class.WS or Class.BN) levels[i] = paragraph;
                else trailing = false;
            }
        }
        finally
        {
            ArrayPool<Class>.Shared.Return(rented);
        }
    }

    // The weak and neutral rules over one sequence that starts and ends at the paragraph's direction.
    private static void Resolve(Span<Class> t, byte paragraph)
    {
        int n = t.Length;
        var edge = paragraph % 2 == 0 ? Class.L : Class.R;
        // Marks and invisible characters take the class of what they follow.
        for (int i = 0; i < n; i++)
            if (t[i] is Class.NSM or Class.BN) t[i] = i == 0 ? edge : t[i - 1];
        // European digits after Arabic letters are Arabic numbers; then Arabic letters are right to left.
        var strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Class.L or Class.R or Class.AL) strong = t[i];
            else if (t[i] == Class.EN && strong == Class.AL) t[i] = Class.AN;
        }
        for (int i = 0; i < n; i++)
            if (t[i] == Class.AL) t[i] = Class.R;
        // One separator between two numbers of a kind joins them.
        for (int i = 1; i < n - 1; i++)
        {
            if (t[i - 1] == Class.EN && t[i + 1] == Class.EN && t[i] is Class.ES or Class.CS) t[i] = Class.EN;
            else if (t[i - 1] == Class.AN && t[i + 1] == Class.AN && t[i] == Class.CS) t[i] = Class.AN;
        }
        // Terminators (currency, percent) beside European digits belong to the number.
        for (int i = 0; i < n; i++)
        {
            if (t[i] != Class.ET) continue;
            int end = i;
            while (end < n && t[end] == Class.ET) end++;
            if ((i > 0 && t[i - 1] == Class.EN) || (end < n && t[end] == Class.EN))
                t[i..end].Fill(Class.EN);
            i = end - 1;
        }
        for (int i = 0; i < n; i++)
            if (t[i] is Class.ES or Class.ET or Class.CS) t[i] = Class.ON;
        strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (t[i] is Class.L or Class.R) strong = t[i];
            else if (t[i] == Class.EN && strong == Class.L) t[i] = Class.L;
        }
        // Neutrals between two of one direction take it (numbers count as right to left), else the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(t[i])) continue;
            int end = i;
            while (end < n && IsNeutral(t[end])) end++;
            var before = i == 0 ? edge : Direction(t[i - 1]);
            var after = end == n ? edge : Direction(t[end]);
            t[i..end].Fill(before == after ? before : edge);
            i = end - 1;
        }
    }

    private static bool IsNeutral(Class c) => c is Class.B or Class.S or Class.WS or Class.ON;

    private static Class Direction(Class c) => c is Class.L ? Class.L : Class.R;

    /// <summary>
    /// The visual order of runs from their levels, left to right: every sequence of runs at a level or
    /// above is reversed, from the highest level down to the lowest odd one.
    /// </summary>
    public static void VisualOrder(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        int highest = 0, lowestOdd = int.MaxValue;
        for (int i = 0; i < runLevels.Length; i++)
        {
            order[i] = i;
            highest = Math.Max(highest, runLevels[i]);
            if (runLevels[i] % 2 == 1) lowestOdd = Math.Min(lowestOdd, runLevels[i]);
        }
        for (int level = highest; level >= lowestOdd; level--)
            for (int i = 0; i < runLevels.Length; i++)
            {
                if (runLevels[order[i]] < level) continue;
                int end = i;
                while (end < runLevels.Length && runLevels[order[end]] >= level) end++;
                order[i..end].Reverse();
                i = end;
            }
    }

    /// <summary>The bidirectional class of a code point, from its block and its general category.</summary>
    internal static Class ClassOf(int cp)
    {
        if (cp < 0x80) return Ascii(cp);
        if (Special(cp) is { } special) return special;
        var category = CharUnicodeInfo.GetUnicodeCategory(cp);
        if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Class.NSM;
        if (RightToLeft(cp) is { } rtl) return rtl;
        return category switch
        {
            UnicodeCategory.SpaceSeparator or UnicodeCategory.LineSeparator => Class.WS,
            UnicodeCategory.ParagraphSeparator => Class.B,
            UnicodeCategory.Control or UnicodeCategory.Format => Class.BN,
            UnicodeCategory.CurrencySymbol => Class.ET,
            UnicodeCategory.OtherNumber or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation
                or UnicodeCategory.OpenPunctuation or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
                or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation or UnicodeCategory.MathSymbol
                or UnicodeCategory.ModifierSymbol or UnicodeCategory.OtherSymbol => Class.ON,
            _ => Class.L, // letters, spacing marks, other digits, private use and what is not assigned yet
        };
    }

    private static Class Ascii(int c) => c switch
    {
        >= '0' and <= '9' => Class.EN,
        '+' or '-' => Class.ES,
        '#' or '$' or '%' => Class.ET,
        ',' or '.' or '/' or ':' => Class.CS,
        ' ' or '\f' => Class.WS,
        '\t' or '\v' or '\x1F' => Class.S,
        '\n' or '\r' or >= '\x1C' and <= '\x1E' => Class.B,
        < 0x20 or 0x7F => Class.BN,
        >= 'A' and <= 'Z' or >= 'a' and <= 'z' => Class.L,
        _ => Class.ON,
    };

    // Characters whose class their category does not tell.
    private static Class? Special(int c) => c switch
    {
        0x85 => Class.B,
        <= 0x9F or 0xAD or 0x180E or >= 0x200B and <= 0x200D or >= 0x202A and <= 0x202E or >= 0x2060 and <= 0x206F or 0xFEFF => Class.BN,
        0xA0 or 0x060C or 0x202F or 0x2044 or 0xFE50 or 0xFE52 or 0xFE55 or 0xFF0C or 0xFF0E or 0xFF0F or 0xFF1A => Class.CS,
        0xB2 or 0xB3 or 0xB9 or 0x2070 or >= 0x2074 and <= 0x2079 or >= 0x2080 and <= 0x2089 or >= 0x06F0 and <= 0x06F9
            or >= 0xFF10 and <= 0xFF19 or >= 0x1D7CE and <= 0x1D7FF => Class.EN,
        0x207A or 0x207B or 0x208A or 0x208B or 0x2212 or 0xFB29 or 0xFE62 or 0xFE63 or 0xFF0B or 0xFF0D => Class.ES,
        0xB0 or 0xB1 or 0x0609 or 0x060A or 0x066A or >= 0x2030 and <= 0x2034 or 0x212E or 0x2213 or 0xFE5F or 0xFE69 or 0xFE6A
            or >= 0xFF03 and <= 0xFF05 => Class.ET,
        >= 0x0600 and <= 0x0605 or >= 0x0660 and <= 0x0669 or 0x066B or 0x066C or 0x06DD or 0x0890 or 0x0891 or 0x08E2
            or >= 0x10D30 and <= 0x10D39 or >= 0x10E60 and <= 0x10E7E => Class.AN,
        0x200E => Class.L,
        0x200F => Class.R,
        0x061C => Class.AL,
        0xFD3E or 0xFD3F => Class.ON,
        _ => null,
    };

    // The blocks of the right-to-left scripts: Arabic-letter ones (AL) and the others (R).
    private static Class? RightToLeft(int c) => c switch
    {
        < 0x0590 => null,
        <= 0x05FF => Class.R,                               // Hebrew
        <= 0x07BF => Class.AL,                              // Arabic, Syriac, Arabic Supplement, Thaana
        <= 0x085F => Class.R,                               // NKo, Samaritan, Mandaic
        <= 0x08FF => Class.AL,                              // Syriac Supplement, Arabic Extended
        < 0xFB1D => null,
        <= 0xFB4F => Class.R,                               // Hebrew presentation forms
        <= 0xFDFF => Class.AL,                              // Arabic presentation forms A
        < 0xFE70 => null,
        <= 0xFEFE => Class.AL,                              // Arabic presentation forms B
        < 0x10800 => null,
        <= 0x10CFF => Class.R,
        <= 0x10D3F => Class.AL,                             // Hanifi Rohingya
        <= 0x10EBF => Class.R,
        <= 0x10EFF => Class.AL,                             // Arabic Extended-C
        <= 0x10F2F => Class.R,
        <= 0x10F6F => Class.AL,                             // Sogdian
        <= 0x10FFF => Class.R,
        < 0x1E800 => null,
        >= 0x1EC70 and <= 0x1ECBF or >= 0x1ED00 and <= 0x1ED4F or >= 0x1EE00 and <= 0x1EEFF => Class.AL,
        <= 0x1EFFF => Class.R,                              // Mende Kikakui, Adlam
        _ => null,
    };

    /// <summary>The code point at an index; a lone surrogate counts as itself.</summary>
    internal static int CodepointAt(ReadOnlySpan<char> s, int index, out int units)
    {
        if (char.IsHighSurrogate(s[index]) && index + 1 < s.Length && char.IsLowSurrogate(s[index + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(s[index], s[index + 1]);
        }
        units = 1;
        return s[index];
    }
}
