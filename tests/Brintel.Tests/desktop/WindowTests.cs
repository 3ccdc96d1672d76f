using System.Globalization;
using Brintel.Desktop;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The program in a real window on an X server of the tests' own, driven with real pointer and key input
/// (xdotool) the way a player drives it, and ended the ways a player or the system ends it.
/// </summary>
public sealed partial class WindowTests(VirtualDisplay bare) : GameWindowTest(bare), IClassFixture<VirtualDisplay>
{
    /// <summary>Names a path to copy the main screen's screenshot to (a relative path is taken from the repository's root).</summary>
    public const string ScreenshotVariable = "BRINTEL_WRITE_SCREENSHOT";

    [DisplayFact("import")]
    public void Every_click_on_the_coin_counts_and_SIGTERM_saves_them()
    {
        ReturningPlayer();
        var coin = Model.Value.Point("coin");
        StartGame();

        Xdotool("mousemove", "--window", GameWindow(), "--sync", Px(coin.X), Px(coin.Y), "click", "1");
        Xdotool("click", "--repeat", "20", "--delay", "5", "1");

        const float expected = 0.0021f; // 21 taps of 0.0001, each rounded to 5 places
        Eventually(() => SavedBalance() == expected, $"the saved balance to reach {expected:R} (21 taps)");
        game!.Terminate();

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Closing: the program was told to end", game.Log);
        Assert.Equal(expected, ReadStore(dataDir).GetFloat(PrefKeys.Balbit));
    }

    [DisplayFact("import")]
    public void The_main_screen_is_drawn_with_the_gold_coin_where_the_layout_puts_it()
    {
        ReturningPlayer();
        var coin = Model.Value.Point("coin");
        StartGame();

        string file = Path.Combine(root, "screenshot.png");
        using var shot = Screenshot(file);

        Assert.Equal((VirtualDisplay.Width, VirtualDisplay.Height), (shot.Width, shot.Height));
        var colours = new HashSet<uint>();
        double luminance = 0;
        for (int y = 0; y < shot.Height; y++)
            for (int x = 0; x < shot.Width; x++)
            {
                var c = shot.GetPixel(x, y);
                colours.Add((uint)c);
                luminance += 0.299 * c.Red + 0.587 * c.Green + 0.114 * c.Blue;
            }
        luminance /= shot.Width * shot.Height;
        Assert.True(colours.Count > 2000, $"only {colours.Count} distinct colours on screen");
        Assert.True(luminance > 30, $"the screen is dark: average luminance {luminance:F1} of 255");
        // What the window shows is the main scene as the renderer draws it, in place and to scale.
        double likeness = Model.Value.Likeness(shot);
        Assert.True(likeness > 0.9, $"only {likeness:P0} of the screen matches the main scene drawn off screen");

        // The coin's middle is gold: much more red than blue.
        var (r, g, b) = Average(shot, (int)coin.X, (int)coin.Y, 6);
        Assert.True(r > 110 && r - b > 70 && g > b, $"the coin's centre at {coin} is not gold: rgb({r}, {g}, {b})");

        if (Environment.GetEnvironmentVariable(ScreenshotVariable) is { Length: > 0 } target)
        {
            string path = Path.IsPathRooted(target) ? target : Path.Combine(RepositoryRoot(), target);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Copy(file, path, overwrite: true);
        }
        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [DisplayFact("import")]
    public void Escape_twice_opens_the_quit_dialog_and_the_program_keeps_running()
    {
        ReturningPlayer();
        StartGame();

        Xdotool("key", "--delay", "120", "Escape", "Escape");
        game!.WaitForLine("Exit Game!");
        // Thirty frames more drawn with the dialog open (the wait fails should the game end first).
        game.WaitForFrame(game.FramesDrawn + 30);

        Assert.False(game.HasExited, "the program ended on Escape:\n" + game.Log);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    [DisplayFact("import")]
    public void The_quit_button_of_the_quit_dialog_ends_the_program_with_its_taps_saved()
    {
        ReturningPlayer();
        var coin = Model.Value.Point("coin");
        var quit = Model.Value.Point("DialogQuit/card/quit");
        StartGame();

        string window = GameWindow();
        Xdotool("mousemove", "--window", window, "--sync", Px(coin.X), Px(coin.Y), "click", "--repeat", "3", "--delay", "30", "1");
        Xdotool("key", "--delay", "120", "Escape", "Escape");
        game!.WaitForLine("Exit Game!");
        Xdotool("mousemove", "--window", window, "--sync", Px(quit.X), Px(quit.Y), "click", "1");

        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("Closing: the game quit", game.Log);
        Assert.Equal(0.0003f, ReadStore(dataDir).GetFloat(PrefKeys.Balbit));
    }

    [DisplayFact("import")]
    public void Closing_the_window_saves_the_last_tap_and_exits_0()
    {
        ReturningPlayer();
        var coin = Model.Value.Point("coin");
        StartGame();

        string window = GameWindow();
        Xdotool("mousemove", "--window", window, "--sync", Px(coin.X), Px(coin.Y));
        // The click and the close request reach the program together; the tap must still count.
        WindowManagerClose.ClickThenClose(display.Name, ulong.Parse(window, CultureInfo.InvariantCulture));

        Assert.Equal(0, game!.WaitForExit());
        Assert.Contains("Closing: the window was closed", game.Log);
        Assert.Equal(0.0001f, ReadStore(dataDir).GetFloat(PrefKeys.Balbit));
    }

    // /dev/full fails every write as a full disk does.
    [DisplayFact("import", Needs = "/dev/full")]
    public void A_log_file_on_a_full_disk_costs_only_the_file_and_the_game_plays_and_ends_as_usual()
    {
        ReturningPlayer();
        File.CreateSymbolicLink(Path.Combine(dataDir, DesktopHost.LogFileName), "/dev/full");
        var coin = Model.Value.Point("coin");
        StartGame();

        Xdotool("mousemove", "--window", GameWindow(), "--sync", Px(coin.X), Px(coin.Y), "click", "--repeat", "5", "--delay", "20", "1");
        Eventually(() => SavedBalance() == 0.0005f, "the saved balance to count 5 taps");
        game!.Terminate();

        Assert.Equal(0, game.WaitForExit());
        Assert.Single(game.Log.Split('\n'), l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Contains("Closing: the program was told to end", game.Log);
    }

    [DisplayFact("import")]
    public void A_save_that_fails_shows_a_banner_and_the_program_exits_1()
    {
        ReturningPlayer();
        var coin = Model.Value.Point("coin");
        StartGame();

        // The data folder taken away and a file in its place: what the game has open moves with the folder.
        Directory.Move(dataDir, dataDir + ".moved");
        File.WriteAllText(dataDir, "not a folder");
        Xdotool("mousemove", "--window", GameWindow(), "--sync", Px(coin.X), Px(coin.Y), "click", "1");
        game!.WaitForLine("Could not save preferences");

        // The banner's dark red strip runs across the top of the game's screen, above the coin.
        string file = Path.Combine(root, "banner.png");
        Eventually(() =>
        {
            using var shot = Screenshot(file);
            return Enumerable.Range(0, (int)coin.Y / 4).Any(y => IsBannerRed(shot.GetPixel((int)coin.X - 100, y)) && IsBannerRed(shot.GetPixel((int)coin.X + 100, y)));
        }, "the banner that progress cannot be saved");
        if (Environment.GetEnvironmentVariable(ScreenshotVariable + "_BANNER") is { Length: > 0 } target) File.Copy(file, target, overwrite: true);

        game.Terminate();
        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("The game ended with progress it could not save", game.Log);
    }

    [DisplayFact]
    public void A_sign_in_record_that_cannot_be_read_ends_the_start_with_status_1_and_is_left_alone()
    {
        // A folder where the file belongs stops a read even for root, who reads any file whatever its mode.
        string userFile = Path.Combine(dataDir, "user.json");
        Directory.CreateDirectory(Path.Combine(userFile, "inside"));

        game = GameProcess.Start(display.Name, dataDir);

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains(userFile + " cannot be read (it is a directory, not a regular file)", game.Log);
        Assert.True(Directory.Exists(Path.Combine(userFile, "inside")));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dataDir), p => p.Contains(".bad-", StringComparison.Ordinal));
    }

    private static bool IsBannerRed(SKColor c) => c.Red > 150 && c.Green < 70 && c.Blue < 70;

    [DisplayFact("import")]
    public void A_wallpaper_bought_through_the_shop_reads_its_name_and_in_use_badge_under_the_open_tab()
    {
        ReturningPlayer();
        using (var store = FilePreferenceStore.Open(dataDir))
        {
            store.SetFloat(PrefKeys.Baldol, 5000f);
            store.Save();
        }
        var m = Model.Value;
        StartGame();

        // An empty slot of the rack opens the shop; its wallpaper tab, then the city wallpaper's control.
        string window = GameWindow();
        foreach (var control in (string[])["slot1", "sel_wall", "Select2"])
        {
            var at = m.Point(control);
            Xdotool("mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y), "click", "1");
            game!.WaitForInputTaken(); // the next control is on what this click opens
        }
        // On disk only after the frame of the purchase is drawn.
        Eventually(() => ReadStoreCopy()?.GetFloat(PrefKeys.Bought(2)) == 1f, "the city wallpaper to be bought");
        using var shot = Screenshot(Path.Combine(root, "wallpapers.png"));

        // The open tab is gold; the other two are not.
        bool Gold((int R, int G, int B) c) => c.R > 200 && c.R - c.B > 80;
        var tabs = ((string[])["sel_grap", "sel_wall", "sell_cards"]).Select(t => Average(shot, (int)m.Point(t).X - 55, (int)m.Point(t).Y - 12, 3)).ToArray();
        Assert.True(Gold(tabs[1]) && !Gold(tabs[0]) && !Gold(tabs[2]), "tabs: " + string.Join(" ", tabs));

        // The wallpaper's name reads on its picture: white text on the picture's name tag.
        var tag = m.Rect("cityIm/nametag");
        int white = Count(shot, tag, c => c.Red > 225 && c.Green > 225 && c.Blue > 225);
        Assert.True(white > 25, $"only {white} white pixels on the name tag at {tag}");

        // "IN USE" and the check mark lie side by side: the check's green disc ends before the caption's
        // mint letters begin (looked for in the badge's middle rows, clear of its mint edge).
        var badge = m.Rect("conf2");
        badge = new SKRectI(badge.Left + 6, badge.MidY - 6, badge.Right - 6, badge.MidY + 6); // inside its border
        // Told apart by hue: the check's green holds less blue than the caption's mint.
        var disc = Columns(shot, badge, c => c.Green > 150 && c.Blue < c.Green * 0.66f && c.Red < c.Green * 0.6f);
        var caption = Columns(shot, badge, c => c.Green > 150 && c.Blue > c.Green * 0.69f && c.Red < c.Green * 0.6f);
        Assert.True(disc.Count > 10 && caption.Count > 10, $"badge at {badge}: {disc.Count} columns of the check, {caption.Count} of the caption");
        Assert.True(disc.Max() < caption.Min(), $"the check (x {disc.Min()}..{disc.Max()}) covers the caption (x {caption.Min()}..{caption.Max()})");

        game!.Terminate();
        Assert.Equal(0, game.WaitForExit());
    }

    private static int Count(SKBitmap shot, SKRectI r, Func<SKColor, bool> match)
    {
        int n = 0;
        for (int y = r.Top; y < r.Bottom; y++)
            for (int x = r.Left; x < r.Right; x++)
                if (match(shot.GetPixel(x, y))) n++;
        return n;
    }

    // The columns of a rectangle in which some pixel matches.
    private static List<int> Columns(SKBitmap shot, SKRectI r, Func<SKColor, bool> match)
    {
        var columns = new List<int>();
        for (int x = r.Left; x < r.Right; x++)
            for (int y = r.Top; y < r.Bottom; y++)
                if (match(shot.GetPixel(x, y)))
                {
                    columns.Add(x);
                    break;
                }
        return columns;
    }

    private static (int R, int G, int B) Average(SKBitmap bmp, int cx, int cy, int radius)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = cy - radius; y <= cy + radius; y++)
            for (int x = cx - radius; x <= cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= bmp.Width || y >= bmp.Height) continue;
                var c = bmp.GetPixel(x, y);
                r += c.Red;
                g += c.Green;
                b += c.Blue;
                n++;
            }
        return n == 0 ? (0, 0, 0) : ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Brintel.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository's root (Brintel.slnx) was not found above the test folder");
    }
}
