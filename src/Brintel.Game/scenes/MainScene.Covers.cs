using Brintel.Engine;
using Brintel.Game.State;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// What lies over the whole screen for a moment: the wallpaper previews and the loading cover.
public static partial class MainSceneBuilder
{
    /// <summary>A full-screen preview of each wallpaper, shown while its picture in the shop is held.</summary>
    private static void Previews(Node root, Scene scene)
    {
        var previews = new GameObject[Wallpaper.All.Length];
        foreach (var wallpaper in Wallpaper.All)
        {
            var ph = root.Child(wallpaper.PreviewObject, FullScreen).Image(wallpaper.Art).Hidden();
            var tag = ph.Child("tag", At(0, 400), Box(220, 48)).Panel(Colors.Glass, 24, Colors.GlassBorder, 1.5f);
            tag.Child("caption", Box(200, 30)).Text("PREVIEW", 20, Colors.White, bold: true);
            previews[wallpaper.Number - 1] = ph;
        }
        foreach (var r in scene.AllComponents<Reveiw>())
            (r.ph1, r.ph2, r.ph3, r.ph4) = (previews[0], previews[1], previews[2], previews[3]);
    }

    /// <summary>The loading cover over the main scene at start; it lifts after three seconds.</summary>
    private static void LoadingCover(Scene scene)
    {
        var cover = Node.Root(scene, "Loading", Space.Canvas).Sized(FullScreen).Panel(Colors.Ink).Pointer();
        cover.Child("glow", At(0, 60), Box(420, 420)).Image(Art.Glow);
        cover.Child("ring", At(0, 60), Box(300, 300)).Image(Art.Spinner).With<Rotate>();
        cover.Child("logo", At(0, 60), Box(220, 220)).Image(Art.Coin);
        cover.Child("title", At(0, -140), Box(400, 60)).Text("BRINTEL", 48, Colors.Gold, bold: true);
        cover.Child("caption", At(0, -195), Box(400, 30)).Text("Warming up the miners…", 18, Colors.Dim);

        Node.Root(scene, "Loader", Space.Canvas).With<SC_CanvasLoading>(l => l.canvas_loading = cover);
    }
}
