namespace Brintel.Engine.Storage;

/// <summary>
/// Loads the preferences at start-up, falling back to the previous good copy. A file that was read and
/// failed its checks is damaged: it is set aside (see <see cref="DurableFile.SetAside"/>) and kept for
/// inspection, and the game starts whatever it finds. A file that cannot be read at all is not damaged:
/// nothing is touched and <see cref="UnreadableFileException"/> stops the start.
/// </summary>
internal static class PreferenceFileLoader
{
    /// <param name="GoodContents">The bytes of the current file when it is good; null when there is none.</param>
    public sealed record Result(PreferenceValues Values, byte[]? GoodContents, bool RestoredFromBackup);

    private enum Outcome { Missing, Good, Damaged }

    public static Result Load(string path, Action<string>? log)
    {
        string backupPath = path + ".bak";
        var values = new PreferenceValues();

        Outcome current = Read(path, values, out byte[] currentData, out string currentProblem);
        if (current == Outcome.Good)
            return new Result(values, currentData, RestoredFromBackup: false);

        // Both files are read before either is set aside, so an unreadable backup leaves everything as it was.
        Outcome backup = Read(backupPath, values, out _, out string backupProblem);
        string? currentAside = current == Outcome.Damaged ? SetAside(path, log) : null;
        string? backupAside = backup == Outcome.Damaged ? SetAside(backupPath, log) : null;

        string? message = (current, backup) switch
        {
            (Outcome.Missing, Outcome.Missing) => null, // first start
            (Outcome.Missing, Outcome.Good) =>
                "Preferences file was missing; restored from the previous good copy.",
            (Outcome.Missing, _) =>
                $"Preferences file was missing and its previous good copy was damaged ({backupProblem}); set aside as {backupAside}; starting with empty preferences.",
            (_, Outcome.Good) =>
                $"Preferences file was damaged ({currentProblem}); set aside as {currentAside} and restored from the previous good copy.",
            (_, Outcome.Missing) =>
                $"Preferences file was damaged ({currentProblem}); set aside as {currentAside}; there is no previous good copy, starting with empty preferences.",
            _ =>
                $"Preferences file and its previous good copy were both damaged ({currentProblem}; {backupProblem}); set aside as {currentAside} and {backupAside}; starting with empty preferences.",
        };
        if (message is not null)
            log?.Invoke(message);

        return new Result(values, GoodContents: null, RestoredFromBackup: backup == Outcome.Good);
    }

    private static Outcome Read(string path, PreferenceValues into, out byte[] data, out string problem)
    {
        switch (DurableFile.TryRead(path, out data, out problem))
        {
            case StoredFileRead.Missing:
                return Outcome.Missing;
            case StoredFileRead.Unreadable:
                throw new UnreadableFileException(path, problem);
        }
        return PreferenceFileCodec.TryDecode(data, into, out problem) ? Outcome.Good : Outcome.Damaged;
    }

    /// <summary>Renames the file aside (never deletes it) and returns the new file name.</summary>
    private static string SetAside(string path, Action<string>? log)
    {
        try
        {
            return DurableFile.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The damaged file stays in place; the next write replaces it, and it never becomes the backup.
            log?.Invoke($"Could not set aside the damaged preferences file {path}: {e.Message}");
            return Path.GetFileName(path) + " (left in place)";
        }
    }
}
