using System.Runtime.CompilerServices;

namespace Brintel.Game.State;

/// <summary>
/// A holder's own field for each entry of a table (the card kinds, the wallpapers), in table order. Behaviours
/// keep one field per entry because the scene, the save and the driver name those fields; this is where a
/// table that grew meets a holder that did not. It cannot be made with more or fewer fields than its table
/// has entries, so a new entry stops the holder's type from loading until its field is named, and it serves
/// no entry its table lacks, so nothing ever falls back on another entry's field.
/// </summary>
public sealed class PerEntry<TEntry, THolder, TValue> where TEntry : class
{
    private readonly TEntry[] entries;
    private readonly Func<THolder, TValue>[] fields;

    public PerEntry(ReadOnlySpan<TEntry> table, Func<THolder, TValue>[] fields, [CallerMemberName] string place = "")
    {
        Place = typeof(THolder).Name + "." + place;
        if (fields.Length != table.Length)
            throw new InvalidOperationException(
                $"{Place} names {fields.Length} fields for the {table.Length} entries of the {typeof(TEntry).Name} table");
        entries = table.ToArray();
        this.fields = fields;
    }

    /// <summary>The holder and field that keeps these values, for the messages.</summary>
    public string Place { get; }

    /// <summary>The entries served, in table order.</summary>
    public ReadOnlySpan<TEntry> Table => entries;

    /// <summary>The value <paramref name="holder"/> keeps for <paramref name="entry"/>.</summary>
    public TValue Of(THolder holder, TEntry entry)
    {
        // Read on every frame: a plain loop over a few entries, with nothing to allocate.
        for (int i = 0; i < entries.Length; i++)
            if (ReferenceEquals(entries[i], entry)) return fields[i](holder);
        throw new ArgumentException($"{Place} keeps no value for {entry}", nameof(entry));
    }

    /// <summary>The values <paramref name="holder"/> keeps, one per entry in table order.</summary>
    public TValue[] Each(THolder holder)
    {
        var values = new TValue[fields.Length];
        for (int i = 0; i < values.Length; i++) values[i] = fields[i](holder);
        return values;
    }
}
