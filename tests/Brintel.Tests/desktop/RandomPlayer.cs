using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brintel.Tests.Desktop;

/// <summary>
/// A player who does random things in the window with real X input, from a seed: clicks that are instant
/// (zero-length, as automation sends them), held or doubled, typing with Enter at once after it, visits to
/// the shop, the exchange and the settings, the way to the login scene and back, and an end by the quit
/// dialog, the login scene's Back key, Ctrl+Q or SIGTERM. What it did is kept as a list for a failure's report.
/// The player only believes it knows the screen: a click that lands otherwise than meant is play too, and
/// where the game ends before the player is done, <paramref name="xdotool"/> throws <see cref="GameEnded"/>.
/// The player's pace is counted in the game's frames (<paramref name="game"/>), so that a slow machine slows
/// the player with it; <paramref name="waitForMainScreen"/> waits until the main screen takes clicks.
/// </summary>
internal sealed class RandomPlayer(int seed, string window, ScenePoints points, Action<string[]> xdotool, GameProcess game, Action waitForMainScreen)
{
    /// <summary>The window is gone: the game ended on its own (a quit the player did not mean).</summary>
    public sealed class GameEnded : Exception;

    private enum Screen { Main, Login, Ended }

    /// <summary>How the session is to end once the player is done.</summary>
    public enum Ending { Quit, CtrlQ, Terminate }

    private readonly Random random = new(seed);
    private readonly List<string> done = new();
    private Screen screen = Screen.Main;
    private Vector2? pointer;
    // The frame by which the last Back key was taken: the next counts towards the quit dialog until a second
    // of the game's time has passed.
    private long? lastBack;

    public IReadOnlyList<string> Done => done;

    /// <summary>Plays a few visits, then ends; returns how it ended (SIGTERM is the caller's to send).</summary>
    public Ending Play()
    {
        try
        {
            return PlayUntilDone();
        }
        catch (GameEnded)
        {
            done.Add("(the game ended)");
            return Ending.Quit;
        }
    }

    private Ending PlayUntilDone()
    {
        int visits = random.Next(4, 9);
        for (int i = 0; i < visits && screen != Screen.Ended; i++)
        {
            if (screen == Screen.Login) LoginVisit();
            else MainVisit();
        }
        if (screen == Screen.Ended) return Ending.Quit;
        switch (random.Next(4))
        {
            case < 2:
                if (screen == Screen.Login)
                {
                    Keys("Escape"); // the login scene's Back key ends the game
                    return Ending.Quit;
                }
                QuitDialog(stay: false);
                return Ending.Quit;
            case 2:
                Keys("ctrl+q");
                return Ending.CtrlQ;
            default:
                return Ending.Terminate;
        }
    }

    private void MainVisit()
    {
        switch (random.Next(10))
        {
            case < 3:
                Click("coin", random.Next(4) == 0 ? 3 : 0);
                break;
            case 3:
                Shop();
                break;
            case 4:
                Exchange();
                break;
            case 5 or 6 or 7:
                Settings();
                break;
            case 8:
                Click("daily");
                Pause();
                Click("closedaily");
                break;
            default:
                QuitDialog(stay: true);
                break;
        }
        Pause();
    }

    private void Shop()
    {
        Click("Shop2");
        Pause();
        for (int n = random.Next(1, 4); n > 0; n--)
        {
            switch (random.Next(4))
            {
                case 0:
                    Click($"Select{random.Next(1, 5)}card");
                    break;
                case 1:
                    Click("sel_wall");
                    Pause();
                    Click($"Select{random.Next(1, 5)}");
                    break;
                case 2:
                    Click("sell_cards");
                    Pause();
                    Click(random.Next(2) == 0 ? "dol" : "dol2");
                    Pause();
                    Click(random.Next(2) == 0 ? "askCard/yes" : "askCard/no");
                    break;
                default:
                    Click("sel_grap");
                    break;
            }
            Pause();
        }
        Close("ShopCard/Close");
    }

    private void Exchange()
    {
        Click("Exchange2");
        Pause();
        for (int n = random.Next(1, 4); n > 0; n--)
        {
            switch (random.Next(3))
            {
                case 0:
                    Type("amount", random.Next(1, 40).ToString(CultureInfo.InvariantCulture));
                    break;
                case 1:
                    Type("address", "D" + random.Next(1000, 99999).ToString(CultureInfo.InvariantCulture) + "xq");
                    break;
                default:
                    Click("enter");
                    break;
            }
            // A withdrawal shows its receipt over the panel; where none came, the click lands on the panel.
            Pause();
            Click("popupclose");
            Pause();
        }
        Close("ExchangeCard/Close");
    }

    private void Settings()
    {
        Click("Settings");
        Pause();
        if (random.Next(2) == 0)
        {
            Click("Music");
            Pause();
        }
        if (random.Next(3) > 0)
        {
            Click("logout");
            screen = Screen.Login;
            Pause();
            return;
        }
        Close("SettingsCard/Close");
    }

    private void LoginVisit()
    {
        for (int n = random.Next(1, 4); n > 0; n--)
        {
            switch (random.Next(4))
            {
                case 0:
                    Type("login_email", random.Next(2) == 0 ? "miner@mail.info" : "ab@cd");
                    break;
                case 1:
                    // Two emoji are four 16-bit units: long enough for the form.
                    Type("login_pass", random.Next(3) switch { 0 => "\U0001F511\U0001F511", 1 => "pw", _ => "hunter2" });
                    break;
                case 2:
                    Click("submit_login");
                    break;
                default:
                    Click("signup");
                    Pause();
                    Click("signin");
                    break;
            }
            Pause();
        }
        if (random.Next(4) == 0) return; // stays for the next visit or the end
        Click("backtogame");
        screen = Screen.Main;
        // The main scene loads afresh, under its loading cover for three seconds.
        Waited(game.WaitForInputTaken);
        Waited(waitForMainScreen);
    }

    private void QuitDialog(bool stay)
    {
        PastBackKeyCount(); // a Back key before these no longer counts towards the quit dialog
        xdotool(["key", "--delay", "40", "Escape", "Escape"]);
        done.Add("Escape Escape");
        lastBack = Waited(game.WaitForInputTaken);
        Pause();
        if (stay) Click("DialogQuit/card/stay");
        else
        {
            Click("DialogQuit/card/quit");
            screen = Screen.Ended;
        }
    }

    // The panel's close control, or the Back key.
    private void Close(string control)
    {
        if (random.Next(3) == 0)
        {
            PastBackKeyCount(); // a Back key before this one would make it a second one
            Keys("Escape");
            lastBack = Waited(game.WaitForInputTaken);
        }
        else Click(control);
    }

    private void Type(string field, string text)
    {
        Click(field, presses: 1);
        Pause(); // the field has the focus and the window takes text
        var keys = new List<string> { "key", "--delay", "1" };
        foreach (var rune in text.EnumerateRunes()) keys.Add(KeyName(rune));
        bool enter = random.Next(2) == 0;
        if (enter) keys.Add("Return"); // at once after the typing, often within the same frame
        xdotool([.. keys]);
        done.Add($"type {text}{(enter ? " + Enter" : "")} into {field}");
    }

    private static string KeyName(Rune rune) => rune.Value switch
    {
        '@' => "at",
        '.' => "period",
        >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' => rune.ToString(),
        var other => "U" + other.ToString("X", CultureInfo.InvariantCulture),
    };

    private void Keys(string key)
    {
        xdotool(["key", key]);
        done.Add(key);
    }

    /// <param name="presses">0 for a click of a random kind (instant, held, double), else that many instant clicks.</param>
    private void Click(string path, int presses = 0)
    {
        var at = points.Point(screen == Screen.Login ? Game.BrintelGame.LoginScene : Game.BrintelGame.MainScene, path);
        // --sync waits for the pointer to move: a click on the spot it is at only clicks.
        if (at != pointer) xdotool(["mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y)]);
        pointer = at;
        int kind = presses > 0 ? 0 : random.Next(3);
        if (presses == 0) presses = kind == 2 ? 2 : 1;
        switch (kind)
        {
            case 1:
                // The hold is the click itself, timed by xdotool.
                int held = random.Next(20, 150);
                xdotool(["mousedown", "1", "sleep", (held / 1000.0).ToString(CultureInfo.InvariantCulture), "mouseup", "1"]);
                done.Add($"click {path} held {held} ms");
                break;
            default:
                int gap = random.Next(1, 40);
                xdotool(presses == 1 ? ["click", "1"] : ["click", "--repeat", presses.ToString(CultureInfo.InvariantCulture), "--delay", gap.ToString(CultureInfo.InvariantCulture), "1"]);
                done.Add(presses == 1 ? $"click {path}" : $"click {path} x{presses}, {gap} ms apart");
                break;
        }
    }

    /// <summary>
    /// The player's moment between two actions, counted in the game's frames: the game takes what was sent
    /// and draws what it brought (three frames), then up to seven more (about 50 to 170 ms at 60 a second).
    /// </summary>
    private void Pause()
    {
        int more = random.Next(0, 8);
        Waited(() => game.WaitForFrame(game.WaitForInputTaken() + more));
    }

    // A wait on a game that ended on its own (a quit the player did not mean) ends the play.
    private T Waited<T>(Func<T> wait)
    {
        try
        {
            return wait();
        }
        catch (InvalidOperationException) when (game.HasExited)
        {
            throw new GameEnded();
        }
    }

    private void Waited(Action wait) => Waited(() =>
    {
        wait();
        return 0;
    });

    private void PastBackKeyCount()
    {
        if (lastBack is { } since) Waited(() => game.WaitForGameTime(MainScreenModel.BackKeyCount, since));
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);
}
