/*
 * Passes reads and writes straight to an in-memory PreferenceValues map, whose rules decide that a
 * missing key or one of the other type reads 0.
 */
namespace Brintel.Engine.Storage;

/// <summary>A store with nothing behind it; <see cref="Save"/> only counts.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    private readonly PreferenceValues values = new();

    public int SaveCount { get; private set; }

    public float GetFloat(string key) => values.GetFloat(key);
    /// <summary>
    /// The map's result, false for an unchanged value, is dropped here.
    /// </summary>
    public void SetFloat(string key, float value) => values.SetFloat(key, value);
    public int GetInt(string key) => values.GetInt(key);
    public void SetInt(string key, int value) => values.SetInt(key, value);
    public bool HasKey(string key) => values.HasKey(key);
    /// <summary>
    /// Counts calls, not changes: two saves with no write between them add 2.
    /// </summary>
    public void Save() => SaveCount++;
}
