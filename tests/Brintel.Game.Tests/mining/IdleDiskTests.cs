using Brintel.Engine.Storage;
using Brintel.Engine.Tests.Storage;
using Brintel.Game.State;
using Brintel.Game.Tests.Support;

namespace Brintel.Game.Tests.Mining;

[Collection(ProcessState.Name)]
public class IdleDiskTests
{
    [Fact]
    public void A_game_left_alone_never_writes_its_store()
    {
        using var folder = new TempDirectory();
        using var store = FilePreferenceStore.Open(folder.Path);
        // Balances with something to round, as a player's are; the first frames round them once.
        store.SetFloat(PrefKeys.Balbit, 0.123456f);
        store.SetFloat(PrefKeys.Baldol, 7.4f);
        var game = new GameHost(store);
        game.Frame(10);
        Assert.True(store.Flush());
        int writes = store.WriteCount;

        game.Frame(60 * 60); // a minute of play with no input

        Assert.False(store.IsDirty);
        Assert.True(store.Flush());
        Assert.Equal(writes, store.WriteCount);
        Assert.Equal(0.12346f, store.GetFloat(PrefKeys.Balbit));
    }
}
