using System.Globalization;
using System.Text;

namespace Brintel.Driver;

/// <summary>
/// JSON strings and arrays as the driver prints them: quotes, backslashes and control characters escaped,
/// every other character (non-ASCII included) written as it is.
/// </summary>
internal static class Json
{
    public static string String(string text)
    {
        var sb = new StringBuilder(text.Length + 2);
        sb.Append('"');
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                    {
                        sb.Append(c).Append(text[++i]);
                    }
                    else if (char.IsControl(c) || char.IsSurrogate(c))
                    {
                        // A lone surrogate has no UTF-8 form; escaped, it survives the trip to the output.
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        sb.Append(c);
                    }
                    break;
            }
        }
        return sb.Append('"').ToString();
    }

    /// <summary>A JSON array whose elements are the given texts, each as a JSON string.</summary>
    public static string Array(IEnumerable<string> elements) => "[" + string.Join(",", elements.Select(String)) + "]";

    /// <summary>
    /// Reads a JSON string that starts at <paramref name="start"/> (at its opening quote); false if it is
    /// not a well-formed one. <paramref name="end"/> is the index just past the closing quote. The script line's
    /// words (<see cref="ScriptLine"/>) are all read here.
    /// </summary>
    /// <remarks>Not the game's JsonMembers: a script line is text, not bytes, and its keys may hold half a character (<c>\ud800</c>), which a file's JSON must refuse.</remarks>
    public static bool TryReadString(string text, int start, out string value, out int end)
    {
        value = "";
        end = start;
        if (start >= text.Length || text[start] != '"') return false;
        var sb = new StringBuilder();
        int i = start + 1;
        while (i < text.Length)
        {
            char c = text[i++];
            if (c == '"')
            {
                value = sb.ToString();
                end = i;
                return true;
            }
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (i >= text.Length) return false;
            char e = text[i++];
            switch (e)
            {
                case '"': sb.Append('"'); break;
                case '\\': sb.Append('\\'); break;
                case '/': sb.Append('/'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'b': sb.Append('\b'); break;
                case 'f': sb.Append('\f'); break;
                case 'u':
                    if (i + 4 > text.Length
                        || !ushort.TryParse(text.AsSpan(i, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        return false;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: return false;
            }
        }
        return false;
    }
}
