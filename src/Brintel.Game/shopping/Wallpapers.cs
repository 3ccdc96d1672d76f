using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Shopping;

/// <summary>How one of the wallpapers (see <see cref="Wallpaper"/>) is shown.</summary>
public static class Wallpapers
{
    /// <summary>
    /// Shows wallpaper <paramref name="shown"/>: its label hides and every other shows, its selection mark
    /// shows and every other hides, its background shows and every other hides. Each array holds one object
    /// per wallpaper, in shop order.
    /// </summary>
    public static void Show(Wallpaper shown, GameObject?[] labels, GameObject?[] marks, GameObject?[] backgrounds)
    {
        var all = Wallpaper.All;
        for (int j = 0; j < all.Length; j++) labels[j]!.SetActive(all[j] != shown);
        for (int j = 0; j < all.Length; j++) marks[j]!.SetActive(all[j] == shown);
        for (int j = 0; j < all.Length; j++) backgrounds[j]!.SetActive(all[j] == shown);
    }
}
