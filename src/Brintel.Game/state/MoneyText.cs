namespace Brintel.Game.State;

/// <summary>The texts of the scene's own money captions, on top of the game's number rules.</summary>
public static class MoneyText
{
    /// <summary>A dollar amount as the game writes one: "$ 13".</summary>
    public static string Dollars(float dollars) => "$ " + GameNumbers.Text(dollars);

    /// <summary>The decimals a coin gain is shown to: those the coin balance is rounded to.</summary>
    public const int Places = 5;

    /// <summary>What cards earn on each income tick, to the rates' last decimal: "+0.00010 DOGE / 2 s".</summary>
    public static string EarningsPerTick(double coins) => "+" + GameNumbers.Decimals(coins, Places) + " DOGE / 2 s";

    /// <summary>What a tap added to the coin balance, as the floating reward shows it: "+0.0001", "+0.00009".</summary>
    public static string TapReward(double coins) => "+" + GameNumbers.UpToFivePlaces(coins);
}
