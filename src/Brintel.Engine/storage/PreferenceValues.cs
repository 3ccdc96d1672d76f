namespace Brintel.Engine.Storage;

/// <summary>One stored value: a float or an integer, never both.</summary>
public readonly record struct PreferenceValue(bool IsInt, float Float, int Int);

/// <summary>The typed key-value map that every store keeps in memory.</summary>
public sealed class PreferenceValues
{
    private readonly Dictionary<string, PreferenceValue> map = new(StringComparer.Ordinal);

    public int Count => map.Count;
    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => map;

    /// <summary>A copy of every entry, in the order <see cref="Entries"/> gives them.</summary>
    public KeyValuePair<string, PreferenceValue>[] CopyEntries()
    {
        var copy = new KeyValuePair<string, PreferenceValue>[map.Count];
        ((ICollection<KeyValuePair<string, PreferenceValue>>)map).CopyTo(copy, 0);
        return copy;
    }

    public float GetFloat(string key) =>
        map.TryGetValue(key, out var v) && !v.IsInt ? v.Float : 0f;

    public int GetInt(string key) =>
        map.TryGetValue(key, out var v) && v.IsInt ? v.Int : 0;

    /// <summary>Writes the value; false when the key already held exactly it (same type, same bits).</summary>
    public bool SetFloat(string key, float value) => Set(key, new PreferenceValue(false, value, 0));

    /// <inheritdoc cref="SetFloat"/>
    public bool SetInt(string key, int value) => Set(key, new PreferenceValue(true, 0f, value));

    public bool HasKey(string key) => map.ContainsKey(key);

    /// <summary>Makes room for this many entries at once, rather than growing step by step.</summary>
    public void EnsureCapacity(int count) => map.EnsureCapacity(count);

    /// <inheritdoc cref="SetFloat"/>
    public bool Set(string key, PreferenceValue value)
    {
        // Bits, not float equality: 0 and -0 differ here, and a NaN payload is a value of its own.
        if (map.TryGetValue(key, out var old) && old.IsInt == value.IsInt && old.Int == value.Int
            && BitConverter.SingleToUInt32Bits(old.Float) == BitConverter.SingleToUInt32Bits(value.Float))
            return false;
        map[key] = value;
        return true;
    }

    public void Clear() => map.Clear();
}
