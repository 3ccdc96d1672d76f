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

    private static readonly string[] MinerKeys = ["miner1", "miner2", "miner3", "miner4"];

    /// <summary>The number of cards granted of kind 1..4.</summary>
    public static string Miner(int kind) => MinerKeys[kind - 1];

    /// <summary>Wallpaper 1..4 selected.</summary>
    public static string Selected(int wallpaper) => "is" + wallpaper;

    /// <summary>Wallpaper 2..4 bought (forest needs no purchase).</summary>
    public static string Bought(int wallpaper) => "ib" + wallpaper;

    public const int SlotCount = 8;
}
