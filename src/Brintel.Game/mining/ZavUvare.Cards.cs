using System.Numerics;
using Brintel.Engine;
using Brintel.Game.Shopping;
using Brintel.Game.State;

namespace Enemy;

// Card restoration, passive income and the slot clean-up.
public sealed partial class ZavUvare
{
    /// <summary>Where restored cards are made: out of sight of the camera.</summary>
    public static readonly Vector3 OffScreen = new(-999, -999, 999);

    /// <summary>Restores the coin labels, the saved cards and the selected wallpaper.</summary>
    public void LoadGame()
    {
        score = GameNumbers.Round(Prefs.GetFloat(PrefKeys.Balbit), 5, MidpointRounding.ToEven);
        balance!.Text = GameNumbers.Text(score);
        balance1!.Text = GameNumbers.Text(score);

        // Only slot 2's old instance goes. A reload leaves the other slots' old instances in the scene,
        // unreferenced, beside the new ones: that is how the game reloads, not an oversight, and removing
        // every entry here would change what a player sees after a reload.
        if (card[1] is { } second) Destroy(second);

        foreach (var kind in CardKind.All)
            for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
                if (kind.IsIn(Prefs.GetFloat(PrefKeys.Slot(slot))))
                    // Overwrites the entry without removing what it held: see slot 2 above.
                    card[slot - 1] = Instantiate(Templates.Of(this, kind)!, OffScreen, Quaternion.Identity);

        foreach (var wallpaper in Wallpaper.All)
            if (Prefs.GetFloat(wallpaper.SelectedKey) == 1f)
                Wallpapers.Show(wallpaper, WallpaperLabels.Each(this), WallpaperMarks.Each(this), Backgrounds.Each(this));
    }

    /// <summary>One income tick, every 2 seconds: a pending reload first, then each filled slot's earnings.</summary>
    public void EverySecond()
    {
        if (Prefs.GetFloat(PrefKeys.Call) == 1f)
        {
            LoadGame();
            Prefs.SetFloat(PrefKeys.Call, 0f);
        }
        foreach (var kind in CardKind.All)
            for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
                if (kind.IsIn(Prefs.GetFloat(PrefKeys.Slot(slot))))
                    Prefs.SetFloat(PrefKeys.Balbit, Prefs.GetFloat(PrefKeys.Balbit) + Earnings.Of(this, kind));
    }

    /// <summary>Removes the card instance of every slot that reads exactly 0.</summary>
    private void CleanUpSlots()
    {
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
            if (Prefs.GetFloat(PrefKeys.Slot(slot)) == 0f && card[slot - 1] is { IsDestroyed: false } instance)
                Destroy(instance);
    }

    // Each card kind's and each wallpaper's own fields.
    private static readonly PerEntry<CardKind, ZavUvare, GameObject?> Templates =
        new(CardKind.All, [c => c.gtx1060, c => c.gtx1080, c => c.asic, c => c.new_card]);
    private static readonly PerEntry<CardKind, ZavUvare, float> Earnings =
        new(CardKind.All, [c => c.gtx1060earn, c => c.gtx1080earn, c => c.asicearn, c => c.new_cardearn]);
    private static readonly PerEntry<Wallpaper, ZavUvare, GameObject?> WallpaperLabels =
        new(Wallpaper.All, [c => c.set1, c => c.set2, c => c.set3, c => c.set4]);
    private static readonly PerEntry<Wallpaper, ZavUvare, GameObject?> WallpaperMarks =
        new(Wallpaper.All, [c => c.conf1, c => c.conf2, c => c.conf3, c => c.conf4]);
    private static readonly PerEntry<Wallpaper, ZavUvare, GameObject?> Backgrounds =
        new(Wallpaper.All, [c => c.forest, c => c.city, c => c.blue, c => c.bigcity]);
}
