using System.Numerics;
using Brintel.Drawing;
using Brintel.Drawing.Tests;
using Brintel.Engine;
using Brintel.Engine.Storage;
using Brintel.Game;

namespace Brintel.Tests.Desktop;

/// <summary>
/// Where the objects of each of the game's scenes lie in a window of the default size, from the scenes built
/// headless: the centre of the one object whose path ends with the given names, shown or not.
/// </summary>
internal sealed class ScenePoints
{
    private readonly Dictionary<string, Vector2> points = new(StringComparer.Ordinal);

    public ScenePoints()
    {
        var layout = new ScreenLayout(Game.BrintelGame.Screen, VirtualDisplay.Width, VirtualDisplay.Height);
        foreach (string scene in (string[])[BrintelGame.MainScene, BrintelGame.LoginScene])
        {
            var runtime = new GameRuntime(new MemoryPreferenceStore());
            runtime.Start(TestGame.Description(), scene: scene);
            runtime.Frame(1f / 60f); // start-up places what it places
            foreach (var obj in runtime.ActiveScene!.AllObjects()) points[scene + ":" + obj.Path] = layout.Place(obj).Center;
            BrintelGame.ResetProcessState();
        }
    }

    /// <summary>The centre, in window pixels, of the object of <paramref name="scene"/> named by a path ending.</summary>
    public Vector2 Point(string scene, string path)
    {
        var found = points.Where(p => p.Key == scene + ":" + path || (p.Key.StartsWith(scene + ":", StringComparison.Ordinal) && p.Key.EndsWith("/" + path, StringComparison.Ordinal))).ToArray();
        return found.Length == 1 ? found[0].Value : throw new InvalidOperationException($"{found.Length} objects of the scene {scene} match '{path}'");
    }
}
