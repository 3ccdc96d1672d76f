using System.Globalization;
using Brintel.Desktop;
using Brintel.Drawing.Tests;
using Brintel.Engine.Storage;
using Brintel.Game.State;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// What every test of the program in a real window stands on: a data folder of the test's own, the game
/// started on the test display and waited for as a player would, screenshots, real input (xdotool), and
/// the saves read from a copy.
/// </summary>
public abstract class GameWindowTest : IDisposable
{
    protected static readonly Lazy<MainScreenModel> Model = new(() => new MainScreenModel());

    protected readonly VirtualDisplay display;
    protected readonly string root = Path.Combine(Path.GetTempPath(), "brintel-window-" + Guid.NewGuid().ToString("N"));
    protected readonly string dataDir;
    protected GameProcess? game;

    protected GameWindowTest(VirtualDisplay display)
    {
        this.display = display;
        dataDir = Path.Combine(root, "data");
        Directory.CreateDirectory(dataDir);
    }

    public void Dispose()
    {
        game?.Dispose();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>The balance after n taps from <paramref name="from"/>, by the tap rule (each tap adds 0.0001 and rounds to 5 places).</summary>
    protected static float Taps(int n, float from = 0)
    {
        float b = from;
        for (int i = 0; i < n; i++) b = (float)Math.Round((double)(b + 0.0001f), 5, MidpointRounding.AwayFromZero);
        return b;
    }

    protected void ReturningPlayer(Action<FilePreferenceStore>? more = null)
    {
        using var store = FilePreferenceStore.Open(dataDir);
        TestGame.ReturningPlayer(store);
        more?.Invoke(store);
        store.Save();
    }

    /// <summary>Starts the game and waits, as a player would, until the main screen is up and takes taps.</summary>
    /// <param name="options">More of the program's options; a setting given again here wins.</param>
    protected void StartGame(params string[] options) => StartGame(null, options);

    /// <param name="adjust">Changes to the start (another environment) before the game starts.</param>
    /// <param name="options">More of the program's options; a setting given again here wins.</param>
    protected void StartGame(Action<System.Diagnostics.ProcessStartInfo>? adjust, params string[] options)
    {
        // Off wherever the test before left it: a move with --sync to the spot the pointer is at waits in vain.
        Xdotool("mousemove", "0", "0");
        game = GameProcess.Start(display.Name, dataDir, adjust, options);
        game.WaitForLine(DesktopHost.ShownLine);
        string file = Path.Combine(root, "waiting.png");
        string window = GameWindow();
        // The window's own pixels, wherever a window manager put it.
        Eventually(() =>
        {
            using var shot = Screenshot(file, window);
            return Model.Value.LooksReady(shot);
        }, "the main screen to show");
    }

    /// <summary>The whole display, or with <paramref name="window"/> that window's own area.</summary>
    protected SKBitmap Screenshot(string file, string window = "root")
    {
        XDisplay.Run("import", display.Name, "-display", display.Name, "-window", window, file);
        return SKBitmap.Decode(file) ?? throw new InvalidOperationException("the screenshot cannot be decoded");
    }

    /// <summary>The windows a window manager manages, bottom to top, as xdotool names them.</summary>
    protected string[] Stacking() =>
        XDisplay.Run("xprop", display.Name, "-root", "_NET_CLIENT_LIST_STACKING").Split('#').Last()
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(id => Convert.ToUInt64(id, 16).ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>A managed window by its exact title, or null (xdotool's search misses titles set only in UTF-8).</summary>
    protected string? WindowTitled(string title) => Stacking().FirstOrDefault(id => Title(id) == title);

    // A window that went meanwhile has no title.
    private string? Title(string window)
    {
        try
        {
            return XDisplay.Run("xdotool", display.Name, "getwindowname", window).TrimEnd('\n');
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    protected string GameWindow()
    {
        string found = XDisplay.Run("xdotool", display.Name, "search", "--sync", "--name", "^" + Brintel.Desktop.GameWindow.Title + "$");
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];
    }

    protected void Xdotool(params string[] args) => XDisplay.Run("xdotool", display.Name, args);

    /// <summary>Keys pressed one after another, to the window with the focus.</summary>
    protected void Keys(params string[] keys) => Xdotool(["key", "--delay", "80", .. keys]);

    protected void Tab(int times) => Keys(Enumerable.Repeat("Tab", times).ToArray());

    protected static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    protected float? SavedBalance() => ReadStoreCopy()?.GetFloat(PrefKeys.Balbit);

    /// <summary>
    /// The store the running game has on disk, read from a copy, never from the game's own files; null while
    /// the game is in the middle of writing them.
    /// </summary>
    protected FilePreferenceStore? ReadStoreCopy()
    {
        string copy = Path.Combine(root, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            foreach (var name in (string[])[FilePreferenceStore.FileName, FilePreferenceStore.FileName + ".bak"])
                if (File.Exists(Path.Combine(dataDir, name)))
                    File.Copy(Path.Combine(dataDir, name), Path.Combine(copy, name));
        }
        catch (IOException)
        {
            return null;
        }
        return ReadStore(copy);
    }

    protected static FilePreferenceStore ReadStore(string dir)
    {
        var store = FilePreferenceStore.Open(dir);
        store.Dispose();
        return store;
    }

    protected void Eventually(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"waited in vain for {what}. The game logged:\n{game?.Log}");
            if (game is { HasExited: true }) throw new InvalidOperationException($"the game ended while waiting for {what}:\n{game.Log}");
            Thread.Sleep(100);
        }
    }
}
