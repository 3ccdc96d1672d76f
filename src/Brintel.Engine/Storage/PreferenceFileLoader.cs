/*
 * Reads the preferences file and, unless it is good, its ".bak" copy, and reports which of them
 * supplied the values. Read sorts each file into missing, good or damaged, SetAside renames a
 * damaged one, and Load combines the two outcomes into one log message and a Result. Both reads
 * fill the same PreferenceValues, which works because a failed read leaves it empty. Restored
 * values are not written back to the main path here.
 */
using System.Globalization;

namespace Brintel.Engine.Storage;

/// <summary>
/// Loads the preferences at start-up, falling back to the previous good copy. A damaged file is
/// renamed to <c>&lt;name&gt;.bad-&lt;local time&gt;</c> and kept for inspection; the game starts
/// whatever it finds.
/// </summary>
internal static class PreferenceFileLoader
{
    /// <summary>
    /// CurrentFileIsGood is also true when no file is left at the path, whether it was missing or
    /// was moved aside. That fits the refreshBackup argument of AtomicFileWriter.Replace, which
    /// checks for the file itself.
    /// </summary>
    public sealed record Result(PreferenceValues Values, bool CurrentFileIsGood, bool RestoredFromBackup);

    private enum Outcome { Missing, Good, Damaged }

    public static Result Load(string path, Action<string>? log)
    {
        string backupPath = path + ".bak";
        var values = new PreferenceValues();

        Outcome current = Read(path, values, out string currentProblem);
        if (current == Outcome.Good)
            return new Result(values, CurrentFileIsGood: true, RestoredFromBackup: false);

        string? currentAside = current == Outcome.Damaged ? SetAside(path, log) : null;
        Outcome backup = Read(backupPath, values, out string backupProblem);
        string? backupAside = backup == Outcome.Damaged ? SetAside(backupPath, log) : null;

        // The order of the arms matters: a good current file has already returned, so after the
        // Missing arms the current file can only be damaged, and currentAside is set wherever it
        // is printed.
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

        // If the damaged file could not be moved it is still in place and must not become the backup.
        bool currentIsGood = current == Outcome.Missing || !File.Exists(path);
        return new Result(values, currentIsGood, RestoredFromBackup: backup == Outcome.Good);
    }

    private static Outcome Read(string path, PreferenceValues into, out string problem)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path))
            {
                problem = "";
                return Outcome.Missing;
            }
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Reached when the file disappears between the Exists check and the read. Both
            // exception types derive from IOException, so this catch must stay ahead of the next
            // one, which would call the file damaged.
            problem = "";
            return Outcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read: " + e.Message;
            return Outcome.Damaged;
        }
        return PreferenceFileCodec.TryDecode(data, into, out problem) ? Outcome.Good : Outcome.Damaged;
    }

    /// <summary>Renames the file aside (never deletes it) and returns the new file name.</summary>
    private static string SetAside(string path, Action<string>? log)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.bad-{stamp}";
        // The stamp only resolves to a second and File.Move does not overwrite here, so a taken
        // name gets "-2", then "-3" and so on.
        for (int n = 2; File.Exists(target) || System.IO.Directory.Exists(target); n++)
            target = $"{path}.bad-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return Path.GetFileName(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed rename is logged and not thrown, so start-up goes on; Load then finds the
            // file still in place.
            log?.Invoke($"Could not set aside the damaged preferences file {path}: {e.Message}");
            return Path.GetFileName(path) + " (left in place)";
        }
    }
}
