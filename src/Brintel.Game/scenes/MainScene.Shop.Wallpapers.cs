using Brintel.Engine;
using Brintel.Game.State;
using static Brintel.Game.Scenes.Place;

namespace Brintel.Game.Scenes;

// The shop's wallpaper section: a row per wallpaper.
public static partial class MainSceneBuilder
{
    /// <summary>The wallpaper entries: a picture, the name or price, the selection mark and the select control.</summary>
    private sealed record WallpaperShop(Action<Shop> Setup,
        (GameObject, GameObject, GameObject, GameObject) Labels, (GameObject, GameObject, GameObject, GameObject) Marks);

    private static WallpaperShop WallpaperEntries(Node section, SoundSet sounds, WallpaperSet walls, Label inf,
        Panel canvasShop, Image close)
    {
        var labels = new Label[Wallpaper.All.Length];
        var marks = new Image[labels.Length];
        var selects = new Image[labels.Length];
        var controls = new Node[labels.Length];
        foreach (var wallpaper in Wallpaper.All)
        {
            int k = wallpaper.Number;
            var row = section.Child($"wall{k}", At(0, RowY[k - 1]), Box(450, 130)).Panel(Colors.GlassLight, 20, Colors.GlassBorder, 1);
            // The picture carries the wallpaper's name, so the name reads whatever the label beside it shows
            // (the price, the name, or nothing while the wallpaper is in use).
            var picture = row.Child(wallpaper.ShopPicture, At(-150, 0), Box(120, 110)).Image(wallpaper.Art).Pointer();
            picture.With<Reveiw>();
            var tag = picture.Child("nametag", At(0, -41), Box(120, 28)).Panel(Colors.Shade, 0);
            tag.Child("caption", Box(116, 22)).Text(wallpaper.Name, 15, Colors.White, bold: true);
            labels[k - 1] = row.Child(wallpaper.LabelObject, Box(170, 34)).Text(wallpaper.Name, 22, Colors.Gold, bold: true).Label;
            // The mark is a badge whose check sits at its left end, clear of its caption; it takes the
            // label's place, which is empty while the mark shows.
            var mark = row.Child(wallpaper.MarkObject, Box(140, 36)).Image(Art.BadgeInUse).Hidden();
            mark.Child("caption", At(16, 0), Box(100, 24)).Text("IN USE", 15, Colors.Mint, bold: true);
            marks[k - 1] = mark.Picture;
            var control = row.Child(wallpaper.SelectObject, At(150, 0), Box(120, 60)).Pointer();
            var sel = control.Child($"sel{k}", Box(120, 60)).Image(Art.ButtonGold);
            sel.Child("caption", Box(110, 30)).Text("CHOOSE", 16, Colors.Ink, bold: true);
            selects[k - 1] = sel.Picture;
            controls[k - 1] = control;
        }
        void Setup(Shop s)
        {
            s.close = close;
            (s.sel1, s.sel2, s.sel3, s.sel4) = (selects[0], selects[1], selects[2], selects[3]);
            s.inf = inf;
            (s.set1, s.set2, s.set3, s.set4) = (labels[0], labels[1], labels[2], labels[3]);
            (s.conf1, s.conf2, s.conf3, s.conf4) = (marks[0], marks[1], marks[2], marks[3]);
            (s.forest, s.city, s.blue, s.bigcity) = walls;
            s.canvasShop = canvasShop;
            s.click = sounds.Click;
            s.buy = sounds.Buy;
        }
        foreach (var control in controls) control.With<Shop>(Setup);
        return new WallpaperShop(Setup,
            (labels[0].GameObject, labels[1].GameObject, labels[2].GameObject, labels[3].GameObject),
            (marks[0].GameObject, marks[1].GameObject, marks[2].GameObject, marks[3].GameObject));
    }
}
