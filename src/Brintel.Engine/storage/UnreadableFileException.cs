namespace Brintel.Engine.Storage;

/// <summary>
/// A stored file is there but cannot be read (permissions, not a regular file, absurdly large). It is no
/// damaged file: it is left exactly as it is, and the start stops so the player can put it right.
/// </summary>
public sealed class UnreadableFileException(string path, string problem)
    : IOException($"{path} cannot be read ({problem}); it was left as it is. Fix or move it, then start again.")
{
    public string FilePath { get; } = path;
}
