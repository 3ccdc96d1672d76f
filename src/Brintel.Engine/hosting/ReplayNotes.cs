namespace Brintel.Engine;

/// <summary>
/// What a game tells a host that records a session for a replay: the process-wide values the replay must end
/// with, and what a replay cannot repeat because it comes from the wall clock or from the signed-in player's
/// id, which a replay has anew. A recorder checks everything else and names these instead, with the game's
/// reasons, so that it needs to know nothing of the game's objects.
/// </summary>
public sealed class ReplayNotes
{
    /// <summary>A process-wide value: its name as a script reads it (<c>Class.field</c>) and how to read it now.</summary>
    public readonly record struct Total(string Name, Func<object?> Read);

    /// <summary>The process-wide values a replay must end with, as the session did.</summary>
    public IReadOnlyList<Total> Totals { get; init; } = [];

    /// <summary>Everything a replay does not repeat, as a phrase for the record's heading.</summary>
    public string Unrepeated { get; init; } = "";

    /// <summary>The labels of a scene whose text a replay cannot repeat.</summary>
    public Func<Scene, IEnumerable<Label>> Labels { get; init; } = static _ => [];

    /// <summary>Why those labels are left out, as a phrase (<c>they show ...</c>).</summary>
    public string WhyLabels { get; init; } = "";

    /// <summary>The buttons of a scene that a replay cannot enable or disable as the session did.</summary>
    public Func<Scene, IEnumerable<Button>> Buttons { get; init; } = static _ => [];

    /// <summary>Why those buttons are left out, as a phrase.</summary>
    public string WhyButtons { get; init; } = "";

    /// <summary>Store keys that hold the calendar day on which they were written: a replay writes its own day.</summary>
    public IReadOnlySet<string> DateKeys { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>What the game has sent out so far (each message whole), which carries what a replay has anew.</summary>
    public Func<GameRuntime, IReadOnlyList<string>> Sent { get; init; } = static _ => [];

    /// <summary>Why the messages sent cannot be compared, as a phrase (<c>carry ...</c>).</summary>
    public string WhySent { get; init; } = "";
}
