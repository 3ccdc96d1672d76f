namespace Brintel.Game.State;

/// <summary>
/// The names of the game's pictures. The game owns them: its scenes name them on their images and a host
/// keys its painters by them, so a name exists once and a misspelt one does not compile.
/// </summary>
public static class Art
{
    public const string Coin = "coin";
    public const string Glow = "glow";
    public const string Spinner = "spinner";

    public const string CardSlot = "card.slot";
    public const string CardGtx1060 = "card.gtx1060";
    public const string CardGtx1080 = "card.gtx1080";
    public const string CardAsic = "card.asic";
    public const string CardNewCard = "card.newcard";

    public const string WallpaperForest = "wallpaper.forest";
    public const string WallpaperCity = "wallpaper.city";
    public const string WallpaperWater = "wallpaper.water";
    public const string WallpaperCityPlus = "wallpaper.cityplus";

    public const string IconShop = "icon.shop";
    public const string IconExchange = "icon.exchange";
    public const string IconSettings = "icon.settings";
    public const string IconMusic = "icon.music";
    public const string IconMuted = "icon.muted";
    public const string IconClose = "icon.close";
    public const string IconCheck = "icon.check";
    public const string IconGift = "icon.gift";
    public const string IconUser = "icon.user";
    public const string IconDollar = "icon.dollar";
    public const string IconPending = "icon.pending";

    public const string ButtonGold = "button.gold";
    public const string ButtonBlue = "button.blue";
    public const string ButtonRed = "button.red";
    public const string ButtonGreen = "button.green";
    public const string ButtonDark = "button.dark";
    public const string ButtonTab = "button.tab";

    public const string PanelGlass = "panel.glass";
    public const string BadgeInUse = "badge.inuse";

    /// <summary>Every picture the game's scenes may show.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Coin, Glow, Spinner,
        CardSlot, CardGtx1060, CardGtx1080, CardAsic, CardNewCard,
        WallpaperForest, WallpaperCity, WallpaperWater, WallpaperCityPlus,
        IconShop, IconExchange, IconSettings, IconMusic, IconMuted, IconClose, IconCheck, IconGift, IconUser,
        IconDollar, IconPending,
        ButtonGold, ButtonBlue, ButtonRed, ButtonGreen, ButtonDark, ButtonTab,
        PanelGlass, BadgeInUse,
    ];
}
