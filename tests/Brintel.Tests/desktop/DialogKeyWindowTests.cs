using Brintel.Desktop;
using Brintel.Drawing;
using Brintel.Drawing.Tests;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;
using Brintel.Tests.Driver;
using SkiaSharp;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Enter in each dialog of a real window under a window manager, with no Tab first: the welcome notice
/// agrees, the daily reward claims and then closes, the quit dialog stays, the sale's confirmation keeps the
/// card. What the window shows is told apart by a twin of the game run headless beside it: after each key
/// the screenshot must come closer to the twin's picture of the state it should reach than to the one before.
/// </summary>
[Collection(DriverProcessState.Name)]
public sealed class DialogKeyWindowTests(WindowManagerDisplay withManager) : GameWindowTest(withManager), IClassFixture<WindowManagerDisplay>
{
    [DisplayFact("openbox", "xprop", "import")]
    public void Enter_acts_on_each_dialog_s_default_choice()
    {
        // A first start (the welcome notice, then a waiting reward) of a player who holds a card in slot 3.
        void Seed(IPreferenceStore store) => store.SetFloat(PrefKeys.Slot(3), CardKind.Asic.Code);
        using (var store = FilePreferenceStore.Open(dataDir))
        {
            Seed(store);
            store.Save();
        }
        using var twin = new Twin(Seed);
        game = GameProcess.Start(display.Name, dataDir);
        game.WaitForLine(DesktopHost.ShownLine);
        string window = GameWindow();
        Xdotool("windowactivate", "--sync", window);

        var before = twin.Picture();            // the loading cover
        twin.Advance(3.5);
        var welcome = twin.Picture();
        WaitFor(window, welcome, before, "the welcome notice");

        var daily = Step(window, twin, welcome, "the daily reward after I AGREE", () => Keys("Return"), twin.Enter);
        Keys("Return");
        Eventually(() => ReadStoreCopy()?.GetInt(DailyRewards.CountKey) == 1, "the claimed reward on disk");
        twin.Enter();
        var claimed = twin.Picture();
        var main = Step(window, twin, claimed, "the main screen once the claimed reward's panel closed", () => Keys("Return"), twin.Enter);

        var asking = Step(window, twin, main, "the quit dialog", () => Keys("Escape", "Escape"), () =>
        {
            twin.Back();
            twin.Back();
        });
        Step(window, twin, asking, "the main screen after Enter in the quit dialog", () => Keys("Return"), twin.Enter);
        Assert.False(game.HasExited, "Enter in the quit dialog ended the game");

        foreach (var control in (string[])["Shop2", "sell_cards"])
        {
            var at = Model.Value.Point(control);
            Xdotool("mousemove", "--window", window, "--sync", Px(at.X), Px(at.Y), "click", "1");
            twin.Tap(control);
            game.WaitForInputTaken();
        }
        var sale = twin.Picture();
        var slot = Model.Value.Point("dol3");
        var confirm = Step(window, twin, sale, "the sale's confirmation",
            () => Xdotool("mousemove", "--window", window, "--sync", Px(slot.X), Px(slot.Y), "click", "1"), () => twin.Tap("dol3"));
        Step(window, twin, confirm, "the sale section after Enter in the confirmation", () => Keys("Return"), twin.Enter);
        Assert.False(game.HasExited, "Enter in the sale's confirmation sold the card (a sale ends the game)");

        Keys("ctrl+q");
        Assert.Equal(0, game.WaitForExit());
        var saved = ReadStore(dataDir);
        Assert.Equal(CardKind.Asic.Code, saved.GetFloat(PrefKeys.Slot(3)));
        Assert.True(saved.GetFloat(PrefKeys.Balbit) >= 0.05f, "the reward was not paid");
        Assert.Equal(1, saved.GetInt(DailyRewards.CountKey)); // one claim for three presses of Enter
    }

    // ---- Fixture ----

    /// <summary>Does one thing in the window and the same in the twin; the twin's picture after it, once the window shows it.</summary>
    private SKBitmap Step(string window, Twin twin, SKBitmap from, string what, Action inWindow, Action inTwin)
    {
        inWindow();
        inTwin();
        var to = twin.Picture();
        WaitFor(window, to, from, what);
        return to;
    }

    private void WaitFor(string window, SKBitmap expected, SKBitmap other, string what)
    {
        string file = Path.Combine(root, "shot.png");
        Eventually(() =>
        {
            XDisplay.Run("import", display.Name, "-display", display.Name, "-window", window, file);
            using var shot = SKBitmap.Decode(file);
            return shot != null && Closer(shot, expected, other);
        }, what);
    }

    // A step must change a good part of the screen (a dialog opening or closing), or the comparison tells nothing.
    private static bool Closer(SKBitmap shot, SKBitmap expected, SKBitmap other)
    {
        if (shot.Width != expected.Width || shot.Height != expected.Height) return false;
        bool nearer = MainScreenModel.Nearer(shot, expected, other, out int differing, out int all);
        Assert.True(differing > all / 50, $"the step changed only {differing} of {all} points of the twin's screen");
        return nearer;
    }

    /// <summary>The game headless from the same saves, drawn by the program's renderer at the window's size.</summary>
    private sealed class Twin : IDisposable
    {
        private readonly HeadlessHost host;
        private readonly ScreenLayout layout = new(Game.BrintelGame.Screen, VirtualDisplay.Width, VirtualDisplay.Height);
        private readonly List<SKBitmap> pictures = new();

        public Twin(Action<IPreferenceStore> seed)
        {
            BrintelGame.ResetProcessState();
            var prefs = new MemoryPreferenceStore();
            seed(prefs);
            host = new HeadlessHost(prefs).Start(TestGame.Description());
            host.Frame();
        }

        public SKBitmap Picture()
        {
            var picture = Renderer.Snapshot(host.Runtime, layout);
            pictures.Add(picture);
            return picture;
        }

        public void Advance(double seconds) => host.Advance(seconds);

        public void Enter()
        {
            host.Runtime.Input.ActivationDown(ActivationKey.Enter);
            host.Runtime.Input.ActivationUp(ActivationKey.Enter);
            host.Frame(2);
        }

        public void Back()
        {
            host.Back();
            host.Frame();
        }

        public void Tap(string name)
        {
            host.Tap(host.Runtime.ActiveScene!.AllObjects().Single(o => o.Name == name && o.ActiveInHierarchy));
            host.Frame();
        }

        public void Dispose()
        {
            foreach (var p in pictures) p.Dispose();
            BrintelGame.ResetProcessState();
        }
    }
}
