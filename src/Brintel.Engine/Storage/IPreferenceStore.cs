namespace Brintel.Engine.Storage;

/// <summary>
/// The game's preference store: 32-bit floats and integers by key. A key that was never written
/// (or that holds the other type) reads 0. Called on the main thread only.
/// </summary>
public interface IPreferenceStore
{
    float GetFloat(string key);
    void SetFloat(string key, float value);
    int GetInt(string key);
    void SetInt(string key, int value);
    bool HasKey(string key);

    /// <summary>Makes every pending write durable before it returns.</summary>
    void Save();

    /// <summary>Why progress cannot be saved right now, in a few words for the player; null while it can.</summary>
    string? SaveProblem => null;
}
