using System.Buffers;

namespace Brintel.Desktop;

/// <summary>
/// How a log line is written out: text from outside (a server's answer, a typed value, an error's message) may
/// hold line breaks or other control characters, which would let it start what looks like a line of its own.
/// Each is escaped: a line feed as the two characters <c>\n</c>, any other as <c>\uXXXX</c>.
/// </summary>
internal static class LogText
{
    /// <summary>
    /// Writes the escaped line into <paramref name="buffer"/> (grown when too small) and gives its length, or -1
    /// when the line has nothing to escape and can be written as it is.
    /// </summary>
    public static int Escape(string line, ref char[] buffer)
    {
        int first = line.AsSpan().IndexOfAny(Breaking);
        if (first < 0) return -1;
        int most = first + (line.Length - first) * 6;
        if (buffer.Length < most) buffer = new char[Math.Max(most, buffer.Length * 2)];

        line.AsSpan(0, first).CopyTo(buffer);
        int n = first;
        for (int i = first; i < line.Length; i++)
        {
            char c = line[i];
            if (!Breaking.Contains(c))
            {
                buffer[n++] = c;
            }
            else if (c == '\n')
            {
                buffer[n++] = '\\';
                buffer[n++] = 'n';
            }
            else
            {
                buffer[n++] = '\\';
                buffer[n++] = 'u';
                ((int)c).TryFormat(buffer.AsSpan(n, 4), out _, "X4");
                n += 4;
            }
        }
        return n;
    }

    public static string Escaped(string line)
    {
        char[] buffer = [];
        int n = Escape(line, ref buffer);
        return n < 0 ? line : new string(buffer, 0, n);
    }

    // The C0 and C1 controls and DEL (what char.IsControl names), and the two Unicode line and paragraph separators.
    private static readonly SearchValues<char> Breaking = SearchValues.Create(BreakingChars());

    private static char[] BreakingChars()
    {
        var chars = new List<char>();
        for (char c = '\0'; c < (char)0x20; c++) chars.Add(c);
        for (char c = (char)0x7F; c <= (char)0x9F; c++) chars.Add(c);
        chars.Add('\u2028');
        chars.Add('\u2029');
        return chars.ToArray();
    }
}
