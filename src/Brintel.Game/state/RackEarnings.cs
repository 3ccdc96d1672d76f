using Brintel.Engine.Storage;

namespace Brintel.Game.State;

/// <summary>What the card rack earns on each income tick: every held card at its kind's own rate.</summary>
public static class RackEarnings
{
    public static float PerTick(IPreferenceStore prefs)
    {
        double coins = 0;
        for (int slot = 1; slot <= PrefKeys.SlotCount; slot++)
            if (CardKind.Of(prefs.GetFloat(PrefKeys.Slot(slot))) is { } kind) coins += kind.DefaultEarn;
        return (float)coins;
    }
}
