namespace Brintel.Game.State;

/// <summary>Whether a stored balance pays for an amount: the one check behind every purchase and withdrawal.</summary>
public static class Funds
{
    /// <summary>
    /// A balance covers an amount when it is a finite number at least as large. A NaN balance (an edited store)
    /// would pass every "balance below the price" test, since any comparison with NaN is false, and an infinite
    /// one would never run out; neither pays for anything.
    /// </summary>
    public static bool Cover(float balance, float amount) => float.IsFinite(balance) && balance >= amount;
}
