using Brintel.Engine;
using Enemy;

namespace Brintel.Game.Scenes;

/// <summary>
/// The main scene: the wallpapers and the coin in the world, the balances and panels on the canvas above.
/// Layout is in canvas pixels of the 540x960 reference screen (origin at the centre, y up) and in world
/// units (the camera is 10 units tall).
/// </summary>
public static partial class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        var world = Node.Root(scene, "World", Space.World);
        var wallpapers = Wallpapers(world);
        var coin = Coin(world);
        var controller = coin.With<ZavUvare>();
        controller.bitcoin = coin.Obj.Children[^1];
        controller.forest = wallpapers.Forest;
        controller.city = wallpapers.City;
        controller.blue = wallpapers.Water;
        controller.bigcity = wallpapers.CityPlus;

        var hud = Node.Root(scene, "Hud", Space.Canvas);
        Hud(hud, controller);

        var sounds = Node.Root(scene, "Sounds", Space.Canvas);
        controller.click = sounds.Child("click").Sound("click", 0.08f).SoundSource;

        var panels = Node.Root(scene, "Panels", Space.Canvas);
        ExchangePanel(panels, controller);

        var dialogs = Node.Root(scene, "Dialogs", Space.Canvas);
        controller.FirstBeforeStarting = FirstRunNotice(dialogs, controller);
        controller.DialogQuit = QuitDialog(dialogs, scene);
    }

    private sealed record WallpaperSet(GameObject Forest, GameObject City, GameObject Water, GameObject CityPlus);

    private static WallpaperSet Wallpapers(Node world)
    {
        var set = world.Child("Wallpapers");
        Node Wall(string name, string art) => set.Child(name, 0, 0, Layout.WorldWidth, Layout.WorldHeight).Image(art);
        return new WallpaperSet(
            Wall("forest", "wallpaper.forest"),
            Wall("city", "wallpaper.city").Hidden(),
            Wall("blue", "wallpaper.water").Hidden(),
            Wall("bigcity", "wallpaper.cityplus").Hidden());
    }

    /// <summary>The coin's touch area, with its glow and picture.</summary>
    private static Node Coin(Node world)
    {
        var coin = world.Child("coin", 0, 1.7f, 2.6f, 2.6f).Pointer();
        coin.Child("glow", 0, 0, 4.4f, 4.4f).Image("glow");
        coin.Child("bitcoin", 0, 0, 2.6f, 2.6f).Image("coin");
        return coin;
    }
}
