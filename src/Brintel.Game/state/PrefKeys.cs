namespace Brintel.Game.State;

/// <summary>The keys of the preference store, spelled exactly as the saves hold them.</summary>
public static class PrefKeys
{
    /// <summary>Coin balance (float).</summary>
    public const string Balbit = "balbit";

    /// <summary>Dollar balance (float, whole numbers).</summary>
    public const string Baldol = "baldol";

    /// <summary>Music muted: 1 muted, 0 not (float).</summary>
    public const string IsMuted = "isMuted";

    /// <summary>The game has been started before (the one integer key).</summary>
    public const string IsFirst = "IsFirst";

    /// <summary>Reload request, honoured once by the next income tick (float).</summary>
    public const string Call = "call";

    private static readonly string[] SlotKeys = ["zan1", "zan2", "zan3", "zan4", "zan5", "zan6", "zan7", "zan8"];

    /// <summary>The contents of slot 1..8: 0 empty, or a card kind's code.</summary>
    public static string Slot(int slot) => SlotKeys[slot - 1];

    /// <summary>The number of cards granted of the card kind with this number (made once, as its CountKey).</summary>
    public static string Miner(int kind) => "miner" + kind;

    /// <summary>The wallpaper with this number selected.</summary>
    public static string Selected(int wallpaper) => "is" + wallpaper;

    /// <summary>The wallpaper with this number bought (one owned from the start is never bought).</summary>
    public static string Bought(int wallpaper) => "ib" + wallpaper;

    public const int SlotCount = 8;
}
