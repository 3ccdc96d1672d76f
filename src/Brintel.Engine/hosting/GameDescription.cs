using System.Reflection;

namespace Brintel.Engine;

/// <summary>
/// A game as a host runs it: what goes into the runtime, the scene it opens on, and how its process-wide values
/// go back to how a new process has them. Every host starts a game through <see cref="GameRuntime.Start"/>.
/// </summary>
public sealed class GameDescription
{
    /// <summary>
    /// Registers the game's scenes and services. The folder is where the host keeps the player's files;
    /// null when the host keeps nothing on disk.
    /// </summary>
    public required Action<GameRuntime, string?> Install { get; init; }

    public required string FirstScene { get; init; }

    /// <summary>The screen the game's scenes are laid out on, which hosts scale to their window.</summary>
    public required ReferenceScreen Screen { get; init; }

    /// <summary>Puts the game's static values back to how a new process has them; run at every start.</summary>
    public Action ResetProcessState { get; init; } = static () => { };

    /// <summary>Where the game's classes live, for tools that name them by simple name (the scenario driver).</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];

    /// <summary>What a replay of a recorded session checks at its end and what it cannot repeat.</summary>
    public ReplayNotes Replay { get; init; } = new();
}
