/*
 * Records each start-up callback in one list, so a single string comparison checks which steps ran
 * and in what order.
 */
namespace Brintel.Engine.Tests;

/// <summary>A game starts as a new process would: reset first, installed with the host's folder, then one scene built.</summary>
public class GameStartTests
{
    [Theory]
    [InlineData(null, "/saves", "reset; install /saves; build A")]
    [InlineData("B", null, "reset; install -; build B")]
    public void The_start_resets_then_installs_then_loads_the_first_or_the_named_scene(string? scene, string? folder, string expected)
    {
        var steps = new List<string>();
        var game = new GameDescription
        {
            ResetProcessState = () => steps.Add("reset"),
            Install = (runtime, dir) =>
            {
                // A host without a save folder passes null on to Install, recorded here as "-".
                steps.Add("install " + (dir ?? "-"));
                // Registering only stores the builder. Both scenes are registered, but just the
                // loaded one adds a "build" step: "B" when named, FirstScene when the name is
                // null.
                runtime.RegisterScene("A", _ => steps.Add("build A"));
                runtime.RegisterScene("B", _ => steps.Add("build B"));
            },
            FirstScene = "A",
            Screen = new ReferenceScreen(400f, 300f, 6f),
        };
        var host = new HeadlessHost().Start(game, folder, scene);

        Assert.Equal(expected, string.Join("; ", steps));
        Assert.Equal(scene ?? "A", host.Runtime.ActiveScene!.Name);
        Assert.Same(game.Screen, host.Runtime.ReferenceScreen);
    }
}
