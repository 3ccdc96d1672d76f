namespace Brintel.Game.State;

/// <summary>The texts of the scene's own money captions, on top of the game's number rules.</summary>
public static class MoneyText
{
    /// <summary>A dollar amount as the game writes one: "$ 13".</summary>
    public static string Dollars(float dollars) => "$ " + GameNumbers.Text(dollars);

    /// <summary>What cards earn on each income tick, to the rates' last decimal: "+0.00010 DOGE / 2 s".</summary>
    public static string EarningsPerTick(float coins) => "+" + GameNumbers.Decimals(coins, 5) + " DOGE / 2 s";

    /// <summary>The coins of one tap, as the floating reward shows them: "+0.0001".</summary>
    public static string TapReward(float coins) => "+" + GameNumbers.Text(coins);
}
