using Brintel.Engine;
using Brintel.Game.State;

namespace Brintel.Game.Shopping;

/// <summary>How one of the four wallpapers (see <see cref="Wallpaper"/>) is shown.</summary>
public static class Wallpapers
{
    /// <summary>
    /// Shows wallpaper <paramref name="k"/> (1..4): its label hides and the other three show, its selection
    /// mark shows and the other three hide, its background shows and the other three hide.
    /// </summary>
    public static void Show(int k, GameObject?[] labels, GameObject?[] marks, GameObject?[] backgrounds)
    {
        for (int j = 1; j <= 4; j++) labels[j - 1]!.SetActive(j != k);
        for (int j = 1; j <= 4; j++) marks[j - 1]!.SetActive(j == k);
        for (int j = 1; j <= 4; j++) backgrounds[j - 1]!.SetActive(j == k);
    }
}
