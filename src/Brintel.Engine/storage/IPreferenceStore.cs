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

    /// <summary>Makes every pending write durable before it returns (or, when that fails, keeps trying in the background).</summary>
    void Save();

    /// <summary>
    /// Completes once every write made so far has reached the disk: at once when it has (or when no disk
    /// stands behind the store), else when a later save succeeds. It never completes in a process that ends
    /// first, so what waits for it never happens on the strength of writes a crash could undo.
    /// </summary>
    Task WhenDurable() => Task.CompletedTask;

    /// <summary>Why progress cannot be saved right now, in a few words for the player; null while it can.</summary>
    string? SaveProblem => null;
}
