using BenchmarkDotNet.Attributes;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;
using Brintel.Game.Services;
using Brintel.Game.State;

namespace Brintel.Bench;

/// <summary>
/// One frame of the main scene with no window and all eight slots filled: the controller's refresh of every
/// label and both balances, the shop's label refresh while it is open, and the income tick every 2 seconds.
/// </summary>
[MemoryDiagnoser]
public class MainSceneFrame
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool ShopOpen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var prefs = new MemoryPreferenceStore();
        // A full rack: every slot holds a card, the four kinds in turn, by their own codes.
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++) prefs.SetFloat(PrefKeys.Slot(slot), CardKind.All[(slot - 1) % CardKind.All.Length].Code);
        host = new HeadlessHost(prefs).Start(BrintelGame.Description(new GameSettings()));
        host.Advance(4);
        if (ShopOpen)
        {
            var shop = host.Runtime.ActiveScene!.AllObjects().First(o => o.Name == "Shop2");
            host.Tap(shop);
            var walls = host.Runtime.ActiveScene!.AllObjects().First(o => o.Name == "sel_wall");
            host.Tap(walls);
        }
    }

    [Benchmark]
    public void Frame() => host.Runtime.Frame(1f / 60f);
}
