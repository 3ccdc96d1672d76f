using Brintel.Desktop;
using Brintel.Drawing.Tests;
using Brintel.Engine.Storage;
using Brintel.Game.State;

namespace Brintel.Tests.Desktop;

/// <summary>
/// The program left open without being looked at: an unmapped window draws nothing while the cards go on
/// earning, and a machine without a sound device gets one line about it, not the sound library's own noise.
/// </summary>
public sealed class HiddenWindowTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private readonly VirtualDisplay display;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "brintel-hidden-" + Guid.NewGuid().ToString("N"));
    private GameProcess? game;

    public HiddenWindowTests(VirtualDisplay display)
    {
        this.display = display;
        Directory.CreateDirectory(dataDir);
        using var store = FilePreferenceStore.Open(dataDir);
        TestGame.ReturningPlayer(store);
        // Eight cards earning every two seconds.
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++) store.SetFloat(PrefKeys.Slot(slot), CardKind.NewCard.Code);
        store.Save();
    }

    public void Dispose()
    {
        game?.Dispose();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [DisplayFact("xdotool")]
    public void An_unmapped_window_draws_nothing_while_the_cards_keep_earning_and_draws_again_once_mapped()
    {
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);
        // The display is shared with other window tests: only this game's own window is unmapped.
        string window = XDisplay.Run("xdotool", display.Name, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^" + GameWindow.Title + "$")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[0];

        XDisplay.Run("xdotool", display.Name, "windowunmap", "--sync", window);
        game.WaitForLine(DesktopHost.PausedLine);
        float hiddenFrom = Saved();
        // Two income ticks at least pass while nothing is drawn.
        Eventually(() => Saved() >= hiddenFrom + 2 * 8 * CardKind.NewCard.DefaultEarn - 1e-6f, "the cards to earn while hidden");
        XDisplay.Run("xdotool", display.Name, "windowmap", "--sync", window);
        game.WaitForLine(DesktopHost.ResumedLine);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());

        string paused = Line(DesktopHost.PausedLine), resumed = Line(DesktopHost.ResumedLine);
        Assert.Equal(paused[(paused.IndexOf(" after ", StringComparison.Ordinal))..], resumed[(resumed.IndexOf(" after ", StringComparison.Ordinal))..]);
    }

    [DisplayFact]
    public void Without_a_sound_device_the_start_says_so_in_one_line_and_nothing_from_the_sound_library()
    {
        // ALSA with a configuration that names no device at all: what a machine without a sound card meets.
        string config = Path.Combine(dataDir, "asound.conf");
        File.WriteAllText(config, "");
        game = GameProcess.Start(display.Name, dataDir, start =>
        {
            start.Environment["SDL_AUDIO_DRIVER"] = "alsa";
            start.Environment["ALSA_CONFIG_PATH"] = config;
        });
        game.WaitForLine(DesktopHost.ShownLine);
        game.Terminate();
        Assert.Equal(0, game.WaitForExit());

        var log = game.Log.Split('\n');
        Assert.DoesNotContain(log, l => l.StartsWith("ALSA lib", StringComparison.Ordinal));
        Assert.Single(log, l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(log, l => l.Contains("the game plays silently", StringComparison.Ordinal));
    }

    private string Line(string start) => game!.Log.Split('\n').Single(l => l.Contains(start, StringComparison.Ordinal));

    // The balance on disk, read from a copy so that the game's own files are never opened by the test.
    private float Saved()
    {
        string copy = Path.Combine(dataDir, "copy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        foreach (var name in (string[])[FilePreferenceStore.FileName, FilePreferenceStore.FileName + ".bak"])
        {
            try
            {
                File.Copy(Path.Combine(dataDir, name), Path.Combine(copy, name));
            }
            catch (IOException)
            {
            }
        }
        using var store = FilePreferenceStore.Open(copy);
        return store.GetFloat(PrefKeys.Balbit);
    }

    private void Eventually(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + GameProcess.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException($"waited in vain for {what}. The game logged:\n{game?.Log}");
            Thread.Sleep(200);
        }
    }
}
