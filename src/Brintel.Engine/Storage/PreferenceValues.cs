/*
 * Holds typed values in one map compared by ordinal, case-sensitive key, so a key has a single
 * entry and writing one type replaces a value of the other.
 */
namespace Brintel.Engine.Storage;

/// <summary>One stored value: a float or an integer, never both.</summary>
public readonly record struct PreferenceValue(bool IsInt, float Float, int Int);

/// <summary>The typed key-value map that every store keeps in memory.</summary>
public sealed class PreferenceValues
{
    private readonly Dictionary<string, PreferenceValue> map = new(StringComparer.Ordinal);

    public int Count => map.Count;
    /// <summary>
    /// A live view of the map in no promised order; adding a key while enumerating it makes the
    /// enumerator throw.
    /// </summary>
    public IEnumerable<KeyValuePair<string, PreferenceValue>> Entries => map;

    /// <summary>
    /// The stored type must match: after SetInt("taps", 42), GetFloat("taps") gives 0 although
    /// HasKey("taps") is true.
    /// </summary>
    public float GetFloat(string key) =>
        map.TryGetValue(key, out var v) && !v.IsInt ? v.Float : 0f;

    public int GetInt(string key) =>
        map.TryGetValue(key, out var v) && v.IsInt ? v.Int : 0;

    public void SetFloat(string key, float value) => map[key] = new PreferenceValue(false, value, 0);
    public void SetInt(string key, int value) => map[key] = new PreferenceValue(true, 0f, value);
    public bool HasKey(string key) => map.ContainsKey(key);
    public void Set(string key, PreferenceValue value) => map[key] = value;
    public bool TryGet(string key, out PreferenceValue value) => map.TryGetValue(key, out value);
    public void Clear() => map.Clear();
}
