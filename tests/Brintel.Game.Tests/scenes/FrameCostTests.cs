using Brintel.Engine.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Scenes;

/// <summary>The game is left open all day: a frame in which nothing shown changes makes nothing new.</summary>
[Collection(ProcessState.Name)]
public class FrameCostTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_settled_main_scene_frame_allocates_nothing_with_the_rack_full(bool shopOpen)
    {
        var prefs = new MemoryPreferenceStore();
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++) prefs.SetFloat(PrefKeys.Slot(slot), CardKind.All[(slot - 1) % CardKind.All.Length].Code);
        var game = new GameHost(prefs);
        game.Frame();
        game.Tap("agree");
        if (shopOpen)
        {
            game.Tap("Shop2");
            game.Tap("sel_wall");
        }
        game.Host.Advance(3);

        // Between income ticks (every 2 s) the balance stands still, and so does every caption.
        double nextTick = game.Runtime.Timers.NextDue!.Value;
        long allocated = 0;
        int frames = 0;
        while (game.Runtime.Clock.Time + 1.0 / 60 < nextTick - 1e-6)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Runtime.Frame(1f / 60f);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }

        Assert.True(frames > 30, $"only {frames} frames before the tick");
        Assert.Equal(0, allocated);
    }
}
