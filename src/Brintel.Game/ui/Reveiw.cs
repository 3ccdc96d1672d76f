using Brintel.Engine;
using Brintel.Game.State;

/// <summary>Shows a wallpaper's full preview while its picture in the shop is held.</summary>
public sealed class Reveiw : Behaviour
{
    public GameObject? ph1, ph2, ph3, ph4;

    private static readonly string[] Pictures = Wallpaper.Each(w => w.ShopPicture);

    protected override void OnPress() => Show(true);

    protected override void OnRelease() => Show(false);

    private void Show(bool shown)
    {
        int k = Array.IndexOf(Pictures, Name);
        if (k < 0) return;
        GameObject?[] previews = [ph1, ph2, ph3, ph4];
        previews[k]!.SetActive(shown);
    }
}
