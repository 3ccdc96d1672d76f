namespace Brintel.Game.State;

/// <summary>The names of the game's sound clips, which its scenes' sounds name and a host plays.</summary>
public static class Clips
{
    public const string Click = "click";
    public const string Buy = "buy";
    public const string Music = "music";
    public const string ExchangeMusic = "exchange-music";

    /// <summary>Every clip the game's scenes may play.</summary>
    public static readonly IReadOnlyList<string> All = [Click, Buy, Music, ExchangeMusic];
}
