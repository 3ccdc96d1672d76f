using Brintel.Game.Services;

namespace Brintel;

/// <summary>
/// The program's settings: each a command-line option or an environment variable, the option winning.
/// A bad value is a clear error before any window opens.
/// </summary>
public sealed record AppSettings
{
    public GameSettings Game { get; init; } = new();

    /// <summary>The data folder; null for the default (the user's data directory).</summary>
    public string? DataDir { get; init; }

    public bool Headless { get; init; }
    public string? Script { get; init; }
    public string? Scene { get; init; }

    /// <summary>The scenario file the window's session is recorded in, if any.</summary>
    public string? Record { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Frames a second the window draws at most: null for the display's refresh rate, 0 for no cap.</summary>
    public int? Fps { get; init; }

    /// <summary>Whether the window logs what each frame it draws sends to the screen.</summary>
    public bool LogFrames { get; init; }

    /// <summary>The highest frame cap <c>--fps</c> takes.</summary>
    public const int MaxFps = 1000;

    /// <summary>One command-line option as <c>--help</c> and the manual page list it.</summary>
    /// <param name="Syntax">The option with its values, as typed.</param>
    /// <param name="Environment">The environment variable that sets it too, if any.</param>
    /// <param name="Default">What it is when neither is given, if anything.</param>
    public sealed record OptionHelp(string Syntax, string Text, string? Environment = null, string? Default = null);

    /// <summary>Every option, in the order they are listed: the one source of <see cref="Usage"/> and the manual page.</summary>
    public static readonly OptionHelp[] Options =
    [
        new("--site URL", "the operator's site address", "BRINTEL_SITE", GameSettings.DefaultSite),
        new("--search URL", "the web search address", "BRINTEL_SEARCH", GameSettings.DefaultSearch),
        new("--data-dir DIR", "where saves and the log live", "BRINTEL_DATA", "the user's data directory"),
        new("--record FILE", "play in the window and record the session as a scenario in FILE"),
        new("--fps N", "draw at most N frames a second, 0 for no cap", "BRINTEL_FPS", "the display's refresh rate"),
        new("--log-frames", "log the rectangle each drawn frame sends to the screen (the variable: 1 on, 0 off)", "BRINTEL_LOG_FRAMES"),
        new("--headless --script FILE [--scene NAME]", "run a scenario with no window (FILE \"-\" reads standard input)"),
        new("--version", "the game's version"),
        new("--help", "lists the options"),
    ];

    /// <summary>What <c>--help</c> prints: the options, each with its environment variable and default.</summary>
    public static string Usage { get; } = UsageText();

    private static string UsageText()
    {
        const int column = 20;
        var text = new System.Text.StringBuilder("Usage: brintel [options]\n");
        foreach (var o in Options)
        {
            text.Append('\n').Append("  ").Append(o.Syntax);
            // A syntax too long for its column puts the text on the next line, under the others.
            int pad = column - 2 - o.Syntax.Length;
            text.Append(pad >= 2 ? new string(' ', pad) : "\n" + new string(' ', column));
            text.Append(o.Text).Append(Details(o));
        }
        return text.ToString();
    }

    /// <summary>" (env NAME; default VALUE)", or as much of it as the option has.</summary>
    public static string Details(OptionHelp o)
    {
        var parts = new List<string>(2);
        if (o.Environment != null) parts.Add("env " + o.Environment);
        if (o.Default != null) parts.Add("default " + o.Default);
        return parts.Count == 0 ? "" : " (" + string.Join("; ", parts) + ")";
    }

    /// <summary>Reads the options and the environment; throws <see cref="SettingsException"/> for a bad value.</summary>
    public static AppSettings Parse(IReadOnlyList<string> args, Func<string, string?> env)
    {
        string? site = env("BRINTEL_SITE"), search = env("BRINTEL_SEARCH"), data = env("BRINTEL_DATA"), fps = env("BRINTEL_FPS");
        string? script = null, scene = null, record = null;
        bool headless = false, help = false, version = false, logFrames = Switch(env("BRINTEL_LOG_FRAMES"), "BRINTEL_LOG_FRAMES");
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new SettingsException($"{a} needs a value");
            switch (a)
            {
                case "--site": site = Value(); break;
                case "--search": search = Value(); break;
                case "--data-dir": data = Value(); break;
                case "--fps": fps = Value(); break;
                case "--headless": headless = true; break;
                case "--script": script = Value(); break;
                case "--scene": scene = Value(); break;
                case "--record": record = Value(); break;
                case "--log-frames": logFrames = true; break;
                case "--help" or "-h": help = true; break;
                case "--version": version = true; break;
                default: throw new SettingsException($"unknown option {a}");
            }
        }
        if (script != null && !headless) throw new SettingsException("--script goes with --headless");
        if (headless && script == null && !help && !version) throw new SettingsException("--headless needs --script FILE");
        if (record != null && headless) throw new SettingsException("--record records a session in the window, not with --headless");
        if (record != null && string.IsNullOrWhiteSpace(record)) throw new SettingsException("--record must not be empty");
        if (data != null && string.IsNullOrWhiteSpace(data)) throw new SettingsException("--data-dir must not be empty");
        return new AppSettings
        {
            Game = new GameSettings
            {
                SiteAddress = WebAddress(site, GameSettings.DefaultSite, "--site"),
                SearchAddress = WebAddress(search, GameSettings.DefaultSearch, "--search"),
            },
            DataDir = string.IsNullOrEmpty(data) ? null : Path.GetFullPath(data),
            Headless = headless,
            Script = script,
            Scene = scene,
            Record = record == null ? null : Path.GetFullPath(record),
            Help = help,
            Version = version,
            Fps = FrameCap(fps),
            LogFrames = logFrames,
        };
    }

    // An environment variable that turns something on: 1, or 0 or nothing for off.
    private static bool Switch(string? value, string name) => value switch
    {
        null or "" or "0" => false,
        "1" => true,
        _ => throw new SettingsException($"{name}: '{value}' must be 1 (on) or 0 (off)"),
    };

    // A whole number of frames a second from 0 (no cap) to MaxFps; nothing given keeps the display's pace.
    internal static int? FrameCap(string? value)
    {
        if (string.IsNullOrEmpty(value)) return null;
        if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n > MaxFps)
            throw new SettingsException($"--fps: '{value}' must be a whole number from 0 (no cap) to {MaxFps}");
        return n;
    }

    // An https address, or plain http for a loopback host (a test server).
    internal static string WebAddress(string? value, string fallback, string option)
    {
        if (string.IsNullOrEmpty(value)) return fallback;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new SettingsException($"{option}: '{value}' is not a web address");
        bool secure = uri.Scheme == Uri.UriSchemeHttps;
        bool loopbackHttp = uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback;
        if (!secure && !loopbackHttp)
            throw new SettingsException($"{option}: '{value}' must be an https address (plain http only for a loopback host)");
        // The notice's client sends no credentials from an address; the value itself may hold a password, so it
        // is not repeated in the error.
        if (!string.IsNullOrEmpty(uri.UserInfo))
            throw new SettingsException($"{option}: the address must not hold a user name or password ({uri.Scheme}://{uri.Authority})");
        if (!string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
            throw new SettingsException($"{option}: '{value}' must not have a query or fragment");
        return value;
    }
}

public sealed class SettingsException(string message) : Exception(message);
