using System.Globalization;
using System.Text;
using Brintel.Engine.Storage;

namespace Brintel.Desktop;

/// <summary>
/// Where the window was and how large, and whether it was fullscreen, kept across starts in a small file
/// of its own beside the saves (the game's preference store holds the game only). Written durably (a new
/// file flushed to disk and renamed over the old one); a damaged or unreadable file is ignored and the
/// window opens at its default place.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.txt";

    /// <summary>The smallest and largest window a file may ask for; anything else is a damaged file.</summary>
    public const int MinWidth = 180, MinHeight = 320, MaxSide = 16384;

    public static string PathIn(string dir) => Path.Combine(dir, FileName);

    /// <summary>The kept placement, or null when there is none or it cannot be used (said in the log).</summary>
    public static WindowPlacement? Load(string dir, Action<string> log)
    {
        string path = PathIn(dir);
        switch (DurableFile.TryRead(path, out var data, out var problem))
        {
            case StoredFileRead.Missing:
                return null;
            case StoredFileRead.Unreadable:
                log($"The window settings in {path} were ignored: {problem}");
                return null;
        }
        if (Parse(Encoding.UTF8.GetString(data)) is { } kept) return kept;
        log($"The window settings in {path} are damaged and were ignored");
        return null;
    }

    public void Save(string dir, Action<string> log)
    {
        string path = PathIn(dir);
        var contents = Encoding.UTF8.GetBytes(Format());
        try
        {
            // An unchanged placement is no write.
            if (DurableFile.TryRead(path, out var old, out _) == StoredFileRead.Read && old.AsSpan().SequenceEqual(contents)) return;
            DurableFile.Write(path, contents, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"The window settings could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// The placement fitted to a display's usable area (x, y, width, height): a window larger than the area
    /// shrinks to it, keeping its shape, and one that reaches past an edge moves back inside it, so that no
    /// start opens a window the screen cannot hold. Never below the smallest window, <paramref name="smallest"/>.
    /// </summary>
    public WindowPlacement FitTo(int areaX, int areaY, int areaWidth, int areaHeight, (int Width, int Height) smallest)
    {
        if (areaWidth <= 0 || areaHeight <= 0) return this;
        double shrink = Math.Min(1.0, Math.Min(areaWidth / (double)Width, areaHeight / (double)Height));
        int w = Math.Max(smallest.Width, (int)Math.Round(Width * shrink));
        int h = Math.Max(smallest.Height, (int)Math.Round(Height * shrink));
        int x = Math.Clamp(X, areaX, Math.Max(areaX, areaX + areaWidth - w));
        int y = Math.Clamp(Y, areaY, Math.Max(areaY, areaY + areaHeight - h));
        return this with { X = x, Y = y, Width = w, Height = h };
    }

    internal string Format() => string.Create(CultureInfo.InvariantCulture,
        $"x={X}\ny={Y}\nwidth={Width}\nheight={Height}\nfullscreen={(Fullscreen ? 1 : 0)}\n");

    /// <summary>Every key once, whole numbers in range, nothing else; null otherwise.</summary>
    internal static WindowPlacement? Parse(string text)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return null;
            if (!values.TryAdd(line[..eq], v)) return null;
        }
        if (values.Count != 5 || !values.TryGetValue("x", out int x) || !values.TryGetValue("y", out int y)
            || !values.TryGetValue("width", out int w) || !values.TryGetValue("height", out int h)
            || !values.TryGetValue("fullscreen", out int f)) return null;
        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide || f is not (0 or 1)) return null;
        if (Math.Abs((long)x) > MaxSide * 4L || Math.Abs((long)y) > MaxSide * 4L) return null;
        return new WindowPlacement(x, y, w, h, f == 1);
    }
}
