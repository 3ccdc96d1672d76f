using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Tests;

public class LoadedAssemblyTests
{
    // The running game keeps System.Linq unloaded: loading it costs about 1 MB resident.
    [Fact]
    public void Neither_the_engine_nor_the_game_references_System_Linq()
    {
        foreach (var assembly in new[] { typeof(GameRuntime).Assembly, typeof(Wallpaper).Assembly })
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), name => name.Name == "System.Linq");
    }
}
