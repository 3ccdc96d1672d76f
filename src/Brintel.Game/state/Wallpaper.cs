namespace Brintel.Game.State;

/// <summary>
/// One wallpaper, in shop order: its name as the shop writes it, its price in dollars and the price's text,
/// the objects that show it and its picture. The table below is the one list of wallpapers, as
/// <see cref="CardKind"/>'s is of the card kinds. The names it derives are made once, since the shop reads
/// them on every frame.
/// </summary>
public sealed record Wallpaper(int Number, string Name, int Price, string PriceText, string WorldObject,
    string ShopPicture, string Art)
{
    /// <summary>The flag key set to 1 for the wallpaper in use and 0 for the others.</summary>
    public string SelectedKey { get; } = PrefKeys.Selected(Number);

    /// <summary>The flag key set to 1 once the wallpaper is bought.</summary>
    public string BoughtKey { get; } = PrefKeys.Bought(Number);

    /// <summary>The shop's label of the wallpaper (name, price or nothing) and its "in use" mark.</summary>
    public string LabelObject { get; } = "set" + Number;
    public string MarkObject { get; } = "conf" + Number;

    /// <summary>The shop's control that buys or chooses it, and the full-screen preview of its picture.</summary>
    public string SelectObject { get; } = "Select" + Number;
    public string PreviewObject { get; } = "ph" + Number;

    /// <summary>A wallpaper without a price is the player's from the start; the others are bought once.</summary>
    public bool OwnedFromStart => Price == 0;

    public static readonly Wallpaper Forest = new(1, "FOREST", 0, "", "forest", "forestIm", State.Art.WallpaperForest);
    public static readonly Wallpaper City = new(2, "CITY", 400, "400$", "city", "cityIm", State.Art.WallpaperCity);
    public static readonly Wallpaper Water = new(3, "WATER", 2000, "2000$", "blue", "waterIm", State.Art.WallpaperWater);
    public static readonly Wallpaper CityPlus = new(4, "CITY+", 4000, "4000$", "bigcity", "city2Im", State.Art.WallpaperCityPlus);

    private static readonly Wallpaper[] Walls = [Forest, City, Water, CityPlus];
    private static readonly Wallpaper[] Sold = Array.FindAll(Walls, w => !w.OwnedFromStart);

    /// <summary>Every wallpaper in shop order; a span, so that the shop's frame walks make no enumerator.</summary>
    public static ReadOnlySpan<Wallpaper> All => Walls;

    /// <summary>The wallpapers that are bought, in shop order.</summary>
    public static ReadOnlySpan<Wallpaper> ForSale => Sold;

    /// <summary>One value of each wallpaper, in shop order.</summary>
    public static T[] Each<T>(Func<Wallpaper, T> value) => Array.ConvertAll(Walls, w => value(w));
}
