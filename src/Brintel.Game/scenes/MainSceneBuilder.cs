using Brintel.Engine;

namespace Brintel.Game.Scenes;

/// <summary>The main scene: the coin, the balances, the panels and the controls.</summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        var wall = scene.Add(new GameObject("forest") { Space = Space.World, Size = new(5.625f, 10f) });
        wall.AddComponent<Image>().Art = "wallpaper.forest";
    }
}
