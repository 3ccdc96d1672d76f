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

    /// <summary>Frames a second the window draws at most: null for the display's refresh (vsync), 0 for no cap.</summary>
    public int? Fps { get; init; }

    /// <summary>The highest frame cap <c>--fps</c> takes.</summary>
    public const int MaxFps = 1000;

    public const string Usage = """
        Usage: brintel [options]

          --site URL        the operator's site address (env BRINTEL_SITE; default https://brintel.example)
          --search URL      the web search address (env BRINTEL_SEARCH; default https://www.google.com)
          --data-dir DIR    where saves and the log live (env BRINTEL_DATA; default the user's data directory)
          --record FILE     play in the window and record the session as a scenario in FILE
          --fps N           draw at most N frames a second, 0 for no cap (env BRINTEL_FPS; default the display's refresh)
          --headless --script FILE [--scene NAME]
                            run a scenario with no window (FILE "-" reads standard input)
          --version         the game's version
          --help            this text
        """;

    /// <summary>Reads the options and the environment; throws <see cref="SettingsException"/> for a bad value.</summary>
    public static AppSettings Parse(IReadOnlyList<string> args, Func<string, string?> env)
    {
        string? site = env("BRINTEL_SITE"), search = env("BRINTEL_SEARCH"), data = env("BRINTEL_DATA"), fps = env("BRINTEL_FPS");
        string? script = null, scene = null, record = null;
        bool headless = false, help = false, version = false;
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
        };
    }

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
