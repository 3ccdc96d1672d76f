namespace Brintel.Game.State;

/// <summary>
/// One kind of mining card, in code order. The table below is the one list of kinds: every count of kinds and
/// every walk over them comes from it, and a behaviour's field per kind is reached through <see cref="PerEntry{TEntry, THolder, TValue}"/>.
/// </summary>
public sealed record CardKind(int Number, float Code, string TemplateName, string Title, float DefaultEarn, int DefaultPrice,
    string Art)
{
    /// <summary>The name an instance of the kind's template carries.</summary>
    public string InstanceName => TemplateName + "(Clone)";

    /// <summary>The key counting the cards granted of this kind; made once, since the frame reads it.</summary>
    public string CountKey { get; } = PrefKeys.Miner(Number);

    /// <summary>The shop's offer that buys a card of this kind.</summary>
    public string OfferObject { get; } = "Select" + Number + "card";

    public static readonly CardKind Gtx1060 = new(1, 1.1f, "gtx1060", "GTX 1060", 0.00001f, 2, State.Art.CardGtx1060);
    public static readonly CardKind Gtx1080 = new(2, 1.2f, "gtx1080", "GTX 1080", 0.00003f, 6, State.Art.CardGtx1080);
    public static readonly CardKind Asic = new(3, 1.3f, "asic", "ASIC", 0.00006f, 12, State.Art.CardAsic);
    public static readonly CardKind NewCard = new(4, 1.4f, "new card", "NEW CARD", 0.00009f, 18, State.Art.CardNewCard);

    private static readonly CardKind[] Kinds = [Gtx1060, Gtx1080, Asic, NewCard];

    /// <summary>Every kind in code order; a span, so that the income tick's walks make no enumerator.</summary>
    public static ReadOnlySpan<CardKind> All => Kinds;

    /// <summary>One value of each kind, in code order.</summary>
    public static T[] Each<T>(Func<CardKind, T> value) => Array.ConvertAll(Kinds, k => value(k));

    /// <summary>Whether a stored slot value holds a card of this kind (exact 32-bit equality).</summary>
    public bool IsIn(float slotValue) => slotValue == Code;

    /// <summary>The kind a stored slot value holds, or null for an empty slot or any other value.</summary>
    public static CardKind? Of(float slotValue)
    {
        // Read on every frame for every slot: a plain loop, with nothing to allocate.
        for (int i = 0; i < All.Length; i++)
            if (All[i].IsIn(slotValue)) return All[i];
        return null;
    }
}
