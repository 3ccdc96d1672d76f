using Brintel.Engine;

namespace Brintel.Game.Scenes;

/// <summary>The "Login" scene: the sign-in and sign-up forms.</summary>
public static class LoginSceneBuilder
{
    public static void Build(Scene scene)
    {
        var world = Node.Root(scene, "World", Space.World);
        world.Child("background", 0, 0, Layout.WorldWidth, Layout.WorldHeight).Image("wallpaper.cityplus");
    }
}
