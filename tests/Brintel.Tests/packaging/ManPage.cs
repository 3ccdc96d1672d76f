using System.Text;

namespace Brintel.Tests.Packaging;

/// <summary>
/// The manual page of the Debian package (packaging/linux/brintel.1), written from the options table that
/// <c>--help</c> prints, so that the two list the same options with the same words. packaging/release puts
/// the version in place of @VERSION@.
/// </summary>
internal static class ManPage
{
    public static string Path => System.IO.Path.Combine(Checkout.Root, "packaging", "linux", "brintel.1");

    public static string Write(IReadOnlyList<AppSettings.OptionHelp> options)
    {
        var page = new StringBuilder();
        void Line(string text) => page.Append(text).Append('\n');

        Line(".TH BRINTEL 1 \"\" \"Brintel @VERSION@\" \"Games\"");
        Line(".SH NAME");
        Line(@"brintel \- tap-and-idle game about mining a crypto coin");
        Line(".SH SYNOPSIS");
        Line(".B brintel");
        Line(".RI [ OPTION ]...");
        Line(".SH DESCRIPTION");
        Line("Opens the game's window. Tap the coin to mine, fill the slots with mining cards, trade coins for dollars");
        Line(@"on the exchange and buy wallpapers. With \fB\-\-headless\fR the game runs a scenario with no window.");
        Line("Each setting is an option or an environment variable; the option wins.");
        Line(".SH OPTIONS");
        foreach (var o in options)
        {
            Line(".TP");
            Line(Syntax(o.Syntax));
            Line(Text(o.Text + AppSettings.Details(o)) + ".");
        }
        Line(".SH ENVIRONMENT");
        foreach (var o in options)
        {
            if (o.Environment == null) continue;
            Line(".TP");
            Line(".B " + o.Environment);
            Line($@"as \fB{Text(o.Syntax.Split(' ')[0])}\fR.");
        }
        Line(".SH FILES");
        Line(".TP");
        Line(".I ~/.local/share/brintel/prefs.dat");
        Line(@"the saves (in \fB$XDG_DATA_HOME/brintel\fR where that is set).");
        Line(".TP");
        Line(".I brintel.log");
        Line("beside it, the debug log.");
        return page.ToString();
    }

    // Options in bold, their values in italics, brackets as they are: "--scene NAME" is \fB\-\-scene\fR \fINAME\fR.
    private static string Syntax(string syntax)
    {
        var words = new List<string>();
        foreach (string word in syntax.Split(' '))
        {
            string bare = word.Trim('[', ']');
            string open = word.StartsWith('[') ? "[" : "", close = word.EndsWith(']') ? "]" : "";
            words.Add(open + (bare.StartsWith('-') ? $@"\fB{Text(bare)}\fR" : $@"\fI{Text(bare)}\fR") + close);
        }
        return string.Join(' ', words);
    }

    // roff's escapes: a backslash and a minus sign; a line never starts with a control character.
    private static string Text(string text)
    {
        string escaped = text.Replace(@"\", @"\e").Replace("-", @"\-");
        return escaped.StartsWith('.') || escaped.StartsWith('\'') ? @"\&" + escaped : escaped;
    }
}
