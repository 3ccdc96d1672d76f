/*
 * Finds the wallpaper whose shop picture bears this object's name, then shows its linked preview
 * on press and hides it on release.
 */
using Brintel.Engine;
using Brintel.Game.State;

/// <summary>Shows a wallpaper's full preview while its picture in the shop is held.</summary>
public sealed class Reveiw : Behaviour
{
    public GameObject? ph1, ph2, ph3, ph4;

    private static readonly string[] Pictures = Wallpaper.Each(w => w.ShopPicture);
    private static readonly PerEntry<Wallpaper, Reveiw, GameObject?> Previews =
        new(Wallpaper.All, [r => r.ph1, r => r.ph2, r => r.ph3, r => r.ph4]);

    protected override void OnPress() => Show(true);

    protected override void OnRelease() => Show(false);

    private void Show(bool shown)
    {
        // Pictures keeps shop order, so this index also fits Wallpaper.All: "cityIm" gives 1,
        // City; an unknown name gives -1.
        int k = Array.IndexOf(Pictures, Name);
        if (k < 0) return;
        Previews.Of(this, Wallpaper.All[k])!.SetActive(shown);
    }
}
